using System.Numerics;
using Engine.Render;

namespace RaptorRails.Content.Art.World;

/// <summary>The kinds of plant and stone the scenery scatters.</summary>
public enum PlantKind
{
    Conifer,
    Broadleaf,
    Birch,
    Bush,
    Fern,
    Rock,
    Boulder,
    Flowers,
}

/// <summary>
/// Low-poly trees, ferns and stones, each standing on y = 0 with its trunk on the origin, a few
/// variants of each so a wood does not repeat. Meshes are made once and shared; the scenery merges
/// tinted, turned and scaled copies of them per patch of ground.
/// </summary>
public static class PlantKit
{
    private static readonly Dictionary<(PlantKind, int), Mesh> Cache = new();

    /// <summary>How many variants each kind has.</summary>
    public const int Variants = 3;

    /// <summary>The rough radius of a kind's crown (used to keep plants off the line).</summary>
    public static float Radius(PlantKind kind) => kind switch
    {
        PlantKind.Conifer => 2.4f,
        PlantKind.Broadleaf => 3.2f,
        PlantKind.Birch => 1.8f,
        PlantKind.Bush => 1.3f,
        PlantKind.Boulder => 1.8f,
        PlantKind.Rock => 0.7f,
        _ => 0.6f,
    };

    /// <summary>Variant <paramref name="variant"/> (0 to <see cref="Variants"/> - 1) of a kind.</summary>
    public static Mesh Get(PlantKind kind, int variant)
    {
        variant = ((variant % Variants) + Variants) % Variants;
        if (!Cache.TryGetValue((kind, variant), out Mesh? mesh))
        {
            mesh = Make(kind, variant);
            Cache[(kind, variant)] = mesh;
        }

        return mesh;
    }

    private static readonly Dictionary<PlantKind, Mesh> FarCache = new();

    /// <summary>
    /// The distant stand-in of a kind: a handful of triangles with the same outline and colour, for
    /// woods far enough away that the fog has softened them.
    /// </summary>
    public static Mesh Far(PlantKind kind)
    {
        if (!FarCache.TryGetValue(kind, out Mesh? mesh))
        {
            mesh = MakeFar(kind);
            FarCache[kind] = mesh;
        }

        return mesh;
    }

    private static Mesh MakeFar(PlantKind kind)
    {
        var b = new MeshBuilder();
        switch (kind)
        {
            case PlantKind.Conifer:
                b.Append(MeshKit.Cone(2.3f, 9.4f, 5, WorldPalette.Conifer, capped: false), Matrix4x4.CreateTranslation(0f, 1.2f, 0f));
                break;
            case PlantKind.Broadleaf:
                b.Append(MeshKit.Cylinder(0.4f, 4f, 3, WorldPalette.Trunk, capped: false), Matrix4x4.Identity);
                b.Append(Bipyramid(3f, WorldPalette.Leaf), Matrix4x4.CreateScale(1.1f, 0.85f, 1.1f) * Matrix4x4.CreateTranslation(0f, 5.4f, 0f));
                break;
            case PlantKind.Birch:
                b.Append(MeshKit.Cylinder(0.22f, 6.2f, 3, WorldPalette.BirchBark, capped: false), Matrix4x4.Identity);
                b.Append(Bipyramid(1.7f, WorldPalette.BirchLeaf), Matrix4x4.CreateScale(0.9f, 1.25f, 0.9f) * Matrix4x4.CreateTranslation(0f, 6.6f, 0f));
                break;
            default:
                b.Append(Get(kind, 0));
                break;
        }

        return b.ToMesh("Far" + kind);
    }

    /// <summary>Twelve faces: a six-sided double pyramid, the cheapest clump that still looks round.</summary>
    private static Mesh Bipyramid(float r, Color32 c)
    {
        var b = new MeshBuilder();
        var top = new Vector3(0f, r, 0f);
        var bottom = new Vector3(0f, -r * 0.8f, 0f);
        Span<Vector3> ring = stackalloc Vector3[6];
        for (int i = 0; i < 6; i++)
        {
            float a = -i * MathF.PI / 3f;
            ring[i] = new Vector3(MathF.Cos(a) * r, -r * 0.1f, MathF.Sin(a) * r);
        }

        Color32 lit = Color32.Lerp(c, WorldPalette.LeafLight, 0.25f);
        for (int i = 0; i < 6; i++)
        {
            Vector3 a = ring[i];
            Vector3 n = ring[(i + 1) % 6];
            b.AddFlatTriangle(top, a, n, lit);
            b.AddFlatTriangle(bottom, n, a, c);
        }

        return b.ToMesh("Bipyramid");
    }

