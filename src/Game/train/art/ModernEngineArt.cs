/*
 * Builds the body mesh, lamp glass and lights of a non-steam locomotive from its design, livery
 * and axle layout. Build lays down the bogies, then hands one CarArt to one of three body builders
 * picked by nose style, which add the shell, details, roof gear and lamps. They all end with the
 * shared CabLining for the driver's view and AddLights for the two light sources; the two with a
 * nose also add a Bonnet. The car runs along Z with its front at the smaller value, so forward is
 * -Z.
 */
using System.Numerics;
using Engine.Render;
using RaptorRails.Content.Art;

namespace RaptorRails.Train.Art;

/// <summary>
/// Electric and solar locomotives: a boxy cab with a flat windscreen and pantographs, a raked
/// high-speed nose, or a low glassy wedge with its roof under solar panels.
/// </summary>
internal static class ModernEngineArt
{
    public static CarArt Build(CarBrief c)
    {
        ModernShape s = c.Design.Modern!;
        var art = new CarArt();
        PartMesh m = art.Body;
        TrainLivery l = c.Livery;
        CarKit.Bogies(m, c.Axles, l, false);
        switch (s.Nose)
        {
            case NoseStyle.Box:
                BoxCab(art, c, s);
                break;
            case NoseStyle.Raked:
                Raked(art, c, s);
                break;
            // Two looks share this branch: Solar tests for NoseStyle.Faceted itself and shapes any
            // other style as the rounded ram, so a new style without its own case here comes out
            // as that one.
            default:
                Solar(art, c, s);
                break;
        }

        return art;
    }

