using Engine.Render;
using Engine.Scene;

namespace RaptorRails.Content.Art.World;

/// <summary>
/// The few materials the world art shares. Nearly everything is vertex-coloured and lit with one
/// material, so the renderer keeps its state between draws; water, glowing lamps and painted signs
/// have their own.
/// </summary>
public static class WorldMaterials
{
    private static Material? lit;
    private static Material? water;
    private static Material? glass;
    private static Material? foliage;

    /// <summary>Flat-shaded vertex colours under the sun: land, trees, track, buildings.</summary>
    public static Material Lit => lit ??= new Material("World");

    /// <summary>Ferns and flowers: thin fronds seen from both sides.</summary>
    public static Material Foliage => foliage ??= new Material("Foliage") { DoubleSided = true };

    /// <summary>Rivers: vertex-coloured blue with a little light of its own so it stays bright.</summary>
    public static Material Water => water ??= new Material("Water") { EmissionColor = new Color(0.05f, 0.1f, 0.16f) };

    /// <summary>Station lamp glass: a warm glow.</summary>
    public static Material LampGlass => glass ??= new Material("LampGlass") { EmissionColor = new Color(0.9f, 0.8f, 0.5f) };

    /// <summary>A glowing colour, for lamps the game switches on and off.</summary>
    public static Material Glow(string name, Color32 color, float strength = 1f) => new(name)
    {
        Color = new Color(color.R / 255f, color.G / 255f, color.B / 255f),
        EmissionColor = new Color(color.R / 255f * strength, color.G / 255f * strength, color.B / 255f * strength),
    };

    /// <summary>A renderer with <paramref name="mesh"/> on a new child of <paramref name="parent"/>.</summary>
    public static GameObject Shape(Transform? parent, string name, Mesh mesh, Material? material = null, int layer = WorldLayers.Default)
    {
        var go = new GameObject(name, parent) { Layer = layer };
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material ?? Lit;
        return go;
    }
}
