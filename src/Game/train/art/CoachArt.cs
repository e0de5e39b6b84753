/*
 * Builds the meshes of one passenger car from its brief. Build picks one of three body styles, and
 * that method lays running gear, body shell and paint into the body mesh in car-local space, where
 * z runs from Front (negative) to Back (positive). The class keeps no state: the helpers write
 * into the mesh they are handed. Doorway positions from the brief drive the dark openings, the
 * runs of windows and the gaps between pillars, so these stay in step with the door leaves. Flat
 * paint is layered by small offsets from the side, so a new layer needs an offset of its own.
 */
using System.Numerics;
using Engine.Render;
using RaptorRails.Content.Art;

namespace RaptorRails.Train.Art;

/// <summary>
/// Passenger cars in their locomotive's paint: classic two-tone panelled coaches with a
/// clerestory behind steam, smooth ribbon-window cars behind electrics, low glass cars with roof
/// panels behind solar trains. Every doorway is a dark opening the sliding leaves cover.
/// </summary>
internal static class CoachArt
{
    public static CarArt Build(CarBrief c)
    {
        CoachShape s = c.Design.Coach;
        var art = new CarArt();
        switch (s.Style)
        {
            case CoachStyle.Classic:
                Classic(art.Body, c, s);
                break;
            case CoachStyle.Modern:
                Modern(art.Body, c, s);
                break;
            // Styles other than Classic and Modern take the glass body, so a new style lands here
            // until it gets its own case.
            default:
                Glassy(art.Body, c, s);
                break;
        }

        if (c.IsLast)
        {
            Tail(art, c, s);
        }

        return art;
    }

    private static void Classic(PartMesh m, CarBrief c, CoachShape s)
    {
        TrainLivery l = c.Livery;
        // The body stops 0.55 short of each car end to leave room for the buffers, whose beam
        // starts 0.54 in from the buffer face and so closes against the end wall. Tail relies on
        // this inset.
        float front = c.Front + 0.55f;
        float back = c.Back - 0.55f;
        float floor = s.Floor;
        // The roof stacks up from here: the arch rises 0.42 from the eaves to 0.08 below s.Roof,
        // and the clerestory box starts 0.14 below s.Roof, so it sinks 0.06 into the arch and
        // leaves no gap.
        float eaves = s.Roof - 0.5f;
        float waist = floor + 0.95f;
        const float half = 1.45f;
        float zMid = (front + back) * 0.5f;
        float len = back - front;

        CarKit.Bogies(m, c.Axles, l);
        CarKit.UnderFrame(m, front, back, floor, 2.8f, l);
        CarKit.Buffers(m, c.Front, -1f, 1.05f, l, l.Chassis);
        CarKit.Buffers(m, c.Back, 1f, 1.05f, l, l.Chassis);

        // lower panels in the body colour, upper in the second, a lined waist
        m.Box(new Vector3(0f, (floor - 0.1f + waist) * 0.5f, zMid), new Vector3(half * 2f, waist - floor + 0.1f, len), l.Body, true);
        // The lower box runs from floor - 0.1 to waist and this one from waist to eaves, so they
        // share an edge, which the waist trim line below covers.
        m.Box(new Vector3(0f, (waist + eaves) * 0.5f, zMid), new Vector3(half * 2f, eaves - waist, len), l.Second, true);
        foreach (float side in new[] { -1f, 1f })
        {
            var n = new Vector3(side, 0f, 0f);
            // Points to the right of someone facing this side from outside, on either side of the
            // car, so that lettering is not mirrored.
            var along = new Vector3(0f, 0f, -side);
            m.Decal(new Vector3(side * half, waist, zMid), n, along, len, 0.1f, l.Trim, 0.01f);
            m.Decal(new Vector3(side * half, eaves - 0.08f, zMid), n, along, len, 0.06f, l.Trim, 0.01f);
            Doorways(m, c, side, half, floor, l);
            Windows(m, c, side, half, waist + 0.62f, 0.68f, 0.82f, 1.0f, l.Glass, l.Body);
            // The car is told apart by the last character of its layout name, so that name must
            // not be empty.
            m.Text(l.Number + "-" + c.Layout.Name[^1], new Vector3(side * half, floor + 0.45f, zMid), n, along, 0.22f, l.Trim, 0.02f);
        }

        // arched roof and a clerestory with its little lights
        var arch = new Vector2[] { new(-1.5f, eaves), new(-1.2f, eaves + 0.3f), new(-0.6f, eaves + 0.42f), new(0.6f, eaves + 0.42f), new(1.2f, eaves + 0.3f), new(1.5f, eaves) };
        m.Prism(arch, front - 0.05f, back + 0.05f, l.Roof);
        m.Box(new Vector3(0f, s.Roof - 0.04f, zMid), new Vector3(1.2f, 0.2f, len - 1.6f), l.Roof, true);
        foreach (float side in new[] { -1f, 1f })
        {
            CarKit.WindowRow(m, side, side * 0.6f, front + 0.9f, back - 0.9f, 10, s.Roof - 0.05f, 0.6f, 0.1f, l.Glass);
        }

        Ends(m, front, back, floor, eaves, l.Second, l);
    }

