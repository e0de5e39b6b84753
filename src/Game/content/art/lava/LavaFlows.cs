using System.Numerics;
using Engine.Core;
using Engine.Render;
using Engine.Scene;
using RaptorRails.Content.Art.World;
using RaptorRails.Train.Triggers;

namespace RaptorRails.Content.Art.Lava;

/// <summary>
/// Molten rock: the rivers of a Lava level run with lava instead of water, and pools of it lie in
/// the hollows off the line. The surface is a painted texture that <see cref="UVMapping"/> scrolls
/// along the flow, drawn by its own light, and orange point lights above it light the rocks, the
/// bridges and the train from below.
/// </summary>
public static class LavaFlows
{
    /// <summary>Metres of flow one texture repeat covers.</summary>
    public const float TextureLength = 12f;

    /// <summary>How far a lava light reaches.</summary>
    public const float GlowRange = 55f;

    private static Texture? texture;

    /// <summary>The molten surface: bright veins of yellow in orange between dark crust, tiling both ways.</summary>
    public static Texture SurfaceTexture => texture ??= PaintSurface();

    /// <summary>A new material for a level's lava (each level scrolls its own).</summary>
    public static Material NewMaterial() => new("Lava")
    {
        MainTexture = SurfaceTexture,
        Unlit = true,
        Color = new Color(1f, 1f, 1f),
        EmissionColor = new Color(0.9f, 0.45f, 0.12f),
    };

    /// <summary>A river's lava: a strip at its surface level, hot in the middle, crusted at the banks, with texture coordinates along the flow.</summary>
    public static Mesh RiverMesh(RiverCourse river)
    {
        ArgumentNullException.ThrowIfNull(river);
        var b = new MeshBuilder();
        IReadOnlyList<Vector3> pts = river.Points;
        float across = MathF.Max(1f, (river.Width + 6f) / TextureLength);
        for (int i = 0; i < pts.Count; i++)
        {
            Vector3 dir = i + 1 < pts.Count ? pts[i + 1] - pts[i] : pts[i] - pts[i - 1];
            dir.Y = 0f;
            dir = dir.LengthSquared() > 1e-8f ? Vector3.Normalize(dir) : Vector3.UnitZ;
            var side = new Vector3(-dir.Z, 0f, dir.X);
            float half = (river.Width * 0.5f * MathF.Max(river.TaperAt(river.Distances[i]), 0.15f)) + 3f;
            Vector3 c = pts[i] with { Y = river.WaterY - 0.1f };
            float v = river.Distances[i] / TextureLength;
            b.AddVertex(c - (side * half), Vector3.UnitY, LavaPalette.LavaCrust, new Vector2(0f, v));
            b.AddVertex(c, Vector3.UnitY, Color32.White, new Vector2(across * 0.5f, v));
            b.AddVertex(c + (side * half), Vector3.UnitY, LavaPalette.LavaCrust, new Vector2(across, v));
        }

        for (int i = 0; i + 1 < pts.Count; i++)
        {
            int a = i * 3;
            int n = a + 3;
            Up(b, a, a + 1, n + 1, n);
            Up(b, a + 1, a + 2, n + 2, n + 1);
        }

        return b.ToMesh("LavaRiver");
    }

    /// <summary>A round pool of lava of radius <paramref name="r"/> at y = 0, with a crust skirt hanging 3 m down so no gap shows under its edge.</summary>
    public static Mesh PoolMesh(float r, int seed)
    {
        var b = new MeshBuilder();
        const int n = 14;
        int centre = b.AddVertex(Vector3.Zero, Vector3.UnitY, Color32.White, new Vector2(0.5f, 0.5f) * (r / TextureLength));
        var rim = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.Tau / n;
            float wobble = 0.82f + (0.18f * MathF.Sin((a * 3f) + seed));
            rim[i] = new Vector3(MathF.Cos(a) * r * wobble, 0f, MathF.Sin(a) * r * wobble);
            b.AddVertex(rim[i], Vector3.UnitY, LavaPalette.LavaCrust, new Vector2(rim[i].X + r, rim[i].Z + r) / TextureLength);
        }

        for (int i = 0; i < n; i++)
        {
            int k = 1 + i;
            int k2 = 1 + ((i + 1) % n);
            b.AddTriangle(centre, k2, k);
        }

        var down = new Vector3(0f, -3f, 0f);
        for (int i = 0; i < n; i++)
        {
            Vector3 p = rim[i];
            Vector3 q = rim[(i + 1) % n];
            b.AddFlatQuad(p + (p * 0.15f) + down, q + (q * 0.15f) + down, q, p, LavaPalette.Basalt);
        }

        return b.ToMesh("LavaPool");
    }

    /// <summary>An orange light hanging over the lava at <paramref name="at"/>.</summary>
    public static Light Glow(Transform parent, string name, Vector3 at, float intensity = 1.8f)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = at;
        Light l = go.AddComponent<Light>();
        l.Type = LightType.Point;
        l.Color = new Color(1f, 0.45f, 0.12f);
        l.Intensity = intensity;
        l.Range = GlowRange;
        return l;
    }

    private static void Up(MeshBuilder b, int a, int bb, int c, int d)
    {
        b.AddTriangle(a, bb, c);
        b.AddTriangle(a, c, d);
    }

    private static Texture PaintSurface()
    {
        const int n = 64;
        var px = new Color32[n * n];
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                // veins: a few tiling waves crossing, brightest where they meet
                float u = x * MathF.Tau / n;
                float v = y * MathF.Tau / n;
                float w = (MathF.Sin(u * 2f + MathF.Sin(v * 3f) * 1.3f) + MathF.Sin((v * 2f) - (u * 1f) + MathF.Cos(u * 3f)) + (0.5f * MathF.Sin((u + v) * 5f))) / 2.5f;
                float hot = Math.Clamp(1f - MathF.Abs(w) * 1.8f, 0f, 1f);
                Color32 c = hot > 0.7f
                    ? Color32.Lerp(LavaPalette.LavaOrange, LavaPalette.LavaYellow, (hot - 0.7f) / 0.3f)
                    : Color32.Lerp(LavaPalette.LavaCrust, LavaPalette.LavaOrange, hot / 0.7f);
                px[(y * n) + x] = c;
            }
        }

        return new Texture(n, n, px, "LavaSurface") { Filter = FilterMode.Bilinear, Wrap = WrapMode.Repeat };
    }
}
