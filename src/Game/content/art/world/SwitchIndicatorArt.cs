using System.Numerics;
using Engine.Core;
using Engine.Render;
using Engine.Scene;

namespace RaptorRails.Content.Art.World;

/// <summary>A switch's path indicator as built: the three arrows and the materials that light them.</summary>
public sealed class SwitchIndicatorParts
{
    public required GameObject Root { get; init; }

    /// <summary>
    /// The arrows: 0 straight on, 1 left, 2 right. Each carries its own renderer; its local x is
    /// 0 flush with the board, and negative x brings it out towards the driver (-0.2 for the lit one).
    /// </summary>
    public required Transform[] Arrows { get; init; }

    /// <summary>Each arrow's idle (dim red) material, shared.</summary>
    public required Material[] RedMaterials { get; init; }

    /// <summary>Each arrow's lit (green) material, shared.</summary>
    public required Material[] GreenMaterials { get; init; }

    /// <summary>The two colours the lit arrow blinks between.</summary>
    public Color Color1 { get; init; }

    public Color Color2 { get; init; }
}

/// <summary>
/// A switch's path indicator: a black board on a post beside the line with three arrows (straight
/// on, left, right) that glow dim red, the branch ahead lit green and standing out from the board.
/// </summary>
public static class SwitchIndicatorArt
{
    public const float BoardHeight = 2.7f;

    /// <summary>Sideways spacing of the arrows on the board.</summary>
    public const float ArrowSpacing = 0.5f;

    public static readonly Color LitColor = new(0.2f, 1f, 0.35f);
    public static readonly Color BlinkColor = new(0.05f, 0.4f, 0.12f);
    public static readonly Color IdleColor = new(0.5f, 0.08f, 0.06f);

    private static Mesh? board;
    private static Mesh? arrow;
    private static Material[]? red;
    private static Material[]? green;

    /// <summary>
    /// An indicator under <paramref name="parent"/>, standing at its origin beside the line and facing
    /// +Z, where trains running along the parent's forward come from.
    /// </summary>
    public static SwitchIndicatorParts Build(Transform parent)
    {
        var root = new GameObject("SwitchIndicatorArt", parent);
        WorldMaterials.Shape(root.Transform, "Board", BoardMesh());

        // the arrows' frame: its -x faces the driver, its z runs to the driver's right
        var frame = new GameObject("Arrows", root.Transform);
        frame.Transform.LocalPosition = new Vector3(0f, BoardHeight, 0.08f);
        frame.Transform.LocalRotation = Mathx.Euler(0f, 90f, 0f);
        var arrows = new Transform[3];
        float[] tilt = { 0f, -40f, 40f };
        float[] across = { 0f, -ArrowSpacing, ArrowSpacing };
        string[] names = { "Straight", "Left", "Right" };
        for (int i = 0; i < 3; i++)
        {
            GameObject a = WorldMaterials.Shape(frame.Transform, names[i], ArrowMesh(), RedMaterials[i]);
            a.Transform.LocalPosition = new Vector3(0f, 0f, across[i]);
            a.Transform.LocalRotation = Mathx.Euler(tilt[i], 0f, 0f);
            arrows[i] = a.Transform;
        }

        return new SwitchIndicatorParts
        {
            Root = root,
            Arrows = arrows,
            RedMaterials = RedMaterials,
            GreenMaterials = GreenMaterials,
            Color1 = LitColor,
            Color2 = BlinkColor,
        };
    }

    public static Material[] RedMaterials => red ??= Make("SwitchArrowIdle", IdleColor);

    public static Material[] GreenMaterials => green ??= Make("SwitchArrowLit", LitColor);

    private static Material[] Make(string name, Color c)
    {
        var list = new Material[3];
        for (int i = 0; i < 3; i++)
        {
            list[i] = new Material(name + i) { Unlit = true, Color = c };
        }

        return list;
    }

    /// <summary>An arrow pointing up (+y) in the y-z plane, a little thick along x, facing -x.</summary>
    private static Mesh ArrowMesh()
    {
        if (arrow != null)
        {
            return arrow;
        }

        var b = new MeshBuilder();
        Matrix4x4 f = Matrix4x4.Identity;
        Geo.Box(b, f, new Vector3(0f, -0.06f, 0f), new Vector3(0.04f, 0.3f, 0.09f), Color32.White);
        var head = new Vector2[] { new(-0.15f, 0.08f), new(0.15f, 0.08f), new(0f, 0.27f) };

        // the head: a prism along x, each face turned outwards
        Vector3 P(Vector2 q, float x) => new(x, q.Y, q.X);
        var centre = new Vector3(0f, 0.143f, 0f);
        Outward(b, centre, P(head[0], -0.02f), P(head[1], -0.02f), P(head[2], -0.02f));
        Outward(b, centre, P(head[0], 0.02f), P(head[1], 0.02f), P(head[2], 0.02f));
        for (int i = 0; i < 3; i++)
        {
            Vector2 a = head[i];
            Vector2 c = head[(i + 1) % 3];
            Outward(b, centre, P(a, -0.02f), P(a, 0.02f), P(c, 0.02f));
            Outward(b, centre, P(a, -0.02f), P(c, 0.02f), P(c, -0.02f));
        }

        arrow = b.ToMesh("Arrow");
        return arrow;
    }

    private static void Outward(MeshBuilder b, Vector3 centre, Vector3 p0, Vector3 p1, Vector3 p2)
    {
        Vector3 n = Vector3.Cross(p1 - p0, p2 - p0);
        if (Vector3.Dot(n, ((p0 + p1 + p2) / 3f) - centre) >= 0f)
        {
            b.AddFlatTriangle(p0, p1, p2, Color32.White);
        }
        else
        {
            b.AddFlatTriangle(p0, p2, p1, Color32.White);
        }
    }

    private static Mesh BoardMesh()
    {
        if (board != null)
        {
            return board;
        }

        var b = new MeshBuilder();
        Matrix4x4 f = Matrix4x4.Identity;
        Geo.Box(b, f, new Vector3(0f, -0.55f, 0f), new Vector3(0.5f, 0.4f, 0.5f), WorldPalette.StoneBlock);
        Geo.Box(b, f, new Vector3(0f, (BoardHeight - 0.8f) * 0.5f, 0f), new Vector3(0.14f, BoardHeight + 0.6f, 0.14f), WorldPalette.Post);
        Geo.Box(b, f, new Vector3(0f, BoardHeight, 0f), new Vector3(1.6f, 0.8f, 0.12f), WorldPalette.SignBlack);
        Geo.Box(b, f, new Vector3(0f, BoardHeight + 0.42f, 0.02f), new Vector3(1.7f, 0.06f, 0.16f), WorldPalette.SignYellow);
        Geo.Box(b, f, new Vector3(0f, BoardHeight - 0.42f, 0.02f), new Vector3(1.7f, 0.06f, 0.16f), WorldPalette.SignYellow);
        board = b.ToMesh("SwitchBoard");
        return board;
    }
}