    private static void Modern(PartMesh m, CarBrief c, CoachShape s)
    {
        TrainLivery l = c.Livery;
        float front = c.Front + 0.35f;
        float back = c.Back - 0.35f;
        float floor = s.Floor;
        float roof = s.Roof;
        const float half = 1.45f;
        // A design without a Modern shape counts as having no wave and gets the plain window band
        // instead.
        bool wave = c.Design.Modern?.WaveStripe == true;

        CarKit.Bogies(m, c.Axles, l);
        CarKit.UnderFrame(m, front, back, floor, 2.8f, l);
        // The gangway starts at the body's end wall, not the car end: the bellows sink 0.02 into
        // the wall and stop 0.09 short of the car end, while the coupler reaches 0.05 past it.
        CarKit.Gangway(m, c.Front + 0.35f, -1f, floor, roof, l);
        CarKit.Gangway(m, c.Back - 0.35f, 1f, floor, roof, l);

        // one smooth section: skirt, lower band, body, a curved roof
        float winY = floor + 1.35f;
        // The points run from bottom centre up the right side, over the roof and down the left.
        // The flank is upright from floor + 0.25 to roof - 0.55, and the flat decals below need
        // that upright stretch to lie on.
        var section = new Vector2[]
        {
            new(0f, floor - 0.35f), new(half - 0.05f, floor - 0.35f), new(half, floor + 0.25f), new(half, winY - 0.6f), new(half, roof - 0.55f),
            new(half - 0.25f, roof - 0.15f), new(0f, roof),
            new(-half + 0.25f, roof - 0.15f), new(-half, roof - 0.55f), new(-half, winY - 0.6f), new(-half, floor + 0.25f), new(-half + 0.05f, floor - 0.35f),
        };
        Color32 lower = wave ? l.Second : l.Body;
        Color32 upper = wave ? l.Body : l.Body;
        // One colour per edge, edge i running from point i to point i + 1, so the list must keep
        // the same length as the section and mirror around the roof centre. Edge 3, for example,
        // is the right flank from winY - 0.6 up to roof - 0.55.
        Color32[] colors = [l.Chassis, lower, lower, upper, l.Roof, l.Roof, l.Roof, l.Roof, upper, lower, lower, l.Chassis];
        m.Prism(section, front, back, colors, true, upper);

        float zMid = (front + back) * 0.5f;
        float len = back - front;
        foreach (float side in new[] { -1f, 1f })
        {
            var n = new Vector3(side, 0f, 0f);
            var along = new Vector3(0f, 0f, -side);
            float x = side * half;

            // trim line under the windows, a window band in the second colour for the old electric
            if (!wave)
            {
                // The band reaches 0.475 either side of winY and the framed windows 0.42, so 0.055
                // of it shows above and below them. Its top, floor + 1.825, stays on the upright
                // flank only while the roof is at least 2.375 above the floor.
                m.Decal(new Vector3(x, winY, zMid), n, along, len, 0.95f, l.Second, 0.008f);
            }

            // Covers winY - 0.6 to winY - 0.5, so its lower edge sits on the colour seam of the
            // section.
            m.Decal(new Vector3(x, winY - 0.55f, zMid), n, along, len, 0.1f, l.Trim, 0.01f);
            if (wave)
            {
                Wave(m, side, x, front, back, floor + 0.5f, 0.22f, l.Trim);
            }

            Doorways(m, c, side, half, floor, l);
            Windows(m, c, side, half, winY, 0.72f, 1.5f, 1.75f, l.Glass, l.Chassis);
            m.Text(l.Number + " " + c.Layout.Name[^1], new Vector3(x, floor + 0.15f, c.Back - 3.6f), n, along, 0.2f, wave ? l.Body : l.Trim, 0.02f);
        }
    }

