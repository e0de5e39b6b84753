using System.Numerics;
using Engine.Core;
using Engine.Render;
using Engine.Scene;
using RaptorRails.Train.Triggers;

namespace RaptorRails.Content.Art.World;

/// <summary>A level crossing as built: its gate arms and its flashing warning boards.</summary>
public sealed class CrossingParts
{
    public required GameObject Root { get; init; }

    /// <summary>
    /// The two gate arms, each on its own pivot. They start raised (<see cref="CrossingArt.OpenAngle"/>
    /// about their local x) and come down across the road when turned to an x angle of 0.
    /// </summary>
    public required GameObject[] Gates { get; init; }

    /// <summary>The warning boards, flipping between their two pictures.</summary>
    public required MeshRenderer[] FlashBoards { get; init; }
}

/// <summary>
/// A level crossing's furniture: a gate post each side of the line with a red and white arm that
/// swings down across the road, a crossbuck on each approach with a board of two warning lamps that
/// flash in turn. The road itself is part of the land (<see cref="ForestArt"/> lays it).
/// </summary>
public static class CrossingArt
{
    /// <summary>The raised gate arm's angle about its local x.</summary>
    public const float OpenAngle = 80f;

    /// <summary>Distance of the gates from the track's centre line, square to the track.</summary>
    public const float GateSetback = 4.8f;

    private static Mesh? arm;
    private static Mesh? crossbuck;
    private static Mesh? flashQuad;
    private static Texture[]? frames;

    /// <summary>
    /// The crossing's furniture under <paramref name="crossing"/>, an object on the track's centre
    /// line turned so its forward runs along the road, for a road <paramref name="roadWidth"/> metres
    /// wide crossing the line at <paramref name="angle"/> degrees.
    /// </summary>
    public static CrossingParts Build(Transform crossing, float roadWidth, float angle = 90f)
    {
        var root = new GameObject("CrossingArt", crossing);
        float sin = MathF.Max(0.3f, MathF.Abs(MathF.Sin(angle * Mathx.Deg2Rad)));
        float along = GateSetback / sin;
        float half = roadWidth * 0.5f;
        float armLength = roadWidth + 0.3f;
        var gates = new GameObject[2];
        var boards = new List<MeshRenderer>();
        for (int k = 0; k < 2; k++)
        {
            float s = k == 0 ? 1f : -1f;

            // the post stands at the road's edge, the arm reaches back across the road
            var post = WorldMaterials.Shape(root.Transform, "GatePost" + (k + 1), PostMesh());
            post.Transform.LocalPosition = new Vector3(s * (half + 0.7f), 0f, s * along);
            var pivot = new GameObject("GatePivot" + (k + 1), root.Transform);
            pivot.Transform.LocalPosition = new Vector3(s * (half + 0.7f), 1.05f, s * along);
            pivot.Transform.LocalRotation = Mathx.Euler(0f, s * 90f, 0f);
            GameObject gate = WorldMaterials.Shape(pivot.Transform, "Gate" + (k + 1), ArmMesh(armLength));
            gate.Transform.LocalEulerAngles = new Vector3(OpenAngle, 0f, 0f);
            gates[k] = gate;

            // the crossbuck on the right of the road for traffic coming towards the line
            var sign = WorldMaterials.Shape(root.Transform, "Crossbuck" + (k + 1), CrossbuckMesh());
            sign.Transform.LocalPosition = new Vector3(s * (half + 1.6f), 0f, s * (along + 3.5f));
            sign.Transform.LocalRotation = Mathx.Euler(0f, k == 0 ? 0f : 180f, 0f);
            GameObject board = WorldMaterials.Shape(sign.Transform, "FlashBoard", FlashQuad(), new Material("CrossingFlash") { Unlit = true, MainTexture = Frames[0] });
            board.Transform.LocalPosition = new Vector3(0f, 2.05f, 0.1f);
            board.AddComponent(new SignBoardSwitchMaterial { textures = Frames, duration = 0.5f });
            boards.Add(board.GetComponent<MeshRenderer>()!);
        }

        return new CrossingParts { Root = root, Gates = gates, FlashBoards = boards.ToArray() };
    }

