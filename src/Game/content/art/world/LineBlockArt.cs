using System.Numerics;
using Engine.Render;
using Engine.Scene;
using RaptorRails.Level.Format;

namespace RaptorRails.Content.Art.World;

/// <summary>
/// Things that stand across the line: the road blocker beyond a station (a red and white barrier
/// with a stop board and red lamps, lifted when the stop is done), buffer stops at the dead ends,
/// and the obstacles a level can put on the track (a fallen rock, a log, an abandoned cart, a
/// fence). Each stands on the line at its object's origin (the rail heads' height), across the
/// object's forward; the builder gives them their colliders.
/// </summary>
public static class LineBlockArt
{
    private static Mesh? blocker;
    private static Mesh? blockerLamps;
    private static Material? lampGlow;
    private static readonly Dictionary<ObstacleKind, Mesh> Obstacles = new();

    /// <summary>Width of the road blocker's barrier.</summary>
    public const float BlockerWidth = 4.8f;

    /// <summary>The road blocker under <paramref name="parent"/>: one mesh for the barrier and one glowing mesh for its lamps.</summary>
    public static GameObject RoadBlocker(Transform parent)
    {
        var root = new GameObject("RoadBlockerArt", parent);
        WorldMaterials.Shape(root.Transform, "Barrier", BlockerMesh());
        WorldMaterials.Shape(root.Transform, "Lamps", BlockerLamps(), LampGlow);
        return root;
    }

    /// <summary>An obstacle of <paramref name="kind"/> under <paramref name="parent"/>.</summary>
    public static GameObject Obstacle(ObstacleKind kind, Transform parent)
    {
        if (!Obstacles.TryGetValue(kind, out Mesh? mesh))
        {
            mesh = kind switch
            {
                ObstacleKind.Rock => RockMesh(),
                ObstacleKind.Log => LogMesh(),
                ObstacleKind.Cart => CartMesh(),
                ObstacleKind.Fence => FenceMesh(),
                _ => BufferMesh(),
            };
            Obstacles[kind] = mesh;
        }

        return WorldMaterials.Shape(parent, "ObstacleArt", mesh);
    }

    private static Material LampGlow => lampGlow ??= WorldMaterials.Glow("BlockerLamp", WorldPalette.LampRed, 1.2f);