    /// <summary>
    /// The glass is an edge of the section itself, so no window panes are laid here. Skirts start
    /// at a fixed height of 0.72 whatever the floor height, while belt and glass follow floor and
    /// roof.
    /// </summary>
    private static void Glassy(PartMesh m, CarBrief c, CoachShape s)
    {
        TrainLivery l = c.Livery;
        float front = c.Front + 0.35f;
        float back = c.Back - 0.35f;
        float floor = s.Floor;
        float roof = s.Roof;
        const float half = 1.5f;
        // May be null; the body then takes the rounded section with the lower belt and gets
        // neither stripes nor wings.
        ModernShape? look = c.Design.Modern;
        bool faceted = look?.Nose == NoseStyle.Faceted;
        float belt = floor + (faceted ? 0.9f : 0.75f);

        CarKit.Bogies(m, c.Axles, l);
        CarKit.Gangway(m, c.Front + 0.35f, -1f, floor, roof, l);
        CarKit.Gangway(m, c.Back - 0.35f, 1f, floor, roof, l);

        // skirts down over the bogies, painted belt, then glass nearly to the roof
        float glassTop = roof - 0.28f;
        Vector2[] section = faceted
            ?
            [
                new(0f, 0.72f), new(half - 0.2f, 0.72f), new(half, 0.85f), new(half, belt + 0.1f), new(half - 0.12f, glassTop), new(half - 0.55f, roof), new(0f, roof),
                new(-half + 0.55f, roof), new(-half + 0.12f, glassTop), new(-half, belt + 0.1f), new(-half, 0.85f), new(-half + 0.2f, 0.72f),
            ]
            :
            [
                new(0f, 0.72f), new(half - 0.1f, 0.72f), new(half, 0.9f), new(half, belt + 0.1f), new(half - 0.16f, glassTop), new(half - 0.6f, roof), new(0f, roof),
                new(-half + 0.6f, roof), new(-half + 0.16f, glassTop), new(-half, belt + 0.1f), new(-half, 0.9f), new(-half + 0.1f, 0.72f),
            ];
        Color32 glass = l.Glass;
        // Edge 3 and its mirror, edge 8, are the glass, leaning inwards from belt + 0.1 to
        // glassTop. Moving points in either section means moving these colours and the indices
        // used for the reflection below.
        Color32[] colors = [l.Chassis, l.Second, l.Body, glass, l.Roof, l.Roof, l.Roof, l.Roof, glass, l.Body, l.Second, l.Chassis];
        m.Prism(section, front, back, colors, true, l.Body);
        // EdgeBand mirrors itself to the other side, so this call stays outside the loop over the
        // sides.
        CarKit.EdgeBand(m, section[3], section[4], 0.62f, 0.74f, front + 0.2f, back - 0.2f, CarKit.Lighter(glass, 0.3f));

        foreach (float side in new[] { -1f, 1f })
        {
            var n = new Vector3(side, 0f, 0f);
            var along = new Vector3(0f, 0f, -side);
            float x = side * half;
            m.Decal(new Vector3(x, belt + 0.1f, (front + back) * 0.5f), n, along, back - front, 0.09f, l.Trim, 0.01f);
            if (look?.TigerStripes == true)
            {
                // The stripes end at belt + 0.05, below the trim line and still on the upright
                // part of the flank, since they are drawn as flat quads.
                Stripes(m, side, x, front + 0.4f, back - 0.4f, 0.95f, belt + 0.05f, l.Second);
            }

            Doorways(m, c, side, half, floor, l);

            // slim pillars split the glass into big panes
            Pillars(m, c, side, half - 0.08f, belt + 0.16f, glassTop - 0.04f, front, back, l.Body);
            m.Text(l.Number + " " + c.Layout.Name[^1], new Vector3(x, 0.72f, c.Back - 3.6f), n, along, 0.18f, l.Trim, 0.02f);
        }

        RoofPanels(m, front + 0.4f, back - 0.4f, roof, 0.95f);
        if (look?.Wings == true)
        {
            Wings(m, front + 1.2f, back - 1.2f, roof, half, l);
        }
    }

