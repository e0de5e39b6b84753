using System.Numerics;
using Engine.Render;
using RaptorRails.Content.Art;

namespace RaptorRails.Train.Art;

/// <summary>What a car is dressed for: its design, its place in the train and where its wheels and doorways really are.</summary>
internal sealed class CarBrief
{
    public required TrainDesign Design { get; init; }

    public required TrainCarLayout Layout { get; init; }

    /// <summary>The whole train's layout (the lamps and the driver's eye).</summary>
    public required TrainLayout Train { get; init; }

    /// <summary>Car-local axles as the car really has them (from its wheel objects).</summary>
    public required IReadOnlyList<TrainAxleLayout> Axles { get; init; }

    /// <summary>Car-local z of each doorway as the car really has it.</summary>
    public required IReadOnlyList<float> Doorways { get; init; }

    public required float Length { get; init; }

    public bool IsFirst { get; init; }

    /// <summary>Engine-local head lamp and cab lamp for the engine's real length.</summary>
    public Vector3 HeadLamp { get; init; }

    public Vector3 CabLamp { get; init; }

    public bool IsLast { get; init; }

    public TrainLivery Livery => Design.Livery;

    public float Front => -Length * 0.5f;

    public float Back => Length * 0.5f;
}

/// <summary>A point light a car wants: the head lamp, the cab lamp.</summary>
internal readonly record struct LampLight(string Name, Vector3 Position, Color Color, float Range, float Intensity);

/// <summary>The meshes of one car: its still body, its lamp glass and the lights it carries.</summary>
internal sealed class CarArt
{
    public PartMesh Body { get; } = new();

    public PartMesh Lamps { get; } = new();

    public List<LampLight> Lights { get; } = new();

    /// <summary>Tail lamps glow with the train's lights but carry no light of their own.</summary>
    public bool LampsFollowTrain { get; set; }
}

/// <summary>Pieces every kind of car shares: bogies, buffers, couplers, under-gear, lamps and windows.</summary>
internal static class CarKit
{
    public static readonly Color32 Steel = new(110, 112, 118);
    public static readonly Color32 DarkGlass = new(26, 30, 40);
    public static readonly Color32 Interior = new(58, 46, 40);
    public static readonly Color32 HeadLampGlass = new(255, 246, 210);
    public static readonly Color32 TailLampGlass = new(255, 40, 28);
    public static readonly Color32 Coal = new(30, 30, 34);
    public static readonly Color32 CoalLight = new(56, 56, 62);
    public static readonly Color32 Panel = new(28, 44, 112);
    public static readonly Color32 PanelLine = new(150, 170, 210);

    public static readonly Color HeadLightColor = new(1f, 0.93f, 0.75f);
    public static readonly Color CabLightColor = new(1f, 0.8f, 0.5f);

    /// <summary>
    /// Bogie side frames, axle boxes and springs for every pair of axles closer than 3 m (a bogie),
    /// and a single axle box for a lone axle. Frames stand outboard of the wheels.
    /// </summary>
    public static void Bogies(PartMesh m, IReadOnlyList<TrainAxleLayout> axles, TrainLivery l, bool skipDrivers = true)
    {
        for (int i = 0; i < axles.Count; i++)
        {
            TrainAxleLayout a = axles[i];
            if (skipDrivers && a.IsDriver && a.Radius > 0.6f)
            {
                continue;
            }

            bool paired = i + 1 < axles.Count && MathF.Abs(axles[i + 1].Z - a.Z) < 3f && axles[i + 1].Radius == a.Radius && (!skipDrivers || !axles[i + 1].IsDriver || axles[i + 1].Radius <= 0.6f);
            if (paired)
            {
                TrainAxleLayout b = axles[i + 1];
                Bogie(m, a.Z, b.Z, a.Radius, l);
                i++;
            }
            else
            {
                foreach (float side in new[] { -1f, 1f })
                {
                    m.Box(new Vector3(side * 1.0f, a.Radius, a.Z), new Vector3(0.16f, 0.34f, 0.42f), l.Chassis);
                }
            }
        }
    }

