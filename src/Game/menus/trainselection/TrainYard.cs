using System.Numerics;
using Engine.Core;
using Engine.Render;
using Engine.Scene;
using RaptorRails.Content.Art.World;
using RaptorRails.Core;
using RaptorRails.Train.Art;

namespace RaptorRails.Menus.TrainSelection;

/// <summary>
/// The 3-D yard of train selection, made by code: a turntable in a stone pit with the eight trains
/// of the catalogue (dressed by the same train art the levels use) standing on stall tracks that
/// ring it, a gravel apron, the round engine shed's wall behind and woods around. Each train carries
/// its <see cref="SelectionTrainScript"/> with a camera anchor in front of its engine.
/// </summary>
public static class TrainYard
{
    /// <summary>Degrees between two stall tracks: the eight stalls ring the turntable.</summary>
    public const float StallSpacing = 45f;

    public const float PitRadius = 6.2f;

    /// <summary>The buffer face of each engine stands this far from the turntable's centre.</summary>
    public const float EngineFrontRadius = 11.5f;

    /// <summary>Where the camera sits in front of a train (the engine's local space, the engine facing -Z).</summary>
    public static readonly Vector3 AnchorOffset = new(-4.2f, 3.0f, -6.6f);

    /// <summary>The turntable angle of train index <paramref name="i"/> (0 … 7), degrees about the vertical: "Next" swings the view to the right.</summary>
    public static float AngleOf(int i, int count) => (((count - 1) / 2f) - i) * StallSpacing;

    /// <summary>How many trains the yard shows.</summary>
    public static int TrainCount => Math.Min(GlobalVariables.iTotalTrainsAvalaiable, TrainArt.Count);

    /// <summary>The ground, the turntable, the stall tracks, the shed and the woods; returns the camera's fallback place.</summary>
    public static Transform BuildSetting(GameObject root)
    {
        BuildGround(root);
        BuildTurntable(root);
        BuildStalls(root, TrainCount);
        BuildShedAndWoods(root);
        var staticPos = new GameObject("StaticCameraPos", root.Transform);
        staticPos.Transform.Position = new Vector3(0f, 9f, -14f);
        return staticPos.Transform;
    }

    /// <summary>Train <paramref name="i"/> on its stall, dressed by the train art, with its camera anchor and look-at point.</summary>
    public static SelectionTrainScript BuildTrain(GameObject root, int i, int count)
    {
        float angle = AngleOf(i, count);
        Quaternion yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * (MathF.PI / 180f));
        Vector3 outward = Vector3.Transform(Vector3.UnitZ, yaw);
        TrainLayout layout = TrainArt.Layout(i);
        float half = layout.Cars[0].Length / 2f;