    private static void BoxCab(CarArt art, CarBrief c, ModernShape s)
    {
        PartMesh m = art.Body;
        TrainLivery l = c.Livery;
        float front = c.Front + 0.5f;
        float back = c.Back - 0.5f;
        const float floor = 1.25f;
        const float half = 1.5f;
        float top = s.Height;
        float eaves = top - 0.45f;
        CarKit.Buffers(m, c.Front, -1f, 1.05f, l, l.Accent);
        CarKit.Buffers(m, c.Back, 1f, 1.05f, l, l.Accent);
        CarKit.UnderFrame(m, front, back, floor, 2.9f, l);

        // The outline starts at the bottom middle and runs up the +X side, over the ridge and down
        // the other. Colour i paints the edge from point i to point i + 1: entry 1 is the +X wall,
        // entries 2 to 5 the roof slopes, and entry 7 closes the loop. A point added here needs
        // its colour too.
        var section = new Vector2[]
        {
            new(0f, floor), new(half, floor), new(half, eaves), new(half - 0.25f, top - 0.12f), new(0f, top),
            new(-half + 0.25f, top - 0.12f), new(-half, eaves), new(-half, floor),
        };
        Color32[] colors = [l.Chassis, l.Body, l.Roof, l.Roof, l.Roof, l.Roof, l.Body, l.Chassis];
        m.Prism(section, front, back, colors, true, l.Body);

        float zMid = (front + back) * 0.5f;
        float len = back - front;
        foreach (float side in new[] { -1f, 1f })
        {
            var n = new Vector3(side, 0f, 0f);
            // Along turns round with the side, so lettering runs towards -Z on the +X side and
            // towards +Z on the other; with one fixed direction the text on one side would be
            // mirrored.
            var along = new Vector3(0f, 0f, -side);
            float x = side * half;

            // two gold lines along the bottom, the name above the grilles
            m.Decal(new Vector3(x, floor + 0.35f, zMid), n, along, len, 0.1f, l.Trim, 0.01f);
            m.Decal(new Vector3(x, floor + 0.55f, zMid), n, along, len, 0.06f, l.Trim, 0.01f);
            m.Text(c.Design.Name.ToUpperInvariant(), new Vector3(x, eaves - 0.3f, zMid), n, along, 0.26f, l.Second, 0.02f);

            // louvred grilles in the middle
            for (int i = 0; i < 4; i++)
            {
                float gz = zMid + ((i - 1.5f) * 1.45f);
                var g = new Vector3(x, floor + 1.35f, gz);
                m.Decal(g, n, along, 1.2f, 0.95f, WheelArt.Darker(l.Body), 0.01f);
                for (int k = 0; k < 5; k++)
                {
                    // Five slats from 0.36 below to 0.36 above the grille's centre, inside its
                    // height of 0.95. Their larger last argument, 0.02 against 0.01, lifts them
                    // clear of the panel behind.
                    m.Decal(g + new Vector3(0f, -0.36f + (k * 0.18f), 0f), n, along, 1.1f, 0.06f, l.Chassis, 0.02f);
                }
            }

            // cab windows and doors at both ends, the number under them
            foreach ((float zc, float dir) in new[] { (front + 1.05f, -1f), (back - 1.05f, 1f) })
            {
                m.Decal(new Vector3(x, floor + 1.05f, zc - (dir * 0.55f)), n, along, 0.7f, 1.9f, WheelArt.Darker(l.Body), 0.01f);
                CarKit.WindowRow(m, side, x, zc + (dir * 0.05f) - 0.4f, zc + (dir * 0.05f) + 0.4f, 1, eaves - 0.75f, 0.7f, 0.6f, l.Glass, l.Trim);
                m.Text(l.Number, new Vector3(x, floor + 0.9f, zc + (dir * 0.05f)), n, along, 0.22f, l.Second, 0.02f);
            }
        }

        // both ends: a yellow warning panel, two windscreens, lamps and the number
        foreach ((float z, float dir) in new[] { (front, -1f), (back, 1f) })
        {
            var n = new Vector3(0f, 0f, dir);
            var along = new Vector3(dir, 0f, 0f);
            m.Decal(new Vector3(0f, floor + 0.55f, z), n, along, half * 2f, 1.1f, l.Accent, 0.01f);
            foreach (float sx in new[] { -0.68f, 0.68f })
            {
                // Three layers, lifted by 0.012, 0.02 and 0.025 so that they don't fight for the
                // same depth: a trim sheet, glass 0.12 smaller that leaves a border of 0.06 all
                // round, and a light streak near its top.
                m.Decal(new Vector3(sx, eaves - 0.55f, z), n, along, 1.1f, 0.85f, l.Trim, 0.012f);
                m.Decal(new Vector3(sx, eaves - 0.55f, z), n, along, 0.98f, 0.73f, l.Glass, 0.02f);
                m.Decal(new Vector3(sx, eaves - 0.35f, z), n, along, 0.9f, 0.08f, CarKit.Lighter(l.Glass, 0.35f), 0.025f);
            }

            m.Text(l.Number, new Vector3(0f, floor + 0.78f, z), n, along, 0.26f, l.Chassis, 0.02f);
            m.Box(new Vector3(0f, floor + 0.02f, z + (dir * 0.12f)), new Vector3(2.6f, 0.12f, 0.24f), l.Chassis);
        }

        // roof: two diamond pantographs and the equipment between them
        for (int i = 0; i < s.Pantographs; i++)
        {
            // The first pantograph stands over the front and the next over the back. The facing of
            // -1 or 1 makes a single arm's knee point to the middle of the roof at both ends.
            float pz = i == 0 ? front + 3.2f : back - 3.2f;
            Pantograph(m, pz, top, s.SingleArm, l, i == 0 ? -1f : 1f);
        }

        m.Box(new Vector3(0f, top + 0.12f, zMid), new Vector3(1.3f, 0.3f, 3.2f), l.Roof, true);
        m.Box(new Vector3(0f, top + 0.3f, zMid), new Vector3(1.0f, 0.08f, 2.8f), CarKit.Steel, true);

        // The two openings match the windscreens painted on the front: the glass covers x from
        // 0.19 to 1.17 and heights eaves - 0.915 to eaves - 0.185, and the holes are a hair larger
        // yet still within the trim. If the windscreens move, these have to move with them.
        CabLining(m, c, TrainLayouts.CabFront(s, c.Length), floor + 0.15f, eaves, half - 0.06f, [new(-1.2f, -0.16f, eaves - 0.95f, eaves - 0.18f), new(0.16f, 1.2f, eaves - 0.95f, eaves - 0.18f)], eaves - 1.05f);

        // head lamps in the warning panel and a marker over the windscreens
        foreach (float sx in new[] { -0.95f, 0.95f })
        {
            var p = new Vector3(sx, floor + 0.55f, front - 0.02f);
            CarKit.LampHousing(m, p, -Vector3.UnitZ, 0.14f, l.Chassis);
            CarKit.Lens(art.Lamps, p, -Vector3.UnitZ, 0.14f, CarKit.HeadLampGlass);
        }

        var marker = new Vector3(0f, eaves - 0.02f, front - 0.02f);
        CarKit.Lens(art.Lamps, marker, -Vector3.UnitZ, 0.1f, CarKit.HeadLampGlass);
        AddLights(art, c);
    }