    private static void Bogie(PartMesh m, float z0, float z1, float r, TrainLivery l)
    {
        float mid = (z0 + z1) * 0.5f;
        float half = MathF.Abs(z1 - z0) * 0.5f;
        Color32 frame = l.Chassis;
        Color32 edge = WheelArt.Darker(l.Chassis);
        foreach (float side in new[] { -1f, 1f })
        {
            float x = side * 1.0f;

            // the side frame: a bar with a dip in the middle for the spring plank
            m.Box(new Vector3(x, r + 0.12f, mid), new Vector3(0.12f, 0.22f, (half * 2f) + 0.9f), frame, true);
            m.Box(new Vector3(x, r - 0.08f, mid), new Vector3(0.12f, 0.22f, half * 0.9f), edge, true);

            // axle boxes over each axle end and a coil spring between them
            m.Box(new Vector3(x + (side * 0.04f), r, z0), new Vector3(0.2f, 0.3f, 0.36f), Steel);
            m.Box(new Vector3(x + (side * 0.04f), r, z1), new Vector3(0.2f, 0.3f, 0.36f), Steel);
            m.Cylinder(new Vector3(x + (side * 0.02f), r - 0.1f, mid), new Vector3(x + (side * 0.02f), r + 0.3f, mid), 0.11f, 6, l.Accent, false, false);
        }

        // the bolster across under the body
        m.Box(new Vector3(0f, r + 0.22f, mid), new Vector3(2.1f, 0.18f, 0.5f), frame, true);
    }

    /// <summary>A pair of sprung buffers and a hook at one end (<paramref name="z"/> is the buffer face, <paramref name="dir"/> ±1 outward).</summary>
    public static void Buffers(PartMesh m, float z, float dir, float y, TrainLivery l, Color32 beam)
    {
        m.Box(new Vector3(0f, y, z - (dir * 0.62f)), new Vector3(2.7f, 0.42f, 0.16f), beam);
        foreach (float side in new[] { -1f, 1f })
        {
            var baseP = new Vector3(side * 0.88f, y, z - (dir * 0.55f));
            var head = new Vector3(side * 0.88f, y, z - (dir * 0.08f));
            m.Cylinder(baseP, head, 0.1f, 6, l.Chassis, false, false);
            m.Cylinder(head, new Vector3(side * 0.88f, y, z), 0.2f, 8, Steel, true, true);
        }

        m.Box(new Vector3(0f, y - 0.06f, z - (dir * 0.35f)), new Vector3(0.16f, 0.12f, 0.5f), l.Chassis);
    }

    /// <summary>A rubber gangway between modern cars at one end.</summary>
    public static void Gangway(PartMesh m, float z, float dir, float floor, float roof, TrainLivery l)
    {
        var bellows = new Color32(40, 40, 44);
        m.Box(new Vector3(0f, (floor + roof - 0.4f) * 0.5f, z + (dir * 0.12f)), new Vector3(1.7f, roof - floor - 0.5f, 0.28f), bellows);
        m.Box(new Vector3(0f, floor - 0.25f, z + (dir * 0.2f)), new Vector3(0.3f, 0.24f, 0.4f), l.Chassis);
    }

    /// <summary>Under-floor boxes and the sole bar between the bogies, seen in the shadow under the body.</summary>
    public static void UnderFrame(PartMesh m, float zFrom, float zTo, float floor, float width, TrainLivery l)
    {
        float len = zTo - zFrom;
        m.Box(new Vector3(0f, floor - 0.18f, (zFrom + zTo) * 0.5f), new Vector3(width - 0.2f, 0.2f, len), l.Chassis, true);
        if (len > 4f)
        {
            m.Box(new Vector3(0f, floor - 0.55f, (zFrom + zTo) * 0.5f), new Vector3(width * 0.6f, 0.55f, len * 0.45f), WheelArt.Darker(l.Chassis), true);
        }
    }

    /// <summary>Windows along one side: <paramref name="count"/> panes between two z values, centred at height y.</summary>
    public static void WindowRow(PartMesh m, float side, float x, float zFrom, float zTo, int count, float y, float w, float h, Color32 glass, Color32? frame = null)
    {
        var normal = new Vector3(side, 0f, 0f);
        var along = new Vector3(0f, 0f, -side);
        float step = (zTo - zFrom) / count;
        for (int i = 0; i < count; i++)
        {
            float z = zFrom + (step * (i + 0.5f));
            var c = new Vector3(x, y, z);
            if (frame is { } f)
            {
                m.Decal(c, normal, along, w + 0.12f, h + 0.12f, f, 0.015f);
            }

            m.Decal(c, normal, along, w, h, glass, 0.03f);

            // a pale streak of sky on the bigger panes
            if (w < 0.6f)
            {
                continue;
            }

            m.Decal(c + new Vector3(0f, h * 0.22f, 0f), normal, along, w * 0.9f, h * 0.1f, Lighter(glass, 0.35f), 0.035f);
        }
    }

