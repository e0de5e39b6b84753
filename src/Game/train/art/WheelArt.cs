using System.Numerics;
using Engine.Render;
using RaptorRails.Content.Art;

namespace RaptorRails.Train.Art;

internal enum WheelStyle
{
    /// <summary>Big driving wheel: spokes, a counterweight and a crank boss, so its turning shows from afar.</summary>
    Driver,

    /// <summary>Small spoked wheel of a leading truck, a tender or an old coach.</summary>
    Spoked,

    /// <summary>Plain disc with lightening holes (modern stock).</summary>
    Disc,
}

/// <summary>
/// The mesh of one wheel set: both wheels on their axle, the axle along local X through the
/// origin, wheel treads on the rails (1.5 m apart). Only the faces a trackside eye can see are made:
/// the outer faces, the tread and the tyre edge.
/// </summary>
internal static class WheelArt
{
    public const float HalfGauge = 0.76f;
    private const float Thickness = 0.14f;

    /// <summary>Crank pin radius as a share of the wheel radius.</summary>
    public const float CrankRatio = 0.5f;

    /// <summary>How far out from the wheel centre the coupling rods run.</summary>
    public const float RodX = HalfGauge + (Thickness * 0.5f) + 0.1f;

    public static readonly Color32 Tyre = new(118, 118, 124);
    public static readonly Color32 TyreFace = new(168, 168, 174);

    public static Mesh Build(WheelStyle style, float radius, TrainLivery livery)
    {
        var m = new PartMesh();
        foreach (float side in new[] { -1f, 1f })
        {
            switch (style)
            {
                case WheelStyle.Driver:
                    Spoked(m, side, radius, 10, 14, livery, true);
                    break;
                case WheelStyle.Spoked:
                    Spoked(m, side, radius, 6, 8, livery, false);
                    break;
                default:
                    Disc(m, side, radius, livery);
                    break;
            }
        }

        // the axle shows between the wheels from a low eye
        m.Cylinder(new Vector3(-HalfGauge, 0f, 0f), new Vector3(HalfGauge, 0f, 0f), radius * 0.12f, 6, livery.Chassis, false, false);
        return m.ToMesh($"Wheels_{style}");
    }

    private static void Spoked(PartMesh m, float side, float r, int spokes, int segments, TrainLivery livery, bool driver)
    {
        var axis = new Vector3(side, 0f, 0f);
        float xIn = side * (HalfGauge - (Thickness * 0.5f));
        float xOut = side * (HalfGauge + (Thickness * 0.5f));
        float rimIn = r * 0.8f;
        float tyreIn = r * 0.9f;

        // tyre: tread and outer face in steel
        Band(m, r, xIn, xOut, segments, Tyre);
        Annulus(m, r, tyreIn, xOut, segments, axis, TyreFace);

        // rim: its outer face and the inner edge seen between the spokes
        float xRim = xOut - (side * 0.015f);
        Annulus(m, tyreIn, rimIn, xRim, segments, axis, livery.Wheel);
        if (driver)
        {
            Band(m, rimIn, xIn, xRim, segments, Darker(livery.Wheel));
        }

        // spokes, each a flat bar across the wheel face
        float spokeW = r * (driver ? 0.07f : 0.09f);
        float xSpoke = xOut - (side * 0.03f);
        for (int i = 0; i < spokes; i++)
        {
            float a = MathF.Tau * i / spokes;
            Vector3 dir = new(0f, MathF.Sin(a), MathF.Cos(a));
            Vector3 across = new(0f, MathF.Cos(a), -MathF.Sin(a));
            Vector3 p0 = new Vector3(xSpoke, 0f, 0f) + (dir * (r * 0.2f));
            Vector3 p1 = new Vector3(xSpoke, 0f, 0f) + (dir * rimIn);
            Vector3 back = new(-side * 0.05f, 0f, 0f);
            Vector3 w = across * spokeW;
            m.Quad(p0 - w, p1 - w, p1 + w, p0 + w, livery.Wheel, axis);
            m.Quad(p0 + w, p1 + w, p1 + w + back, p0 + w + back, Darker(livery.Wheel), across);
            m.Quad(p0 - w, p1 - w, p1 - w + back, p0 - w + back, Darker(livery.Wheel), -across);
        }

        // hub with a bright cap
        m.Cylinder(new Vector3(xIn, 0f, 0f), new Vector3(xOut + (side * 0.02f), 0f, 0f), r * 0.24f, driver ? 8 : 6, livery.Wheel, false, true);
        m.Disc(new Vector3(xOut + (side * 0.025f), 0f, 0f), axis, r * 0.12f, 6, livery.Metal);

        if (driver)
        {
            // the cranks of the two sides stand a quarter turn apart, as on a real engine
            Vector3 pin = CrankDirection(side);
            Matrix4x4 turn = Matrix4x4.CreateRotationX(MathF.Atan2(pin.Z, pin.Y));

            // counterweight opposite the crank, a dark block filling two spoke gaps
            m.Box(turn, new Vector3(xSpoke - (side * 0.02f), -r * 0.55f, 0f), new Vector3(0.05f, r * 0.3f, r * 0.62f), Darker(Darker(livery.Wheel)));

            // crank boss and pin: the coupling rod hangs from it
            Vector3 c0 = new Vector3(xSpoke, 0f, 0f) + (pin * (r * CrankRatio));
            Vector3 boss = new Vector3(xOut + (side * 0.02f), 0f, 0f) + (pin * (r * CrankRatio));
            m.Cylinder(c0, boss, r * 0.13f, 8, livery.Wheel, false, true);
            m.Cylinder(boss, boss + new Vector3(side * 0.06f, 0f, 0f), r * 0.06f, 6, livery.Metal, false, true);
        }
    }