    /// <summary>The warning board's two pictures.</summary>
    public static Texture[] Frames => frames ??= SignTextures.FlashFrames();

    private static Mesh FlashQuad() => flashQuad ??= MeshKit.Quad(0.9f, 0.45f, Color32.White);

    private static Mesh PostMesh()
    {
        var b = new MeshBuilder();
        Matrix4x4 f = Matrix4x4.Identity;
        Geo.Box(b, f, new Vector3(0f, -0.6f, 0f), new Vector3(0.6f, 0.4f, 0.6f), WorldPalette.StoneBlock);
        Geo.Box(b, f, new Vector3(0f, 0.3f, 0f), new Vector3(0.22f, 1.6f, 0.22f), WorldPalette.SignWhite);
        Geo.Box(b, f, new Vector3(0f, 0.95f, 0f), new Vector3(0.36f, 0.45f, 0.36f), WorldPalette.Post);
        return b.ToMesh("GatePost");
    }

    /// <summary>The arm in its pivot's frame, reaching along -z: red and white bands, a lamp at the tip, a counterweight behind.</summary>
    private static Mesh ArmMesh(float length)
    {
        if (arm != null && MathF.Abs(arm.Bounds.Size.Z - (length + 0.9f)) < 0.01f)
        {
            return arm;
        }

        var b = new MeshBuilder();
        Matrix4x4 f = Matrix4x4.Identity;
        int bands = Math.Max(3, (int)MathF.Round(length / 0.9f));
        float band = length / bands;
        for (int i = 0; i < bands; i++)
        {
            Color32 c = (i & 1) == 0 ? WorldPalette.SignRed : WorldPalette.SignWhite;
            Geo.Box(b, f, new Vector3(0f, 0f, -((i + 0.5f) * band)), new Vector3(0.12f, 0.14f, band), c);
        }

        Geo.Box(b, f, new Vector3(0f, 0.12f, -(length - 0.1f)), new Vector3(0.14f, 0.14f, 0.14f), WorldPalette.LampRed);
        Geo.Box(b, f, new Vector3(0f, 0f, 0.55f), new Vector3(0.3f, 0.35f, 0.7f), WorldPalette.Post);
        Geo.Box(b, f, new Vector3(0.2f, 0f, 0f), new Vector3(0.12f, 0.2f, 0.2f), WorldPalette.Steel);
        arm = b.ToMesh("GateArm");
        return arm;
    }

    /// <summary>A post with a white X of two red-edged boards, facing +z, and a black backing plate for the lamp board below.</summary>
    private static Mesh CrossbuckMesh()
    {
        if (crossbuck != null)
        {
            return crossbuck;
        }

        var b = new MeshBuilder();
        Geo.Box(b, Matrix4x4.Identity, new Vector3(0f, 1.2f, 0f), new Vector3(0.12f, 3.8f, 0.12f), WorldPalette.Post);
        Geo.Box(b, Matrix4x4.Identity, new Vector3(0f, 2.05f, 0.04f), new Vector3(1.0f, 0.55f, 0.06f), WorldPalette.SignBlack);
        foreach (float a in new[] { 35f, -35f })
        {
            Matrix4x4 m = Matrix4x4.CreateRotationZ(a * Mathx.Deg2Rad) * Matrix4x4.CreateTranslation(0f, 2.95f, 0.05f);
            Geo.Box(b, m, Vector3.Zero, new Vector3(1.5f, 0.26f, 0.04f), WorldPalette.SignRed);
            Geo.Box(b, m, new Vector3(0f, 0f, 0.025f), new Vector3(1.4f, 0.17f, 0.02f), WorldPalette.SignWhite);
        }

        crossbuck = b.ToMesh("Crossbuck");
        return crossbuck;
    }
}