    /// <summary>Dark openings behind the door leaves (the leaves are their own objects).</summary>
    private static void Doorways(PartMesh m, CarBrief c, float side, float half, float floor, TrainLivery l)
    {
        float h = c.Layout.DoorHeight;
        float w = c.Layout.DoorWidth;
        // The one list of positions serves both sides, so each doorway opens left and right.
        foreach (float dz in c.Doorways)
        {
            var n = new Vector3(side, 0f, 0f);
            var along = new Vector3(0f, 0f, -side);
            // The trim goes under the opening with a smaller offset and shows as a border, 0.08 at
            // the sides and 0.05 at top and bottom. Both are centred half a door height above the
            // floor, so the opening starts at floor level.
            m.Decal(new Vector3(side * half, floor + (h * 0.5f), dz), n, along, w + 0.16f, h + 0.1f, l.Trim, 0.012f);
            m.Decal(new Vector3(side * half, floor + (h * 0.5f), dz), n, along, w, h, CarKit.Interior, 0.02f);

            // a step under the door
            m.Box(new Vector3(side * (half - 0.05f), floor - 0.2f, dz), new Vector3(0.3f, 0.08f, w), l.Chassis);
        }
    }

    /// <summary>Windows between the doorways, evenly spaced, none over a doorway.</summary>
    private static void Windows(PartMesh m, CarBrief c, float side, float half, float y, float h, float pitch, float width, Color32 glass, Color32 frame)
    {
        float w = c.Layout.DoorWidth;
        // Collects the ends of the window runs: 0.9 in from each car end and 0.25 clear of each
        // doorway. A 20 m car with 1.2 m doors at -5 and 5 gives -9.1, -5.85, -4.15, 4.15, 5.85
        // and 9.1.
        var stops = new List<float> { c.Front + 0.9f };
        foreach (float dz in c.Doorways)
        {
            stops.Add(dz - (w * 0.5f) - 0.25f);
            stops.Add(dz + (w * 0.5f) + 0.25f);
        }

        stops.Add(c.Back - 0.9f);
        stops.Sort();
        // Sorted stops alternate between start and end of a run, so stepping by two skips the
        // doorways. This holds only while doorways and their margins overlap neither each other
        // nor the end stops; otherwise the pairs shift and panes land on a door.
        for (int i = 0; i + 1 < stops.Count; i += 2)
        {
            float a = stops[i];
            float b = stops[i + 1];
            int count = (int)MathF.Floor((b - a) / pitch);
            // A run shorter than one pitch stays blank, which also keeps the division below away
            // from zero.
            if (count < 1)
            {
                continue;
            }

            // Panes share the run evenly, less 0.18 between neighbours, up to the given width. A
            // run of 8.3 at pitch 1.5 gives 5 panes of 1.66 - 0.18 = 1.48. Frames add 0.12 to a
            // pane, so 0.06 of body still shows between them.
            float paneW = MathF.Min(width, ((b - a) / count) - 0.18f);
            CarKit.WindowRow(m, side, side * half, a, b, count, y, paneW, h, glass, frame);
        }
    }