    private static Mesh Make(PlantKind kind, int v) => kind switch
    {
        PlantKind.Conifer => Conifer(v),
        PlantKind.Broadleaf => Broadleaf(v),
        PlantKind.Birch => Birch(v),
        PlantKind.Bush => Bush(v),
        PlantKind.Fern => Fern(v),
        PlantKind.Rock => Rock(v, 0.7f),
        PlantKind.Boulder => Rock(v + 7, 1.8f),
        _ => Flowers(v),
    };

    /// <summary>A fir: a short trunk under three or four stacked cones, dark below, lighter at the tip.</summary>
    private static Mesh Conifer(int v)
    {
        var b = new MeshBuilder();
        float height = 9f + (v * 1.6f);
        const int tiers = 3;
        b.Append(MeshKit.Cylinder(0.32f, 2.2f, 4, WorldPalette.TrunkDark, capped: false), Matrix4x4.Identity);
        float baseY = 1.4f;
        float tierHeight = (height - baseY) / (tiers * 0.72f);
        for (int t = 0; t < tiers; t++)
        {
            float k = t / (float)Math.Max(1, tiers - 1);
            float radius = (2.5f - (1.4f * k)) * (v == 1 ? 0.85f : 1f);
            Color32 c = Color32.Lerp(WorldPalette.ConiferDark, WorldPalette.ConiferLight, k * 0.8f);
            Mesh cone = MeshKit.Cone(radius, tierHeight, 6, c, capped: t == 0);
            float twist = t * 0.45f;
            b.Append(cone, Matrix4x4.CreateRotationY(twist) * Matrix4x4.CreateTranslation(0f, baseY + (t * tierHeight * 0.62f), 0f));
        }

        return b.ToMesh("Conifer" + v);
    }

    /// <summary>An oak-like tree: a sturdy trunk with a fork and three faceted leaf clumps.</summary>
    private static Mesh Broadleaf(int v)
    {
        var b = new MeshBuilder();
        float trunk = 3.2f + (v * 0.5f);
        b.Append(MeshKit.Cone(0.42f, trunk, 4, WorldPalette.Trunk, topRadius: 0.24f, capped: false), Matrix4x4.Identity);
        (Vector3 At, float R, Color32 C)[] clumps = v switch
        {
            0 => new[] { (new Vector3(0f, trunk + 1.6f, 0f), 2.7f, WorldPalette.Leaf), (new Vector3(1.6f, trunk + 0.7f, 0.7f), 1.8f, WorldPalette.LeafDark) },
            1 => new[] { (new Vector3(0f, trunk + 1.9f, 0f), 3.0f, WorldPalette.LeafDark), (new Vector3(-1.5f, trunk + 2.6f, 0.4f), 1.8f, WorldPalette.LeafLight) },
            _ => new[] { (new Vector3(0f, trunk + 1.7f, 0f), 2.8f, WorldPalette.LeafLight) },
        };
        int seed = 11 + (v * 5);
        foreach ((Vector3 at, float r, Color32 c) in clumps)
        {
            b.Append(Lumpy(r, c, seed++, 0.18f), Matrix4x4.CreateScale(1f, 0.82f, 1f) * Matrix4x4.CreateTranslation(at));
        }

        return b.ToMesh("Broadleaf" + v);
    }

    /// <summary>A birch: a slender white trunk with dark marks and two small light-green clumps.</summary>
    private static Mesh Birch(int v)
    {
        var b = new MeshBuilder();
        float trunk = 6f + v;
        float lean = (v - 1) * 0.06f;
        Matrix4x4 leanM = Matrix4x4.CreateRotationZ(lean);
        b.Append(MeshKit.Cone(0.2f, trunk, 4, WorldPalette.BirchBark, topRadius: 0.1f, capped: false), leanM);
        float markY = 1.6f + (v * 0.5f);
        b.Append(MeshKit.Cylinder(0.2f - (0.1f * markY / trunk) + 0.005f, 0.2f, 4, WorldPalette.BirchMark, capped: false), Matrix4x4.CreateTranslation(0f, markY, 0f) * leanM);
        b.Append(Lumpy(1.7f, WorldPalette.BirchLeaf, 31 + v, 0.2f), Matrix4x4.CreateScale(0.9f, 1.45f, 0.9f) * Matrix4x4.CreateTranslation(0f, trunk - 0.6f, 0f) * leanM);
        if (v == 2)
        {
            b.Append(Lumpy(1.1f, Color32.Lerp(WorldPalette.BirchLeaf, WorldPalette.Leaf, 0.4f), 37 + v, 0.2f), Matrix4x4.CreateTranslation(0.7f, trunk - 2.3f, 0.3f) * leanM);
        }

        return b.ToMesh("Birch" + v);
    }