        var train = new GameObject("SelectionTrain" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), root.Transform);
        train.Transform.Position = outward * (EngineFrontRadius + half);
        train.Transform.Rotation = yaw;
        TrainArtParts parts = TrainArt.Build(i, train);
        foreach (Light l in parts.Lights)
        {
            l.Enabled = false;
        }

        var anchor = new GameObject("TrainFrontViewCameraPos", train.Transform);
        anchor.Transform.LocalPosition = new Vector3(AnchorOffset.X, AnchorOffset.Y, AnchorOffset.Z - half);
        var look = new GameObject("TrainEngineTarget", train.Transform);
        look.Transform.LocalPosition = new Vector3(0.4f, 2.0f, 3.2f - half);
        return train.AddComponent(new SelectionTrainScript
        {
            mi_TrainId = i + 1,
            mf_AngleForTrain = angle,
            TrainFrontViewCameraPos = anchor.Transform,
            TrainEngineTarget = look.Transform,
        });
    }

    private static void BuildGround(GameObject root)
    {
        Mesh ground = MeshKit.Terrain(260f, 260f, 52, 52, Height, Colour);
        Static(root, "YardGround", ground, Vector3.Zero);
    }

    /// <summary>Flat where the yard is, rising into low hills beyond the woods.</summary>
    private static float Height(float x, float z)
    {
        float r = MathF.Sqrt((x * x) + (z * z));
        float rise = r < 70f ? 0f : (r - 70f) * 0.12f;
        return -0.55f + (rise * (0.7f + (0.3f * MathF.Sin(x * 0.05f) * MathF.Cos(z * 0.04f))));
    }

    private static Color32 Colour(Vector3 center, Vector3 normal)
    {
        float r = MathF.Sqrt((center.X * center.X) + (center.Z * center.Z));
        if (r < 58f)
        {
            return Color32.Lerp(WorldPalette.Sand, WorldPalette.Ballast, 0.45f);
        }

        float n = 0.5f + (0.25f * MathF.Sin(center.X * 0.13f)) + (0.25f * MathF.Cos(center.Z * 0.11f));
        return normal.Y > 0.97f ? Color32.Lerp(WorldPalette.Grass, WorldPalette.GrassDark, n * 0.6f) : WorldPalette.Moss;
    }

    private static CenterBaseRotation BuildTurntable(GameObject root)
    {
        var pit = new MeshBuilder();
        pit.Append(MeshKit.Cylinder(PitRadius + 0.5f, 0.3f, 40, WorldPalette.StoneBlock), Matrix4x4.CreateTranslation(0f, -0.5f, 0f));
        pit.Append(MeshKit.Cylinder(PitRadius, 0.32f, 40, WorldPalette.RockDark), Matrix4x4.CreateTranslation(0f, -0.46f, 0f));
        pit.Append(MeshKit.Cylinder(0.6f, 0.5f, 12, WorldPalette.Steel), Matrix4x4.CreateTranslation(0f, -0.3f, 0f));
        Static(root, "TurntablePit", pit.ToMesh("TurntablePit"), Vector3.Zero);

        var bridge = new GameObject("CenterRotatingBase", root.Transform);
        var b = new MeshBuilder();
        float len = (PitRadius * 2f) - 0.3f;
        b.Append(MeshKit.Box(new Vector3(3f, 0.35f, len), WorldPalette.Timber), Matrix4x4.CreateTranslation(0f, -0.36f, 0f));
        b.Append(MeshKit.Box(new Vector3(0.35f, 0.8f, len), WorldPalette.Steel), Matrix4x4.CreateTranslation(-1.55f, -0.55f, 0f));
        b.Append(MeshKit.Box(new Vector3(0.35f, 0.8f, len), WorldPalette.Steel), Matrix4x4.CreateTranslation(1.55f, -0.55f, 0f));
        Rails(b, len, 0f);
        b.Append(MeshKit.Box(new Vector3(1.6f, 1.4f, 1.4f), WorldPalette.PaintGreen), Matrix4x4.CreateTranslation(2.3f, 0.2f, len / 2f - 1f));
        b.Append(MeshKit.Box(new Vector3(1.8f, 0.2f, 1.6f), WorldPalette.Roof), Matrix4x4.CreateTranslation(2.3f, 1f, len / 2f - 1f));
        MeshRenderer r = bridge.AddComponent<MeshRenderer>();
        r.Mesh = b.ToMesh("TurntableBridge");
        r.SharedMaterial = Material.Default;
        return bridge.AddComponent(new CenterBaseRotation { f_RotationSpeed = 10f });
    }

    private static void BuildStalls(GameObject root, int count)
    {
        var b = new MeshBuilder();
        const float length = 46f;
        for (int i = 0; i < count; i++)
        {
            var t = new MeshBuilder();
            t.Append(MeshKit.Box(new Vector3(3.4f, 0.3f, length), WorldPalette.Ballast), Matrix4x4.CreateTranslation(0f, -0.42f, 0f));
            for (float z = (-length / 2f) + 0.4f; z < length / 2f; z += 0.9f)
            {
                t.Append(MeshKit.Box(new Vector3(2.6f, 0.12f, 0.3f), WorldPalette.Sleeper), Matrix4x4.CreateTranslation(0f, -0.22f, z));
            }

            Rails(t, length, 0f);
            Quaternion yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, AngleOf(i, count) * (MathF.PI / 180f));
            Vector3 mid = Vector3.Transform(new Vector3(0f, 0f, PitRadius + 0.6f + (length / 2f)), yaw);
            b.Append(t.ToMesh(), Matrix4x4.CreateFromQuaternion(yaw) * Matrix4x4.CreateTranslation(mid));
        }

        Static(root, "StallTracks", b.ToMesh("StallTracks"), Vector3.Zero);
    }

    private static void Rails(MeshBuilder b, float length, float y)
    {
        const float gauge = 1.435f / 2f;
        foreach (float x in new[] { -gauge, gauge })
        {
            b.Append(MeshKit.Box(new Vector3(0.14f, 0.14f, length), WorldPalette.RailSide), Matrix4x4.CreateTranslation(x, y - 0.1f, 0f));
            b.Append(MeshKit.Box(new Vector3(0.1f, 0.04f, length), WorldPalette.RailHead), Matrix4x4.CreateTranslation(x, y - 0.01f, 0f));
        }
    }

    /// <summary>A brick shed wall with tall windows closing the fan's far end, and woods in a ring around the yard.</summary>
    private static void BuildShedAndWoods(GameObject root)
    {
        var shed = new MeshBuilder();
        const float radius = 62f;
        for (float a = 0f; a < 360f; a += 7.5f)
        {
            Quaternion yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, a * (MathF.PI / 180f));
            Vector3 at = Vector3.Transform(new Vector3(0f, 0f, radius), yaw);
            Matrix4x4 m = Matrix4x4.CreateFromQuaternion(yaw) * Matrix4x4.CreateTranslation(at);
            shed.Append(MeshKit.Box(new Vector3(8.4f, 9f, 1.2f), WorldPalette.Brick), Matrix4x4.CreateTranslation(0f, 4f, 0f) * m);
            shed.Append(MeshKit.Box(new Vector3(3.2f, 5f, 0.3f), WorldPalette.Window), Matrix4x4.CreateTranslation(0f, 4.6f, -0.65f) * m);
            shed.Append(MeshKit.Box(new Vector3(8.6f, 0.8f, 2.4f), WorldPalette.RoofDark), Matrix4x4.CreateTranslation(0f, 8.8f, 0f) * m);
        }

        Static(root, "EngineShed", shed.ToMesh("EngineShed"), Vector3.Zero);

        var woods = new MeshBuilder();
        using SceneryRandom seeded = SceneryRandom.Begin(4242);
        for (int k = 0; k < 140; k++)
        {
            float a = Rng.Range(0f, MathF.PI * 2f);
            float r = Rng.Range(70f, 120f);
            var at = new Vector3(MathF.Sin(a) * r, Height(MathF.Sin(a) * r, MathF.Cos(a) * r), MathF.Cos(a) * r);
            PlantKind kind = k % 5 == 0 ? PlantKind.Birch : (k % 3 == 0 ? PlantKind.Broadleaf : PlantKind.Conifer);
            float s = Rng.Range(0.9f, 1.4f);
            woods.Append(PlantKit.Get(kind, k), Matrix4x4.CreateScale(s) * Matrix4x4.CreateRotationY(Rng.Range(0f, 6.28f)) * Matrix4x4.CreateTranslation(at));
        }

        Static(root, "Woods", woods.ToMesh("Woods"), Vector3.Zero);
    }

    private static void Static(GameObject root, string name, Mesh mesh, Vector3 at)
    {
        var go = new GameObject(name, root.Transform);
        go.Transform.Position = at;
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = Material.Default;
    }
}
