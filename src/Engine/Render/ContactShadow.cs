using System.Numerics;
using Engine.Scene;

namespace Engine.Render;

/// <summary>
/// The soft dark patch under something that moves on the ground (a vehicle, a creature, a figure):
/// a flat rounded shape that is darkest in the middle and fades out at its rim, carried by the thing
/// itself so it costs nothing to move. One small blended draw each; the meshes are shared by size.
/// </summary>
public static class ContactShadow
{
    public const string Name = "ContactShadow";

    /// <summary>Opacity at the middle.</summary>
    public const float Strength = 0.42f;

    private const int RimPoints = 16;

    private static readonly Dictionary<(int, int, int), Mesh> Meshes = new();
    private static Material? material;

    /// <summary>Unlit black, blended by each vertex's opacity; drawn from above or below alike.</summary>
    public static Material Material => material ??= new Material("ContactShadow")
    {
        Unlit = true,
        Transparent = true,
        DoubleSided = true,
        Color = Color.White,
    };

    /// <summary>
    /// Puts a shadow under <paramref name="parent"/>: a core of half-size <paramref name="halfLength"/>
    /// along its length (z) by <paramref name="halfWidth"/> across, fading over <paramref name="soft"/>
    /// metres beyond it, lying flat at height <paramref name="y"/> of the parent's frame.
    /// </summary>
    public static GameObject Add(GameObject parent, float halfLength, float halfWidth, float soft, float y)
    {
        var go = new GameObject(Name, parent.Transform) { Layer = parent.Layer };
        go.Transform.LocalPosition = new Vector3(0f, y, 0f);
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.Mesh = MeshFor(halfLength, halfWidth, soft);
        r.SharedMaterial = Material;
        return go;
    }

    /// <summary>The shared mesh of one size (to the centimetre).</summary>
    public static Mesh MeshFor(float halfLength, float halfWidth, float soft)
    {
        var key = ((int)MathF.Round(halfLength * 100f), (int)MathF.Round(halfWidth * 100f), (int)MathF.Round(soft * 100f));
        lock (Meshes)
        {
            if (!Meshes.TryGetValue(key, out Mesh? mesh))
            {
                mesh = Build(halfLength, halfWidth, soft);
                Meshes[key] = mesh;
            }

            return mesh;
        }
    }

    /// <summary>
    /// A stadium (a rectangle with round ends) around the core, as a fan from the middle to a ring at
    /// the core's edge, then a fading band from there to the rim.
    /// </summary>
    private static Mesh Build(float halfLength, float halfWidth, float soft)
    {
        var b = new MeshBuilder();
        var up = Vector3.UnitY;
        var dark = new Color32(0, 0, 0, (byte)(255f * Strength));
        var clear = new Color32(0, 0, 0, 0);
        int centre = b.AddVertex(Vector3.Zero, up, dark);
        int inner = -1;
        int outer = -1;
        for (int i = 0; i < RimPoints; i++)
        {
            float a = i * MathF.Tau / RimPoints;
            var dir = new Vector2(MathF.Sin(a), MathF.Cos(a));

            // the core: a round-ended rectangle, its ends as round as it is wide
            float straight = MathF.Max(0f, halfLength - halfWidth);
            Vector2 core = new(dir.X * halfWidth, (dir.Y * halfWidth) + (MathF.Sign(dir.Y) * straight));
            Vector2 rim = core + (dir * soft);
            int ci = b.AddVertex(new Vector3(core.X, 0f, core.Y), up, dark);
            int ri = b.AddVertex(new Vector3(rim.X, 0f, rim.Y), up, clear);
            if (i == 0)
            {
                inner = ci;
                outer = ri;
            }
        }

        for (int i = 0; i < RimPoints; i++)
        {
            int c0 = inner + (2 * i);
            int r0 = outer + (2 * i);
            int c1 = inner + (2 * ((i + 1) % RimPoints));
            int r1 = outer + (2 * ((i + 1) % RimPoints));
            // counter-clockwise seen from above
            b.AddTriangle(centre, c0, c1);
            b.AddTriangle(c0, r0, r1);
            b.AddTriangle(c0, r1, c1);
        }

        return b.ToMesh($"ContactShadow {halfLength:0.00}x{halfWidth:0.00}");
    }
}