    private static void Raked(CarArt art, CarBrief c, ModernShape s)
    {
        PartMesh m = art.Body;
        TrainLivery l = c.Livery;
        const float half = 1.5f;
        const float bottom = 0.68f;
        float top = s.Height;
        float tip = c.Front + 0.1f;
        float noseEnd = c.Front + TrainLayouts.NoseDepth(s) + 0.9f;
        float back = c.Back - 0.35f;
        CarKit.UnderFrame(m, noseEnd - 1.5f, back, 1.1f, 2.9f, l);
        CarKit.Gangway(m, back, 1f, 1.15f, top, l);

        Vector2[] full = CarKit.RoundSection(half, bottom, top, 0.62f);
        Vector2[] small = CarKit.RoundSection(0.8f, bottom + 0.1f, 1.5f, 0.62f);
        // Both palettes hold twelve entries, one for each edge of the section. They differ only in
        // entries 3 to 8, where screen has glass in place of wall and roof, which turns the upper
        // part of the nose into a windscreen.
        Color32[] body = [l.Chassis, l.Second, l.Body, l.Body, l.Roof, l.Roof, l.Roof, l.Roof, l.Body, l.Body, l.Second, l.Chassis];
        Color32[] screen = [l.Chassis, l.Second, l.Body, l.Glass, l.Glass, l.Glass, l.Glass, l.Glass, l.Glass, l.Body, l.Second, l.Chassis];

        // the nose: widens fast, rises slowly, then sweeps up over the windscreen
        var noseA = new List<LoftSection>();
        var noseB = new List<LoftSection>();
        float[] ts = { 0f, 0.12f, 0.3f, 0.5f };
        float noseLen = noseEnd - tip;
        foreach (float t in ts)
        {
            // The square root widens the nose at once while the square holds it low: at t = 0.12
            // the width is about 0.33 of the way from small to full, the height only about 0.01.
            // At t = 0.5 they reach 0.67 and 0.2.
            noseA.Add(new LoftSection(tip + (noseLen * t), CarKit.Blend(small, full, MathF.Sqrt(t) * 0.95f, t * t * 0.8f)));
        }

        foreach (float t in new[] { 0.5f, 0.72f, 0.88f, 1f })
        {
            // This curve takes over the height from the middle on. At t = 0.5 it gives 0.2, the
            // same as t * t * 0.8, so the two lofts meet in one shared ring; at 0.72 it gives
            // about 0.75 against 0.41, which is the sweep over the windscreen.
            float ty = 0.2f + (0.8f * (1f - ((1f - t) * (1f - t) * 4f)));
            // At t = 1 the extra 0.05 and the forced 1 make the last ring equal full, so the nose
            // joins the straight body without a step.
            noseB.Add(new LoftSection(tip + (noseLen * t), CarKit.Blend(small, full, MathF.Min(1f, MathF.Sqrt(t) * 0.95f + (t >= 1f ? 0.05f : 0f)), t >= 1f ? 1f : MathF.Max(t * t * 0.8f, ty))));
        }

        // The flags close the nose at the tip and the body at the back. The joints between the
        // three lofts stay open, which leaves no hole because neighbours share the same ring.
        m.Loft(noseA, body, true, false, l.Body);
        m.Loft(noseB, screen, false, false);
        m.Loft(new[] { new LoftSection(noseEnd, full), new LoftSection(back, full) }, body, false, true, l.Body);

        foreach (float side in new[] { -1f, 1f })
        {
            var n = new Vector3(side, 0f, 0f);
            var along = new Vector3(0f, 0f, -side);
            float x = side * half;
            CoachArt.Wave(m, side, x, noseEnd, back, bottom + 0.8f, 0.22f, l.Trim);

            // side windows: the cab's, then a row of small ones along the machine room
            CarKit.WindowRow(m, side, x, noseEnd + 0.1f, noseEnd + 1.1f, 1, top - 1.25f, 0.9f, 0.6f, l.Glass);
            m.Decal(new Vector3(x, top - 1.25f, (noseEnd + 1.6f + back) * 0.5f), n, along, back - noseEnd - 2.2f, 0.32f, l.Glass, 0.02f);
            m.Text(c.Design.Name.ToUpperInvariant(), new Vector3(x, bottom + 0.35f, (noseEnd + back) * 0.5f), n, along, 0.24f, l.Body, 0.03f);
            m.Text(l.Number, new Vector3(x, bottom + 1.9f, noseEnd + 2.4f), n, along, 0.26f, l.Second, 0.02f);
        }

        // the nose's face: lamps either side, a coupler cover
        float lampY = bottom + 0.5f;
        foreach (float sx in new[] { -0.45f, 0.45f })
        {
            var p = new Vector3(sx, lampY, tip - 0.01f);
            CarKit.Lens(art.Lamps, p, -Vector3.UnitZ, 0.12f, CarKit.HeadLampGlass);
        }

        m.Decal(new Vector3(0f, lampY - 0.25f, tip), -Vector3.UnitZ, Vector3.UnitX, 0.5f, 0.18f, l.Accent, 0.01f);

        for (int i = 0; i < s.Pantographs; i++)
        {
            Pantograph(m, back - 4.5f, top, s.SingleArm, l, 1f);
        }

        m.Box(new Vector3(0f, top + 0.08f, (noseEnd + back) * 0.5f), new Vector3(1.1f, 0.2f, 2.6f), l.Roof, true);

        float zf = TrainLayouts.CabFront(s, c.Length);
        // The opening reaches down to the desk top at 1.75, so the driver looks straight over the
        // desk. These heights are fixed and don't follow s.Height, so a body lower than 3.1 would
        // have the lining standing through its roof.
        CabLining(m, c, zf, 1.15f, 3.1f, 1.25f, [new(-1.2f, 1.2f, 1.75f, 3.02f)], 1.75f);
        Bonnet(m, zf, 1.7f, tip + 0.35f, 1.38f, 1.3f, 0.65f, CarKit.Mix(l.Body, l.Chassis, 0.15f));
        AddLights(art, c);
    }