    private static void Pillars(PartMesh m, CarBrief c, float side, float x, float y0, float y1, float front, float back, Color32 color)
    {
        var n = new Vector3(side, 0f, 0f);
        var along = new Vector3(0f, 0f, -side);
        float w = c.Layout.DoorWidth;
        // Pillars keep a fixed 2.1 spacing from the front, and one that would fall within 0.3 of a
        // doorway is dropped, not moved, so the pane there is wider.
        for (float z = front + 0.6f; z < back - 0.4f; z += 2.1f)
        {
            bool overDoor = false;
            foreach (float dz in c.Doorways)
            {
                if (MathF.Abs(z - dz) < (w * 0.5f) + 0.3f)
                {
                    overDoor = true;
                }
            }

            if (!overDoor)
            {
                m.Decal(new Vector3(x, (y0 + y1) * 0.5f, z), n, along, 0.12f, y1 - y0, color, 0.04f);
            }
        }
    }

    /// <summary>Dark blue cells with silver lines across the roof.</summary>
    internal static void RoofPanels(PartMesh m, float front, float back, float roof, float halfWidth)
    {
        float y = roof + 0.065f;
        // A single silver plate lies under the cells, its top at roof + 0.04 and the cells 0.025
        // above it. The lines are this plate showing through the gaps: 0.08 between rows and 0.06
        // along the middle.
        m.Box(new Vector3(0f, roof + 0.01f, (front + back) * 0.5f), new Vector3((halfWidth * 2f) + 0.1f, 0.06f, back - front + 0.1f), CarKit.PanelLine, true);
        const float cell = 0.9f;
        // Rounding down stretches the cells to fill the length: 18.5 gives 20 rows of 0.925. At
        // least one row is kept so that dz never divides by zero.
        int nz = Math.Max(1, (int)((back - front) / cell));
        float dz = (back - front) / nz;
        for (int i = 0; i < nz; i++)
        {
            for (int j = 0; j < 2; j++)
            {
                float x0 = j == 0 ? -halfWidth : 0.03f;
                float x1 = j == 0 ? -0.03f : halfWidth;
                float z0 = front + (i * dz) + 0.04f;
                float z1 = front + ((i + 1) * dz) - 0.04f;
                Color32 col = (i + j) % 2 == 0 ? CarKit.Panel : CarKit.Lighter(CarKit.Panel, 0.08f);
                m.Quad(new Vector3(x0, y, z0), new Vector3(x1, y, z0), new Vector3(x1, y, z1), new Vector3(x0, y, z1), col, Vector3.UnitY);
            }
        }
    }

    /// <summary>Panels tilted out over both sides on struts, like wings.</summary>
    internal static void Wings(PartMesh m, float front, float back, float roof, float half, TrainLivery l)
    {
        foreach (float side in new[] { -1f, 1f })
        {
            var inner = new Vector3(side * (half - 0.5f), roof + 0.18f, 0f);
            var outer = new Vector3(side * (half + 0.15f), roof - 0.05f, 0f);
            // Square to the panel, which drops 0.23 over a width of 0.65, a slope of about 0.35.
            // Change it together with the inner and outer edges, or the shading no longer fits the
            // tilt.
            Vector3 up = Vector3.Normalize(new Vector3(side * 0.35f, 1f, 0f));
            m.Quad(inner + new Vector3(0f, 0f, front), outer + new Vector3(0f, 0f, front), outer + new Vector3(0f, 0f, back), inner + new Vector3(0f, 0f, back), CarKit.Panel, up);
            // The underside is its own quad, 0.03 lower and facing the other way, so the wing can
            // be seen from below.
            m.Quad(inner + new Vector3(0f, -0.03f, front), outer + new Vector3(0f, -0.03f, front), outer + new Vector3(0f, -0.03f, back), inner + new Vector3(0f, -0.03f, back), l.Chassis, -up);
            m.Box(new Vector3(side * (half + 0.17f), roof - 0.06f, (front + back) * 0.5f), new Vector3(0.06f, 0.06f, back - front), l.Metal);
            for (float z = front + 0.5f; z < back; z += 2.5f)
            {
                m.Box(new Vector3(side * (half - 0.1f), roof + 0.05f, z), new Vector3(0.05f, 0.2f, 0.05f), l.Metal);
                // The seam sits 1.25 past its strut, midway to the next one.
                m.Decal(Vector3.Lerp(inner, outer, 0.5f) + new Vector3(0f, 0.02f, z + 1.25f), up, Vector3.UnitX, 0.04f, 0.7f, CarKit.PanelLine, 0.005f);
            }
        }
    }

