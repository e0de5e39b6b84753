using System.Numerics;
using Engine.Render;
using RaptorRails.Content.Art.World;

namespace RaptorRails.Content.Art.Lava;

/// <summary>
/// What grows, or once grew, on the Lava lands: burnt-out trees (a black trunk with a few bare
/// branches, the tips still glowing in some), charred stumps, and splinters of obsidian and ash
/// heaps where the Forest has ferns and flowers. Stones are the Forest's own, recoloured. Meshes
/// are made once and shared, as the Forest's plants are.
/// </summary>
public static class CharredTrees
{
    private static readonly Dictionary<(PlantKind, int), Mesh> Cache = new();
    private static readonly Dictionary<PlantKind, Mesh> FarCache = new();

    /// <summary>Variant <paramref name="variant"/> of a kind on the Lava lands.</summary>
    public static Mesh Get(PlantKind kind, int variant)
    {
        variant = ((variant % PlantKit.Variants) + PlantKit.Variants) % PlantKit.Variants;
        if (kind is PlantKind.Rock or PlantKind.Boulder)
        {
            return PlantKit.Get(kind, variant);
        }

        if (!Cache.TryGetValue((kind, variant), out Mesh? mesh))
        {
            mesh = Make(kind, variant);
            Cache[(kind, variant)] = mesh;
        }

        return mesh;
    }

    /// <summary>The distant stand-in of a kind: a bare trunk of a few triangles.</summary>
    public static Mesh Far(PlantKind kind)
    {
        if (kind is PlantKind.Rock or PlantKind.Boulder or PlantKind.Fern or PlantKind.Flowers)
        {
            return Get(kind, 0);
        }

        if (!FarCache.TryGetValue(kind, out Mesh? mesh))
        {
            float h = kind == PlantKind.Bush ? 1.2f : 7.5f;
            mesh = MeshKit.Cone(kind == PlantKind.Bush ? 0.5f : 0.45f, h, 3, LavaPalette.Char, capped: false, name: "FarCharred" + kind);
            FarCache[kind] = mesh;
        }

        return mesh;
    }

    private static Mesh Make(PlantKind kind, int variant) => kind switch
    {
        PlantKind.Conifer => Tree(variant, 8.5f, 0.42f, 5, variant != 1),
        PlantKind.Broadleaf => Tree(variant + 3, 6.5f, 0.5f, 4, variant == 2),
        PlantKind.Birch => Tree(variant + 6, 7.2f, 0.3f, 3, false),
        PlantKind.Bush => Stump(variant),
        PlantKind.Fern => Shards(variant),
        _ => AshHeap(variant),
    };

    /// <summary>A burnt trunk, leaning a little, with bare branches reaching up and out.</summary>
    private static Mesh Tree(int seed, float height, float radius, int branches, bool embers)
    {
        var b = new MeshBuilder();
        float lean = ((seed * 37) % 11 - 5) * 0.012f;
        Matrix4x4 trunkM = Matrix4x4.CreateRotationZ(lean);
        b.Append(MeshKit.Cone(radius, height, 5, LavaPalette.Char, topRadius: radius * 0.25f, capped: false), trunkM);
        for (int i = 0; i < branches; i++)
        {
            float t = 0.45f + (0.5f * i / Math.Max(1, branches - 1));
            float yaw = (seed * 1.7f) + (i * 2.4f);
            float len = height * (0.42f - (0.22f * t));
            float tilt = 0.75f + (0.15f * ((i + seed) % 3));
            Matrix4x4 m = Matrix4x4.CreateRotationZ(-tilt) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(0f, height * t, 0f) * trunkM;
            b.Append(MeshKit.Cone(radius * 0.32f, len, 3, i % 2 == 0 ? LavaPalette.CharLight : LavaPalette.Char, capped: false), m);
            if (embers && i == branches - 1)
            {
                Vector3 tip = Vector3.Transform(new Vector3(0f, len, 0f), m);
                b.Append(MeshKit.Box(new Vector3(0.18f), LavaPalette.Ember), Matrix4x4.CreateTranslation(tip));
            }
        }

        // the broken top
        b.Append(MeshKit.Cone(radius * 0.3f, 0.6f, 3, LavaPalette.CharLight, capped: false), Matrix4x4.CreateTranslation(0f, height, 0f) * trunkM);
        return b.ToMesh("CharredTree" + seed);
    }

    private static Mesh Stump(int variant)
    {
        var b = new MeshBuilder();
        float h = 0.9f + (0.4f * variant);
        b.Append(MeshKit.Cone(0.55f, h, 5, LavaPalette.Char, topRadius: 0.4f), Matrix4x4.Identity);
        b.Append(MeshKit.Box(new Vector3(0.22f, 0.06f, 0.22f), LavaPalette.Ember), Matrix4x4.CreateTranslation(0f, h, 0f));
        return b.ToMesh("CharredStump" + variant);
    }

    /// <summary>Black glassy splinters standing out of the ash.</summary>
    private static Mesh Shards(int variant)
    {
        var b = new MeshBuilder();
        for (int i = 0; i < 3 + variant; i++)
        {
            float yaw = (i * 2.1f) + variant;
            var at = new Vector3(MathF.Cos(yaw) * 0.35f * i, 0f, MathF.Sin(yaw) * 0.35f * i);
            Matrix4x4 m = Matrix4x4.CreateRotationX(0.2f * ((i % 3) - 1)) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(at);
            b.Append(MeshKit.Cone(0.16f, 0.7f + (0.25f * i), 3, i % 2 == 0 ? LavaPalette.Basalt : LavaPalette.Slate), m);
        }

        return b.ToMesh("Shards" + variant);
    }

    private static Mesh AshHeap(int variant)
    {
        var b = new MeshBuilder();
        b.Append(MeshKit.Cone(0.9f + (0.2f * variant), 0.45f, 6, LavaPalette.Ash), Matrix4x4.Identity);
        if (variant == 1)
        {
            b.Append(MeshKit.Box(new Vector3(0.2f, 0.08f, 0.2f), LavaPalette.Ember), Matrix4x4.CreateTranslation(0.2f, 0.3f, 0.1f));
        }

        return b.ToMesh("AshHeap" + variant);
    }
}