    private static void Solar(CarArt art, CarBrief c, ModernShape s)
    {
        PartMesh m = art.Body;
        TrainLivery l = c.Livery;
        const float half = 1.5f;
        bool faceted = s.Nose == NoseStyle.Faceted;
        float roof = s.Height;
        float tip = c.Front + 0.1f;
        float noseEnd = c.Front + TrainLayouts.NoseDepth(s) + 1.2f;
        float back = c.Back - 0.35f;
        const float bottom = 0.72f;
        float belt = faceted ? 1.85f : 1.7f;
        float glassTop = roof - 0.28f;
        CarKit.Gangway(m, back, 1f, 1.0f, roof, l);

        // Full and small list twelve points in the same order, since Blend pairs them up and body
        // and canopy colour the edges between them. Points 3 and 4 are the belt and the top of the
        // glass on the +X side; EdgeBand below takes them by index, so a point put in ahead of
        // them would shift the band.
        Vector2[] full = faceted
            ?
            [
                new(0f, bottom), new(half - 0.2f, bottom), new(half, 0.85f), new(half, belt), new(half - 0.12f, glassTop), new(half - 0.55f, roof), new(0f, roof),
                new(-half + 0.55f, roof), new(-half + 0.12f, glassTop), new(-half, belt), new(-half, 0.85f), new(-half + 0.2f, bottom),
            ]
            :
            [
                new(0f, bottom), new(half - 0.1f, bottom), new(half, 0.9f), new(half, belt), new(half - 0.16f, glassTop), new(half - 0.6f, roof), new(0f, roof),
                new(-half + 0.6f, roof), new(-half + 0.16f, glassTop), new(-half, belt), new(-half, 0.9f), new(-half + 0.1f, bottom),
            ];

        // the tip: a low blade for the tiger, a tall ram for the armoured one
        Vector2[] small = faceted
            ?
            [
                new(0f, bottom + 0.1f), new(0.5f, bottom + 0.1f), new(0.7f, 0.8f), new(0.7f, 1.1f), new(0.6f, 1.35f), new(0.3f, 1.45f), new(0f, 1.45f),
                new(-0.3f, 1.45f), new(-0.6f, 1.35f), new(-0.7f, 1.1f), new(-0.7f, 0.8f), new(-0.5f, bottom + 0.1f),
            ]
            :
            [
                new(0f, bottom + 0.1f), new(0.95f, bottom + 0.1f), new(1.1f, 0.85f), new(1.1f, 1.0f), new(0.95f, 1.15f), new(0.5f, 1.22f), new(0f, 1.22f),
                new(-0.5f, 1.22f), new(-0.95f, 1.15f), new(-1.1f, 1.0f), new(-1.1f, 0.85f), new(-0.95f, bottom + 0.1f),
            ];
        Color32[] body = [l.Chassis, l.Second, l.Body, l.Glass, l.Roof, l.Roof, l.Roof, l.Roof, l.Glass, l.Body, l.Second, l.Chassis];
        Color32[] canopy = [l.Chassis, l.Second, l.Body, l.Glass, l.Glass, l.Glass, l.Glass, l.Glass, l.Glass, l.Body, l.Second, l.Chassis];

        float noseLen = noseEnd - tip;
        var nose = new List<LoftSection>();
        float[] ts = faceted ? new[] { 0f, 0.35f, 1f } : new[] { 0f, 0.18f, 0.42f, 0.7f, 1f };
        foreach (float t in ts)
        {
            // Both factors run from 0 at the tip to 1 at noseEnd, where the ring equals full. A
            // faceted nose rises in a straight line, at t = 0.35 by 0.35; the other rises early
            // and levels off, at t = 0.42 by about 0.66.
            nose.Add(new LoftSection(tip + (noseLen * t), CarKit.Blend(small, full, MathF.Sqrt(t), faceted ? t : t * (2f - t))));
        }

        // the body colour over the very tip, glass over the rest of the nose
        int canopyFrom = faceted ? 1 : 2;
        // Both lofts include ring canopyFrom, hence the + 1, so there is no gap where paint turns
        // to glass. That ring is t = 0.35 on the faceted nose and t = 0.42 on the other.
        m.Loft(nose.GetRange(0, canopyFrom + 1), body, true, false, l.Body);
        m.Loft(nose.GetRange(canopyFrom, nose.Count - canopyFrom), canopy, false, false);
        m.Loft(new[] { new LoftSection(noseEnd, full), new LoftSection(back, full) }, body, false, true, l.Body);
        CarKit.EdgeBand(m, full[3], full[4], 0.62f, 0.74f, noseEnd + 0.2f, back - 0.3f, CarKit.Lighter(l.Glass, 0.3f));

        foreach (float side in new[] { -1f, 1f })
        {
            var n = new Vector3(side, 0f, 0f);
            var along = new Vector3(0f, 0f, -side);
            float x = side * half;
            m.Decal(new Vector3(x, belt, (noseEnd + back) * 0.5f), n, along, back - noseEnd, 0.09f, l.Trim, 0.01f);
            if (s.TigerStripes)
            {
                CoachArt.Stripes(m, side, x, noseEnd + 0.2f, back - 0.3f, 0.95f, belt - 0.05f, l.Second);
            }
            else
            {
                // armour plates: a darker panel line and rivet strips
                m.Decal(new Vector3(x, 1.2f, (noseEnd + back) * 0.5f), n, along, back - noseEnd - 0.4f, 0.05f, l.Trim, 0.01f);
                // Strips stand 2.4 apart from 0.8 behind the nose and stop 0.5 short of the back:
                // a body 8 long gets them at 0.8, 3.2 and 5.6, one of 1.3 or less gets none.
                for (float z = noseEnd + 0.8f; z < back - 0.5f; z += 2.4f)
                {
                    m.Decal(new Vector3(x, 1.05f, z), n, along, 0.06f, 0.7f, WheelArt.Darker(l.Body), 0.012f);
                }
            }

            m.Text(c.Design.Name.ToUpperInvariant(), new Vector3(x, 0.72f, (noseEnd + back) * 0.5f), n, along, 0.2f, l.Trim, 0.03f);
            // Tiger stripes are painted in l.Second, so the number switches to the trim colour
            // there to stay readable.
            m.Text(l.Number, new Vector3(x, belt - 0.25f, noseEnd + 0.7f), n, along, 0.24f, s.TigerStripes ? l.Trim : l.Second, 0.03f);
        }

        CoachArt.RoofPanels(m, noseEnd + 0.3f, back - 0.4f, roof, 0.95f);
        if (s.Wings)
        {
            CoachArt.Wings(m, noseEnd + 0.8f, back - 1.0f, roof, half, l);

            // a crest on the ram nose
            m.Bar(new Vector3(0f, 1.46f, tip + 0.05f), new Vector3(0f, roof + 0.02f, noseEnd), 0.12f, l.Metal);
        }

        float lampY = faceted ? 1.0f : 0.95f;
        foreach (float sx in new[] { -0.45f, 0.45f })
        {
            var p = new Vector3(sx, lampY, tip - 0.01f);
            CarKit.Lens(art.Lamps, p, -Vector3.UnitZ, 0.1f, CarKit.HeadLampGlass);
        }

        m.Decal(new Vector3(0f, bottom + 0.3f, tip), -Vector3.UnitZ, Vector3.UnitX, 0.9f, 0.12f, l.Accent, 0.01f);

        float zf = TrainLayouts.CabFront(s, c.Length);
        CabLining(m, c, zf, 1.0f, 2.6f, 1.3f, [new(-1.22f, 1.22f, 1.62f, 2.52f)], 1.62f);
        // The far height follows the tip: its top is 1.45 when faceted and 1.22 otherwise, and
        // 1.33 and 1.12 keep the bonnet below it.
        Bonnet(m, zf, 1.57f, tip + 0.35f, faceted ? 1.33f : 1.12f, 1.3f, 0.6f, CarKit.Mix(l.Body, l.Chassis, 0.15f));
        AddLights(art, c);
    }