    /// <summary>Bold slanted stripes along a flat side, between two heights.</summary>
    internal static void Stripes(PartMesh m, float side, float x, float front, float back, float y0, float y1, Color32 color)
    {
        var n = new Vector3(side, 0f, 0f);
        float xs = x + (side * 0.025f);
        // The top edge is shifted back by 0.6 of the height, so the lean stays the same for any
        // band height.
        float slant = (y1 - y0) * 0.6f;
        int k = 0;
        // The widest stripe ends at z + 0.32 + slant, so the last one stays at least 0.38 clear of
        // the back. A side too short for that gets none.
        for (float z = front; z + 0.7f + slant < back; z += 1.15f)
        {
            float w = k % 2 == 0 ? 0.32f : 0.2f;
            var a = new Vector3(xs, y0, z);
            var b = new Vector3(xs, y0, z + w);
            var c = new Vector3(xs, y1, z + w + slant);
            var d = new Vector3(xs, y1, z + slant);
            m.Quad(a, b, c, d, color, n);
            k++;
        }
    }

    /// <summary>A wave stripe rolling along the side: a band whose height rises and falls.</summary>
    internal static void Wave(PartMesh m, float side, float x, float front, float back, float y, float thickness, Color32 color)
    {
        var n = new Vector3(side, 0f, 0f);
        float xs = x + (side * 0.025f);
        const int steps = 24;
        for (int i = 0; i < steps; i++)
        {
            float z0 = front + ((back - front) * i / steps);
            float z1 = front + ((back - front) * (i + 1) / steps);
            // The height depends on the car-local z alone, so each segment starts at the height
            // where the last one ended and the band has no steps. One full wave takes about 11.4
            // m, with the middle of the car at height y.
            float y0 = y + (0.28f * MathF.Sin(z0 * 0.55f));
            float y1 = y + (0.28f * MathF.Sin(z1 * 0.55f));
            m.Quad(new Vector3(xs, y0, z0), new Vector3(xs, y1, z1), new Vector3(xs, y1 + thickness, z1), new Vector3(xs, y0 + thickness, z0), color, n);
        }
    }

    private static void Ends(PartMesh m, float front, float back, float floor, float eaves, Color32 color, TrainLivery l)
    {
        // end doors of the gangway
        foreach ((float z, float dir) in new[] { (front, -1f), (back, 1f) })
        {
            // The door spans floor + 0.05 to floor + 2.05 and faces outwards by dir; the glass
            // below needs the larger offset to stay in front of it.
            m.Decal(new Vector3(0f, floor + 1.05f, z), new Vector3(0f, 0f, dir), Vector3.UnitX, 0.8f, 2.0f, WheelArt.Darker(color), 0.01f);
            m.Decal(new Vector3(0f, floor + 1.55f, z), new Vector3(0f, 0f, dir), Vector3.UnitX, 0.5f, 0.5f, l.Glass, 0.02f);
        }
    }

    private static void Tail(CarArt art, CarBrief c, CoachShape s)
    {
        // Puts the lamps 0.05 behind the end wall, which stands 0.55 in from the car end on
        // classic cars and 0.35 on the others. The housing reaches back into the wall and the lens
        // sticks out 0.08. Change these numbers along with the body insets.
        float z = c.Back - (s.Style == CoachStyle.Classic ? 0.5f : 0.3f);
        foreach (float side in new[] { -1f, 1f })
        {
            var p = new Vector3(side * 0.9f, s.Floor + 0.35f, z);
            CarKit.LampHousing(art.Body, p, Vector3.UnitZ, 0.1f, c.Livery.Chassis);
            CarKit.Lens(art.Lamps, p, Vector3.UnitZ, 0.1f, CarKit.TailLampGlass);
        }

        // Only glass is added, with no entry in Lights, so this flag is what ties the tail lamps
        // to the train's lights.
        art.LampsFollowTrain = true;
    }
}
