using RaptorRails.Cameras;

namespace RaptorRails.Content.Art.World;

/// <summary>
/// Which render layer each kind of world art lives on. The land, the line, trees and buildings
/// stay on the default layer (drawn to the far plane, fading into the fog); small ground detail
/// (ferns, pebbles, flowers) goes on the gameplay camera's detail layer and mid-size props (bushes,
/// sleepers, benches, fences) on its scenery layer, so they drop out at the distances
/// <see cref="CameraRenderingScript"/> gives those layers.
/// </summary>
public static class WorldLayers
{
    /// <summary>Land, trees, rails and ballast, buildings: drawn as far as the camera sees.</summary>
    public const int Default = 0;

    /// <summary>Ferns, pebbles, flowers: culled at <see cref="CameraRenderingScript.DetailCullDistance"/>.</summary>
    public const int Detail = CameraRenderingScript.DetailLayer;

    /// <summary>Bushes, sleepers, benches, fences: culled at <see cref="CameraRenderingScript.SceneryCullDistance"/>.</summary>
    public const int Props = CameraRenderingScript.SceneryLayer;
}