    /// <summary>
    /// The top of the nose as the driver sees it over the desk: from inside, the nose's own skin
    /// turns its back, so a surface facing up stands in for it, tucked just under the skin.
    /// </summary>
    private static void Bonnet(PartMesh m, float zCab, float yCab, float zTip, float yTip, float halfCab, float halfTip, Color32 color)
    {
        // The corners go round from the wide cab edge to the narrow tip edge, and UnitY turns the
        // quad upwards: facing down, it would be as invisible to the driver as the skin it
        // replaces.
        m.Quad(new Vector3(-halfCab, yCab, zCab), new Vector3(halfCab, yCab, zCab), new Vector3(halfTip, yTip, zTip), new Vector3(-halfTip, yTip, zTip), color, Vector3.UnitY);
    }

    /// <summary>The cab as the driver sees it: a lining with the windscreen open and a desk under it.</summary>
    private static void CabLining(PartMesh m, CarBrief c, float zf, float floor, float ceiling, float half, Opening[] front, float deskTop)
    {
        TrainLivery l = c.Livery;
        Color32 wall = new(70, 72, 78);
        // For a side wall the first two numbers are z, for the front wall they are x; the heights
        // follow. The ceiling has to be more than 0.25 above the desk top, or this window has no
        // height.
        Opening[] sides = [new(zf + 0.2f, zf + 1.1f, deskTop + 0.1f, ceiling - 0.15f)];
        CabInterior.Box(m, zf, zf + 3.0f, half, floor, ceiling, wall, new Color32(50, 50, 56), front, sides);
        CabInterior.Desk(m, zf, half - 0.05f, floor, deskTop, new Color32(48, 50, 58), l.Metal);
    }

