using Engine.Scene;
using RenderCamera = Engine.Render.Camera;

namespace RaptorRails.Cameras;

/// <summary>
/// Gives the gameplay camera its per-layer cull distances when first enabled, so small scenery
/// drops out near the camera while the land and the line reach the far plane: ground detail
/// (ferns, rocks, small props) on <see cref="DetailLayer"/> goes at 100 m, trees and other mid-size
/// scenery on <see cref="SceneryLayer"/> at 150 m, every other layer at the far clip plane.
/// </summary>
public sealed class CameraRenderingScript : Behaviour
{
    /// <summary>Layer of small ground detail, drawn out to <see cref="DetailCullDistance"/>.</summary>
    public const int DetailLayer = 15;

    /// <summary>Layer of trees and mid-size scenery, drawn out to <see cref="SceneryCullDistance"/>.</summary>
    public const int SceneryLayer = 16;

    public const float DetailCullDistance = 100f;
    public const float SceneryCullDistance = 150f;

    private bool applied;

    protected override void OnEnable()
    {
        if (applied)
        {
            return;
        }

        RenderCamera? camera = GetComponent<RenderCamera>();
        if (camera == null)
        {
            return;
        }

        applied = true;
        camera.LayerCullDistances = Distances();
    }

    /// <summary>The 32 cull distances: 0 (the far plane) but for the two scenery layers.</summary>
    public static float[] Distances()
    {
        var distances = new float[RenderCamera.LayerCount];
        distances[DetailLayer] = DetailCullDistance;
        distances[SceneryLayer] = SceneryCullDistance;
        return distances;
    }
}