    private static void Disc(PartMesh m, float side, float r, TrainLivery livery)
    {
        var axis = new Vector3(side, 0f, 0f);
        float xIn = side * (HalfGauge - (Thickness * 0.5f));
        float xOut = side * (HalfGauge + (Thickness * 0.5f));
        const int segments = 8;
        float tyreIn = r * 0.86f;
        Band(m, r, xIn, xOut, segments, Tyre);
        Annulus(m, r, tyreIn, xOut, segments, axis, TyreFace);

        // the web, set back a little from the tyre face
        float xWeb = xOut - (side * 0.03f);
        Band(m, tyreIn, xWeb, xOut, segments, Darker(livery.Wheel));
        m.Disc(new Vector3(xWeb, 0f, 0f), axis, tyreIn, segments, livery.Wheel);

        // three lightening holes: they make the turning visible
        for (int i = 0; i < 3; i++)
        {
            float a = MathF.Tau * i / 3f;
            var c = new Vector3(xWeb + (side * 0.004f), MathF.Sin(a) * r * 0.52f, MathF.Cos(a) * r * 0.52f);
            m.Disc(c, axis, r * 0.17f, 5, new Color32(28, 28, 32), 0.3f);
        }

        m.Cylinder(new Vector3(xWeb, 0f, 0f), new Vector3(xOut + (side * 0.03f), 0f, 0f), r * 0.2f, 6, livery.Metal, false, true);
    }

    /// <summary>Where the crank pin of a driver points when the wheel stands at rest: up on the right, back on the left.</summary>
    public static Vector3 CrankDirection(float side) => side > 0f ? Vector3.UnitY : Vector3.UnitZ;

    /// <summary>A coupling rod joining the crank pins of the drivers, centred on the origin, on the right side (+X).</summary>
    public static Mesh Rod(float span, TrainLivery livery)
    {
        var m = new PartMesh();
        float half = (span * 0.5f) + 0.3f;
        m.Box(new Vector3(RodX, 0f, 0f), new Vector3(0.05f, 0.13f, half * 2f), livery.Metal);
        m.Box(new Vector3(RodX + 0.01f, 0f, 0f), new Vector3(0.05f, 0.06f, (half * 2f) - 0.3f), CarKit.Steel);
        return m.ToMesh("CouplingRod");
    }

    /// <summary>The cylindrical surface of radius <paramref name="r"/> between two x planes, facing out.</summary>
    private static void Band(PartMesh m, float r, float x0, float x1, int segments, Color32 color)
    {
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments;
            float a1 = MathF.Tau * (i + 1) / segments;
            var d0 = new Vector3(0f, MathF.Sin(a0), MathF.Cos(a0));
            var d1 = new Vector3(0f, MathF.Sin(a1), MathF.Cos(a1));
            m.Quad(new Vector3(x0, 0f, 0f) + (d0 * r), new Vector3(x0, 0f, 0f) + (d1 * r), new Vector3(x1, 0f, 0f) + (d1 * r), new Vector3(x1, 0f, 0f) + (d0 * r), color, d0 + d1);
        }
    }

    /// <summary>A flat ring in the plane x = <paramref name="x"/> facing along <paramref name="axis"/>.</summary>
    private static void Annulus(PartMesh m, float outer, float inner, float x, int segments, Vector3 axis, Color32 color)
    {
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments;
            float a1 = MathF.Tau * (i + 1) / segments;
            var d0 = new Vector3(0f, MathF.Sin(a0), MathF.Cos(a0));
            var d1 = new Vector3(0f, MathF.Sin(a1), MathF.Cos(a1));
            var c = new Vector3(x, 0f, 0f);
            m.Quad(c + (d0 * inner), c + (d1 * inner), c + (d1 * outer), c + (d0 * outer), color, axis);
        }
    }

    internal static Color32 Darker(Color32 c) => new((byte)(c.R * 0.72f), (byte)(c.G * 0.72f), (byte)(c.B * 0.72f), c.A);
}