    private static void AddLights(CarArt art, CarBrief c)
    {
        // The light source sits 0.8 ahead of the lens, since -Z is forward, so that the nose
        // doesn't stand in its way. The cab light likewise hangs 0.3 below its lamp point.
        Vector3 head = c.HeadLamp - new Vector3(0f, 0f, 0.8f);
        Vector3 cab = c.CabLamp;
        art.Lamps.Box(cab + new Vector3(0f, 0.08f, 0f), new Vector3(0.5f, 0.05f, 0.22f), new Color32(255, 226, 170));
        art.Lights.Add(new LampLight("HeadLight", head, CarKit.HeadLightColor, 28f, 1.6f));
        art.Lights.Add(new LampLight("CabLight", cab - new Vector3(0f, 0.3f, 0f), CarKit.CabLightColor, 4.5f, 0.9f));
    }

    /// <summary>A pantograph folded down on its insulators: diamond frame or a single arm, with its pan head across.</summary>
    internal static void Pantograph(PartMesh m, float z, float roof, bool singleArm, TrainLivery l, float facing)
    {
        var insulator = new Color32(236, 236, 228);
        Color32 frame = l.Metal;
        float y0 = roof + 0.28f;
        foreach (float sx in new[] { -0.55f, 0.55f })
        {
            foreach (float sz in new[] { -0.5f, 0.5f })
            {
                m.Cylinder(new Vector3(sx, roof - 0.02f, z + sz), new Vector3(sx, y0, z + sz), 0.07f, 6, insulator, false, true);
            }
        }

        m.Box(new Vector3(0f, y0 + 0.03f, z), new Vector3(1.3f, 0.06f, 1.15f), WheelArt.Darker(frame), true);
        float headY;
        if (singleArm)
        {
            // Facing sets which way the arm folds: with 1 the hinge is at z + 0.5 and the knee at
            // z - 0.75, with -1 the other way round. The diamond frame is symmetric in z and
            // ignores it.
            var hinge = new Vector3(0f, y0 + 0.08f, z + (facing * 0.5f));
            var knee = new Vector3(0f, y0 + 0.55f, z - (facing * 0.75f));
            var head = new Vector3(0f, y0 + 1.05f, z + (facing * 0.1f));
            foreach (float sx in new[] { -0.25f, 0.25f })
            {
                m.Bar(hinge + new Vector3(sx, 0f, 0f), knee + new Vector3(sx * 0.4f, 0f, 0f), 0.06f, frame);
            }

            m.Bar(knee, head, 0.05f, frame);
            headY = head.Y;
            m.Bar(new Vector3(-0.2f, headY - 0.05f, head.Z), new Vector3(0.2f, headY - 0.05f, head.Z), 0.04f, frame);
        }
        else
        {
            headY = y0 + 0.95f;
            foreach (float sx in new[] { -0.45f, 0.45f })
            {
                var low0 = new Vector3(sx, y0 + 0.08f, z - 0.55f);
                var low1 = new Vector3(sx, y0 + 0.08f, z + 0.55f);
                var mid0 = new Vector3(sx, y0 + 0.5f, z - 0.1f);
                var mid1 = new Vector3(sx, y0 + 0.5f, z + 0.1f);
                var top = new Vector3(sx * 0.8f, headY - 0.04f, z);
                // The lower bars cross: the one from z - 0.55 ends at z + 0.1 and its partner from
                // z + 0.55 at z - 0.1. From there the upper bars come together at the top, which
                // sx * 0.8 draws in from 0.45 to 0.36.
                m.Bar(low0, mid1, 0.05f, frame);
                m.Bar(low1, mid0, 0.05f, frame);
                m.Bar(mid1, top, 0.05f, frame);
                m.Bar(mid0, top, 0.05f, frame);
            }
        }

        // the pan head with its horns
        m.Box(new Vector3(0f, headY, z), new Vector3(1.5f, 0.06f, 0.16f), CarKit.Steel);
        foreach (float sx in new[] { -1f, 1f })
        {
            m.Bar(new Vector3(sx * 0.75f, headY, z), new Vector3(sx * 0.98f, headY - 0.2f, z), 0.05f, CarKit.Steel);
        }
    }
}
