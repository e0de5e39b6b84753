using System.Numerics;
using Engine.Render;
using RaptorRails.Content.Art;

namespace RaptorRails.Train.Art;

/// <summary>
/// One sliding door leaf: a painted panel with a window and a grab rail, its outer face towards
/// +X, origin in its middle. Right-side leaves use it as it is, left-side leaves turned half a turn
/// about Y, so one mesh serves all the leaves of a train.
/// </summary>
internal static class DoorArt
{
    public const float Thickness = 0.05f;

    public static Mesh Leaf(TrainDesign d, float width, float height)
    {
        TrainLivery l = d.Livery;
        var m = new PartMesh();
        float hw = width * 0.5f;
        float hh = height * 0.5f;
        m.Box(Vector3.Zero, new Vector3(Thickness, height, width - 0.02f), l.Door);
        var n = Vector3.UnitX;
        var along = -Vector3.UnitZ;
        float x = Thickness * 0.5f;
        bool glassy = d.Coach.Style == CoachStyle.Glassy;

        // window: tall on the glass cars, upper half on the others
        float wy = glassy ? 0.15f : hh * 0.45f;
        float wh = glassy ? height * 0.62f : height * 0.34f;
        m.Decal(new Vector3(x, wy, 0f), n, along, width - 0.22f, wh + 0.06f, l.Trim, 0.008f);
        m.Decal(new Vector3(x, wy, 0f), n, along, width - 0.28f, wh, l.Glass, 0.015f);
        m.Decal(new Vector3(x, wy + (wh * 0.25f), 0f), n, along, width - 0.34f, wh * 0.1f, CarKit.Lighter(l.Glass, 0.35f), 0.02f);

        // a kick plate and a grab rail
        m.Decal(new Vector3(x, -hh + 0.12f, 0f), n, along, width - 0.06f, 0.16f, WheelArt.Darker(l.Door), 0.008f);
        m.Box(new Vector3(x + 0.03f, -hh * 0.15f, hw - 0.12f), new Vector3(0.03f, height * 0.3f, 0.03f), l.Metal);
        return m.ToMesh("DoorLeaf");
    }
}