    /// <summary>A round lamp lens facing along <paramref name="facing"/>, in the lamp mesh.</summary>
    public static void Lens(PartMesh lamps, Vector3 center, Vector3 facing, float radius, Color32 glass)
    {
        lamps.Cylinder(center - (facing * 0.04f), center + (facing * 0.03f), radius, 8, glass, false, true);
    }

    /// <summary>A lamp housing on the body behind a lens.</summary>
    public static void LampHousing(PartMesh body, Vector3 center, Vector3 facing, float radius, Color32 color)
    {
        body.Cylinder(center - (facing * 0.18f), center - (facing * 0.03f), radius * 1.35f, 8, color, false, true);
    }

    /// <summary>
    /// A rounded body section, half-width <paramref name="w"/> from <paramref name="bottom"/> to
    /// <paramref name="top"/>, as a loop of 12 points: bottom, skirt, flank, shoulder, roof edge,
    /// roof and back down the other side. The flank (edges 2 and 9) stands upright.
    /// </summary>
    public static Vector2[] RoundSection(float w, float bottom, float top, float flankTop = 0.66f)
    {
        float h = top - bottom;
        return
        [
            new(0f, bottom),
            new(w * 0.95f, bottom),
            new(w, bottom + (h * 0.12f)),
            new(w, bottom + (h * flankTop)),
            new(w * 0.86f, bottom + (h * (flankTop + ((1f - flankTop) * 0.55f)))),
            new(w * 0.5f, bottom + (h * 0.97f)),
            new(0f, top),
            new(-w * 0.5f, bottom + (h * 0.97f)),
            new(-w * 0.86f, bottom + (h * (flankTop + ((1f - flankTop) * 0.55f)))),
            new(-w, bottom + (h * flankTop)),
            new(-w, bottom + (h * 0.12f)),
            new(-w * 0.95f, bottom),
        ];
    }

    /// <summary>
    /// A band on the face between section points <paramref name="a"/> and <paramref name="b"/>
    /// (right side; the left side mirrors it), from fraction t0 to t1 of the way, running from z0
    /// to z1: a sky reflection along the glass, a stripe on a sloped flank.
    /// </summary>
    public static void EdgeBand(PartMesh m, Vector2 a, Vector2 b, float t0, float t1, float z0, float z1, Color32 color, float lift = 0.02f)
    {
        Vector2 d = Vector2.Normalize(b - a);
        var n2 = new Vector2(d.Y, -d.X);
        if (n2.X < 0f)
        {
            n2 = -n2;
        }

        foreach (float side in new[] { -1f, 1f })
        {
            Vector2 p0 = Vector2.Lerp(a, b, t0) + (n2 * lift);
            Vector2 p1 = Vector2.Lerp(a, b, t1) + (n2 * lift);
            var q0 = new Vector3(p0.X * side, p0.Y, z0);
            var q1 = new Vector3(p1.X * side, p1.Y, z0);
            var q2 = new Vector3(p1.X * side, p1.Y, z1);
            var q3 = new Vector3(p0.X * side, p0.Y, z1);
            m.Quad(q0, q1, q2, q3, color, new Vector3(n2.X * side, n2.Y, 0f));
        }
    }

    /// <summary>Each point of <paramref name="a"/> moved towards the same point of <paramref name="b"/>.</summary>
    public static Vector2[] Blend(Vector2[] a, Vector2[] b, float tx, float ty)
    {
        var r = new Vector2[a.Length];
        for (int i = 0; i < a.Length; i++)
        {
            r[i] = new Vector2(a[i].X + ((b[i].X - a[i].X) * tx), a[i].Y + ((b[i].Y - a[i].Y) * ty));
        }

        return r;
    }

    public static Color32 Lighter(Color32 c, float t) => Color32.Lerp(c, Color32.White, t);

    public static Color32 Mix(Color32 a, Color32 b, float t) => Color32.Lerp(a, b, t);
}