    private static Mesh BlockerMesh()
    {
        if (blocker != null)
        {
            return blocker;
        }

        var b = new MeshBuilder();
        Matrix4x4 f = Matrix4x4.Identity;
        float half = BlockerWidth * 0.5f;
        foreach (float s in new[] { -1f, 1f })
        {
            Geo.Box(b, f, new Vector3(s * half, -0.75f, 0f), new Vector3(0.5f, 0.3f, 0.5f), WorldPalette.StoneBlock);
            Geo.Box(b, f, new Vector3(s * half, 0.3f, 0f), new Vector3(0.18f, 2.0f, 0.18f), WorldPalette.SignWhite);
            Geo.Box(b, f, new Vector3(s * half, 1.35f, 0f), new Vector3(0.22f, 0.12f, 0.22f), WorldPalette.Post);
        }

        // the beam in red and white bands, a second rail below
        int bands = 6;
        float band = BlockerWidth / bands;
        for (int i = 0; i < bands; i++)
        {
            Color32 c = (i & 1) == 0 ? WorldPalette.SignRed : WorldPalette.SignWhite;
            float x = -half + ((i + 0.5f) * band);
            Geo.Box(b, f, new Vector3(x, 1.0f, 0.1f), new Vector3(band, 0.34f, 0.14f), c);
            Geo.Box(b, f, new Vector3(x, 0.45f, 0.1f), new Vector3(band, 0.16f, 0.1f), (i & 1) == 0 ? WorldPalette.SignWhite : WorldPalette.SignRed);
        }

        // a round stop board on top: a red disc with a white bar, facing the train
        Mesh disc = MeshKit.Cylinder(0.42f, 0.05f, 14, WorldPalette.SignRed);
        b.Append(disc, Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 1.75f, 0.12f));
        Geo.Box(b, f, new Vector3(0f, 1.75f, 0.19f), new Vector3(0.56f, 0.13f, 0.02f), WorldPalette.SignWhite);
        Geo.Box(b, f, new Vector3(0f, 1.3f, 0.1f), new Vector3(0.08f, 0.3f, 0.08f), WorldPalette.Post);
        blocker = b.ToMesh("RoadBlocker");
        return blocker;
    }

    private static Mesh BlockerLamps()
    {
        if (blockerLamps != null)
        {
            return blockerLamps;
        }

        var b = new MeshBuilder();
        float half = BlockerWidth * 0.5f;
        foreach (float s in new[] { -1f, 1f })
        {
            b.Append(MeshKit.Sphere(0.13f, 8, 5, Color32.White), Matrix4x4.CreateTranslation(s * half, 1.52f, 0f));
        }

        blockerLamps = b.ToMesh("BlockerLamps");
        return blockerLamps;
    }

    /// <summary>A buffer stop: a timber frame on the rails with a red and white beam and two buffers facing the train.</summary>
    private static Mesh BufferMesh()
    {
        var b = new MeshBuilder();
        Matrix4x4 f = Matrix4x4.Identity;
        foreach (float s in new[] { -1f, 1f })
        {
            float x = s * TrackArt.HalfGauge;
            Geo.Beam(b, new Vector3(x, -0.1f, -1.6f), new Vector3(x, 1.0f, 0f), 0.16f, 0.12f, WorldPalette.Steel);
            Geo.Box(b, f, new Vector3(x, 0.95f, -0.4f), new Vector3(0.18f, 0.18f, 1.0f), WorldPalette.Steel);
            Mesh buffer = MeshKit.Cylinder(0.16f, 0.35f, 10, WorldPalette.Post);
            b.Append(buffer, Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(s * 0.85f, 0.9f, 0.05f));
            b.Append(MeshKit.Cylinder(0.22f, 0.06f, 10, WorldPalette.SignBlack), Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(s * 0.85f, 0.9f, 0.4f));
        }

        for (int i = 0; i < 5; i++)
        {
            Color32 c = (i & 1) == 0 ? WorldPalette.SignRed : WorldPalette.SignWhite;
            Geo.Box(b, f, new Vector3(-1.2f + (i * 0.6f), 0.9f, 0f), new Vector3(0.6f, 0.45f, 0.3f), c);
        }

        Geo.Box(b, f, new Vector3(0f, 1.4f, 0f), new Vector3(0.5f, 0.5f, 0.06f), WorldPalette.SignRed);
        Geo.Box(b, f, new Vector3(0f, 1.4f, 0.04f), new Vector3(0.36f, 0.1f, 0.02f), WorldPalette.SignWhite);
        return b.ToMesh("BufferStop");
    }

    private static Mesh RockMesh()
    {
        var b = new MeshBuilder();
        b.Append(PlantKit.Lumpy(1.5f, WorldPalette.Rock, 91, 0.3f), Matrix4x4.CreateScale(1.4f, 0.9f, 1.1f) * Matrix4x4.CreateTranslation(0f, 0.9f, 0f));
        b.Append(PlantKit.Lumpy(0.7f, WorldPalette.RockOchre, 93, 0.3f), Matrix4x4.CreateTranslation(1.6f, 0.2f, 0.6f));
        b.Append(PlantKit.Lumpy(0.5f, WorldPalette.RockDark, 95, 0.3f), Matrix4x4.CreateTranslation(-1.5f, 0.1f, -0.5f));
        return b.ToMesh("FallenRock");
    }

    private static Mesh LogMesh()
    {
        var b = new MeshBuilder();
        Mesh log = MeshKit.Cylinder(0.45f, 5.5f, 8, WorldPalette.Trunk, flat: true);
        b.Append(log, Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateRotationY(0.2f) * Matrix4x4.CreateTranslation(2.7f, 0.35f, 0f));
        b.Append(MeshKit.Cylinder(0.38f, 0.02f, 8, WorldPalette.Earth), Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateRotationY(0.2f) * Matrix4x4.CreateTranslation(2.72f, 0.35f, 0f));
        b.Append(PlantKit.Lumpy(1.4f, WorldPalette.LeafDark, 97, 0.25f), Matrix4x4.CreateTranslation(-3.4f, 0.9f, 0.8f));
        return b.ToMesh("Log");
    }

    private static Mesh CartMesh()
    {
        var b = new MeshBuilder();
        Matrix4x4 f = Matrix4x4.Identity;
        Geo.Box(b, f, new Vector3(0f, 0.9f, 0f), new Vector3(1.9f, 1.0f, 2.6f), WorldPalette.TimberDark);
        Geo.Box(b, f, new Vector3(0f, 1.45f, 0f), new Vector3(2.0f, 0.1f, 2.7f), WorldPalette.Steel);
        foreach (float s in new[] { -1f, 1f })
        {
            foreach (float z in new[] { -0.8f, 0.8f })
            {
                b.Append(MeshKit.Cylinder(0.35f, 0.12f, 10, WorldPalette.Steel), Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(s * 0.82f, 0.3f, z));
            }
        }

        return b.ToMesh("Cart");
    }

    private static Mesh FenceMesh()
    {
        var b = new MeshBuilder();
        Matrix4x4 f = Matrix4x4.Identity;
        for (int i = 0; i < 5; i++)
        {
            Geo.Box(b, f, new Vector3(-2f + i, 0.3f, 0f), new Vector3(0.14f, 1.8f, 0.14f), WorldPalette.TimberDark);
        }

        Geo.Box(b, f, new Vector3(0f, 0.95f, 0.08f), new Vector3(4.6f, 0.16f, 0.06f), WorldPalette.Timber);
        Geo.Box(b, f, new Vector3(0f, 0.45f, 0.08f), new Vector3(4.6f, 0.16f, 0.06f), WorldPalette.Timber);
        Geo.Beam(b, new Vector3(-2f, 0.45f, 0.12f), new Vector3(2f, 0.95f, 0.12f), 0.12f, 0.05f, WorldPalette.Timber);
        return b.ToMesh("Fence");
    }
}