    private static Mesh Bush(int v)
    {
        var b = new MeshBuilder();
        b.Append(Lumpy(1.1f + (0.15f * v), v == 1 ? WorldPalette.LeafLight : WorldPalette.Bush, 51 + v, 0.24f), Matrix4x4.CreateScale(1.25f, 0.8f, 1.1f) * Matrix4x4.CreateTranslation(0f, 0.6f, 0f));
        return b.ToMesh("Bush" + v);
    }

    /// <summary>A fern: a ring of arching fronds, each a bent strip of two quads.</summary>
    private static Mesh Fern(int v)
    {
        var b = new MeshBuilder();
        int fronds = 5 + (v % 2);
        float length = 0.9f + (0.15f * v);
        for (int f = 0; f < fronds; f++)
        {
            float a = (f / (float)fronds * MathF.PI * 2f) + (v * 0.4f);
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            var side = new Vector3(-dir.Z, 0f, dir.X) * 0.16f;
            Vector3 p0 = new(0f, 0.05f, 0f);
            Vector3 p1 = (dir * length * 0.5f) + new Vector3(0f, 0.55f, 0f);
            Vector3 p2 = (dir * length) + new Vector3(0f, 0.25f, 0f);
            Color32 c = (f & 1) == 0 ? WorldPalette.Fern : WorldPalette.FernLight;
            // up-facing strips, counter-clockwise from above
            b.AddFlatQuad(p0 - (side * 0.3f), p0 + (side * 0.3f), p1 + side, p1 - side, c);
            b.AddFlatTriangle(p1 - side, p1 + side, p2, c);
        }

        return b.ToMesh("Fern" + v);
    }

    /// <summary>A stone: a squashed, dented icosahedron in grey or ochre.</summary>
    private static Mesh Rock(int v, float size)
    {
        Color32 c = (v % 3) switch
        {
            0 => WorldPalette.Rock,
            1 => WorldPalette.RockOchre,
            _ => Color32.Lerp(WorldPalette.Rock, WorldPalette.RockDark, 0.5f),
        };
        Mesh m = Lumpy(size, c, 71 + v, 0.28f);
        var b = new MeshBuilder();
        b.Append(m, Matrix4x4.CreateScale(1.2f, 0.65f, 1f) * Matrix4x4.CreateTranslation(0f, size * 0.35f, 0f));
        return b.ToMesh("Rock" + v);
    }

    /// <summary>A few flower heads on short stalks, yellow, white or red.</summary>
    private static Mesh Flowers(int v)
    {
        Color32 c = v switch
        {
            0 => WorldPalette.FlowerYellow,
            1 => WorldPalette.FlowerWhite,
            _ => WorldPalette.FlowerRed,
        };
        var b = new MeshBuilder();
        for (int i = 0; i < 5; i++)
        {
            float a = i * 2.4f;
            float r = 0.25f + (0.12f * i);
            var at = new Vector3(MathF.Cos(a) * r, 0.32f + (0.05f * (i % 2)), MathF.Sin(a) * r);
            b.AddFlatTriangle(at + new Vector3(-0.09f, 0f, 0.06f), at + new Vector3(0.09f, 0f, 0.06f), at + new Vector3(0f, 0.02f, -0.1f), c);
            b.AddFlatTriangle(at + new Vector3(-0.02f, -0.3f, 0f), at + new Vector3(0.02f, -0.3f, 0f), at, WorldPalette.Fern);
        }

        return b.ToMesh("Flowers" + v);
    }

    /// <summary>An icosahedron with each corner pushed in or out a little: leaf clumps and stones.</summary>
    internal static Mesh Lumpy(float radius, Color32 color, int seed, float dent)
    {
        Mesh ico = MeshKit.Icosphere(radius, 0, color, flat: false);
        Vector3[] p = ico.Positions;
        for (int i = 0; i < p.Length; i++)
        {
            uint h = (uint)((i * 73856093) ^ (seed * 19349663));
            h ^= h >> 13;
            h *= 0x5bd1e995;
            h ^= h >> 15;
            float k = 1f + (((h & 1023) / 1023f) - 0.5f) * 2f * dent;
            p[i] *= k;
        }

        ico.MarkChanged();
        return MeshKit.Flatten(ico);
    }
}
