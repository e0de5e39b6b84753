/*
 * Builds the body mesh, lamp glass and lights of a steam engine from its shape, livery and axle
 * layout. Build works out where the cab and smokebox begin and adds the running gear first; then a
 * streamlined engine gets one lofted Casing in place of the separate Boiler and Cab. The cab
 * lining and the lamps follow for both kinds. Forward is -Z, and heights count from the rail, so a
 * wheel's top is at twice its radius. Some dimensions, such as the cab's front windows, are
 * repeated between methods and have to be changed together.
 */
using System.Numerics;
using Engine.Render;
using RaptorRails.Content.Art;

namespace RaptorRails.Train.Art;

/// <summary>
/// Steam and coal engines: smokebox, boiler with bands, chimney and domes, cylinders, a cab with
/// its lining for the driver's view, buffer beam, lamps; a streamlined casing for the fast one.
/// </summary>
internal static class SteamEngineArt
{
    /// <summary>
    /// Height of the footplate's upper face, from which the cab floor, splashers, saddle and sand
    /// boxes are measured. BoilerY has to be above it, as the saddle fills the height between.
    /// </summary>
    public const float FootplateY = 1.5f;

    public static CarArt Build(CarBrief c)
    {
        SteamShape s = c.Design.Steam!;
        TrainLivery l = c.Livery;
        var art = new CarArt();
        PartMesh m = art.Body;
        float front = c.Front;
        float back = c.Back;
        float cabFront = back - s.CabLength;
        float smokeFront = front + 0.9f;
        float r = s.BoilerRadius;
        float by = s.BoilerY;

        Frames(m, c, s, cabFront);
        Cylinders(m, c, s);
        CarKit.Buffers(m, front, -1f, 1.05f, l, l.Accent);
        m.Box(new Vector3(0f, 1.05f, back - 0.25f), new Vector3(2.5f, 0.36f, 0.3f), l.Chassis);
        if (s.Cowcatcher)
        {
            Cowcatcher(m, front, l);
        }

        // Casing draws the cab's outer shell as well, so calling Cab too would put a second cab
        // inside it. CabLining depends on neither and runs for both.
        if (s.Streamlined)
        {
            Casing(m, c, s, cabFront);
        }
        else
        {
            Boiler(m, c, s, smokeFront, cabFront);
            Cab(m, c, s, cabFront);
        }

        CabLining(m, c, s, cabFront);
        Lamps(art, c, s, smokeFront);
        return art;
    }

    private static void Frames(PartMesh m, CarBrief c, SteamShape s, float cabFront)
    {
        TrainLivery l = c.Livery;
        float front = c.Front;
        float back = c.Back;

        // footplate: black top, a painted valance with a lining stripe
        m.Box(new Vector3(0f, FootplateY - 0.06f, ((front + 0.62f) + back) * 0.5f), new Vector3(2.8f, 0.12f, back - front - 0.62f), l.Chassis);
        foreach (float side in new[] { -1f, 1f })
        {
            var n = new Vector3(side, 0f, 0f);
            // The footplate starts 0.62 behind the front and runs to the back, so its middle is
            // shifted by half of that: front -5 and back 5 give a length of 9.38 centred on 0.31.
            // The valance has to use the same values as the footplate box above.
            float zMid = ((front + 0.62f) + back) * 0.5f;
            float len = back - front - 0.62f;
            m.Box(new Vector3(side * 1.38f, FootplateY - 0.2f, zMid), new Vector3(0.06f, 0.2f, len), s.Streamlined ? l.Chassis : l.Body);
            m.Decal(new Vector3(side * 1.41f, FootplateY - 0.2f, zMid), n, new Vector3(0f, 0f, -side), len - 0.1f, 0.05f, l.Trim, 0.01f);
        }

        // main frames seen between the spokes
        m.Box(new Vector3(0f, 0.95f, (front + 0.8f + back - 0.4f) * 0.5f), new Vector3(1.25f, 0.75f, back - front - 1.2f), WheelArt.Darker(l.Chassis), true);

        // splashers over the drivers that stand above the footplate
        foreach (TrainAxleLayout a in c.Axles)
        {
            // Radius 0.8 reaches 1.6, passes the footplate at 1.5 and gets a splasher up to 1.68;
            // radius 0.7 gives 1.44 and is passed over. The 0.04 also lets in wheels that stop
            // just below the plate. Streamlined engines get none, as the casing takes up that
            // space.
            if (!a.IsDriver || (a.Radius * 2f) + 0.04f < FootplateY || s.Streamlined)
            {
                continue;
            }

            foreach (float side in new[] { -1f, 1f })
            {
                float top = (a.Radius * 2f) + 0.08f;
                var zy = new Vector2[]
                {
                    new(a.Z - a.Radius - 0.05f, FootplateY), new(a.Z - (a.Radius * 0.6f), top), new(a.Z + (a.Radius * 0.6f), top), new(a.Z + a.Radius + 0.05f, FootplateY),
                };
                m.SideSlab(zy, side * 0.66f, side * 0.96f, l.Body, l.Body);
                m.Decal(new Vector3(side * 0.96f, (FootplateY + top) * 0.5f, a.Z), new Vector3(side, 0f, 0f), new Vector3(0f, 0f, -side), a.Radius * 1.2f, 0.04f, l.Trim, 0.005f);
            }
        }

        // sand boxes and a lubricator on the footplate, over the leading end of the drivers
        if (!s.Streamlined)
        {
            foreach (float side in new[] { -1f, 1f })
            {
                m.Box(new Vector3(side * 1.15f, FootplateY + 0.18f, cabFront - 0.4f), new Vector3(0.32f, 0.36f, 0.5f), l.Chassis, true);
            }
        }
    }

    private static void Cylinders(PartMesh m, CarBrief c, SteamShape s)
    {
        TrainLivery l = c.Livery;
        // Fallback for engines without leading wheels. Otherwise the cylinders sit at the mean
        // position of the undriven axles ahead of the car's origin, where Z is negative: axles at
        // -4.5 and -3.5 put them at -4.
        float lead = c.Front + 2.3f;
        float leadSum = 0f;
        int n = 0;
        foreach (TrainAxleLayout a in c.Axles)
        {
            if (!a.IsDriver && a.Z < 0f)
            {
                leadSum += a.Z;
                n++;
            }
        }

        if (n > 0)
        {
            lead = leadSum / n;
        }

        // Stands in when no axle is driven. The loop stops at the first driver in c.Axles, which
        // is the foremost one only while the list runs from front to back.
        float firstDriver = lead + 2f;
        foreach (TrainAxleLayout a in c.Axles)
        {
            if (a.IsDriver)
            {
                firstDriver = a.Z;
                break;
            }
        }

        foreach (float side in new[] { -1f, 1f })
        {
            float x = side * 1.12f;
            var cz0 = new Vector3(x, 0.95f, lead - 0.75f);
            var cz1 = new Vector3(x, 0.95f, lead + 0.75f);
            m.Cylinder(cz0, cz1, 0.34f, 10, l.Chassis);
            m.Cylinder(cz0 - new Vector3(0f, 0f, 0.06f), cz0 + new Vector3(0f, 0f, 0.06f), 0.37f, 10, l.Metal);
            m.Cylinder(cz1 - new Vector3(0f, 0f, 0.06f), cz1 + new Vector3(0f, 0f, 0.06f), 0.37f, 10, l.Metal);

            // valve chest on top, the piston rod and crosshead guide running back to the drivers
            m.Box(new Vector3(x * 0.92f, 1.38f, lead), new Vector3(0.5f, 0.3f, 1.3f), l.Chassis);
            float guideEnd = firstDriver - (s.DriverRadius * 0.6f);
            // The guide starts at the cylinder's rear end, lead + 0.75, and stops 0.6 of a
            // driver's radius ahead of the first driving axle. With lead -4, driver -1.5 and
            // radius 0.8 it ends at -1.98 and is 1.27 long. The check leaves out guides of 0.25 or
            // less, which would be stubs or have a negative length.
            if (guideEnd > lead + 1f)
            {
                m.Box(new Vector3(x * 0.95f, 0.98f, (lead + 0.75f + guideEnd) * 0.5f), new Vector3(0.06f, 0.08f, guideEnd - lead - 0.75f), CarKit.Steel);
                m.Box(new Vector3(x * 0.95f, 0.98f, guideEnd - 0.2f), new Vector3(0.12f, 0.26f, 0.3f), l.Metal);
            }
        }
    }

    private static void Boiler(PartMesh m, CarBrief c, SteamShape s, float smokeFront, float cabFront)
    {
        TrainLivery l = c.Livery;
        float r = s.BoilerRadius;
        float by = s.BoilerY;
        const int seg = 14;

        // saddle and smokebox
        m.Box(new Vector3(0f, (FootplateY + by) * 0.5f, smokeFront + 0.8f), new Vector3(1.1f, by - FootplateY, 1.1f), l.Chassis);
        float smokeBack = smokeFront + 1.55f;
        m.Cylinder(new Vector3(0f, by, smokeFront), new Vector3(0f, by, smokeBack), r + 0.06f, seg, l.Chassis, true, false);
        Color32 door = WheelArt.Darker(l.Chassis);
        m.Disc(new Vector3(0f, by, smokeFront - 0.02f), -Vector3.UnitZ, r * 0.78f, seg, door);
        m.Disc(new Vector3(0f, by, smokeFront - 0.05f), -Vector3.UnitZ, r * 0.12f, 6, l.Metal);
        m.Box(new Vector3(0f, by, smokeFront - 0.05f), new Vector3(r * 1.2f, 0.05f, 0.03f), l.Metal);

        // number plate on the smokebox door
        Vector3 plate = new(0f, by - (r * 0.5f), smokeFront - 0.06f);
        m.Decal(plate, -Vector3.UnitZ, -Vector3.UnitX, 0.2f + (l.Number.Length * 0.17f), 0.26f, l.Chassis, 0.005f);
        m.Text(l.Number, plate, -Vector3.UnitZ, -Vector3.UnitX, 0.17f, l.Metal, 0.012f);

        // boiler barrel and its bands
        m.Cylinder(new Vector3(0f, by, smokeBack), new Vector3(0f, by, cabFront), r, seg, l.Body, true, false);
        // At least 2, which also keeps a short boiler from causing a division by zero below. The
        // loop runs to i == bands and so draws one ring more: a barrel 5 long gives 3, hence 4
        // rings, about 1.63 apart. The 0.05 and 0.1 hold the end rings flush with the barrel's
        // ends.
        int bands = Math.Max(2, (int)((cabFront - smokeBack) / 1.4f));
        for (int i = 0; i <= bands; i++)
        {
            float z = smokeBack + 0.05f + ((cabFront - smokeBack - 0.1f) * i / bands);
            m.Cylinder(new Vector3(0f, by, z - 0.05f), new Vector3(0f, by, z + 0.05f), r + 0.025f, seg, l.Trim, false, false);
        }

        // hand rails along the boiler
        foreach (float side in new[] { -1f, 1f })
        {
            m.Box(new Vector3(side * (r + 0.08f), by + (r * 0.35f), (smokeBack + cabFront) * 0.5f), new Vector3(0.04f, 0.04f, cabFront - smokeBack), l.Metal);
        }

        // The chimney's foot is sunk to 0.75 of the radius above the boiler's axis, below the
        // curved top, so that no gap shows around it.
        Chimney(m, s, l, smokeFront + 0.75f, by + (r * 0.75f));

        // domes: steam dome mid-boiler, sand dome ahead of it
        float boilerTop = by + r;
        for (int i = 0; i < s.Domes; i++)
        {
            // A single dome goes in the middle. With more, the first is the narrower sand dome at
            // 0.3 of the barrel's length and the next stands at 0.62.
            float z = s.Domes == 1 ? (smokeBack + cabFront) * 0.5f : Mathx(smokeBack, cabFront, i == 0 ? 0.3f : 0.62f);
            float dr = i == 0 && s.Domes > 1 ? 0.3f : 0.38f;
            Color32 col = c.Design.Index == 0 ? l.Metal : l.Body;
            // Starting 0.15 below the crown covers the drop of the curved barrel at the dome's
            // edge: with a boiler radius of 0.8 and a dome of 0.38 the drop is about 0.1.
            m.Cylinder(new Vector3(0f, boilerTop - 0.15f, z), new Vector3(0f, boilerTop + 0.28f, z), dr, 10, col, false, false);
            m.Sphere(new Vector3(0f, boilerTop + 0.28f, z), dr, 10, 4, col, new Vector3(1f, 0.6f, 1f));
            if (col != l.Metal)
            {
                m.Cylinder(new Vector3(0f, boilerTop + 0.24f, z), new Vector3(0f, boilerTop + 0.31f, z), dr + 0.02f, 10, l.Metal, false, false);
            }
        }

        // safety valves and whistle by the cab
        m.Cylinder(new Vector3(0f, boilerTop - 0.05f, cabFront - 0.6f), new Vector3(0f, boilerTop + 0.22f, cabFront - 0.6f), 0.09f, 6, l.Metal, false, true);
        m.Cylinder(new Vector3(0.25f, boilerTop - 0.05f, cabFront - 0.35f), new Vector3(0.25f, boilerTop + 0.38f, cabFront - 0.35f), 0.05f, 6, l.Metal, false, true);

        if (s.Deflectors)
        {
            foreach (float side in new[] { -1f, 1f })
            {
                float x = side * (r + 0.42f);
                // Points are z and y: the front edge leans back by 0.4 on its way up from the
                // footplate. The plate stands 0.42 clear of the barrel and gets its thickness
                // outwards, so the stripe below goes on the outer face.
                var zy = new Vector2[]
                {
                    new(smokeFront - 0.15f, FootplateY), new(smokeFront + 0.25f, by + (r * 0.75f)), new(smokeFront + 1.9f, by + (r * 0.75f)), new(smokeFront + 1.9f, FootplateY),
                };
                m.SideSlab(zy, x, x + (side * 0.05f), l.Body, l.Body);
                m.Decal(new Vector3(x + (side * 0.05f), by - 0.15f, smokeFront + 1.0f), new Vector3(side, 0f, 0f), new Vector3(0f, 0f, -side), 1.5f, 0.05f, l.Trim, 0.005f);
            }
        }
    }

    private static float Mathx(float a, float b, float t) => a + ((b - a) * t);

    private static void Chimney(PartMesh m, SteamShape s, TrainLivery l, float z, float baseY)
    {
        // Only the foot follows the boiler; joints and rims are at fixed heights. So baseY has to
        // stay below the first joint, 3.95 for Capped, 3.55 for Balloon and 3.75 for Copper, or
        // the first cylinder turns upside down. The optional last argument is the radius at the
        // upper end, which makes the flares and tapers.
        switch (s.Chimney)
        {
            case ChimneyStyle.Capped:
                m.Cylinder(new Vector3(0f, baseY, z), new Vector3(0f, 3.95f, z), 0.26f, 10, l.Chassis, false, false);
                m.Cylinder(new Vector3(0f, 3.95f, z), new Vector3(0f, 4.25f, z), 0.3f, 10, l.Chassis, false, true, 0.42f);
                m.Cylinder(new Vector3(0f, 4.2f, z), new Vector3(0f, 4.27f, z), 0.44f, 10, l.Metal, false, true);
                break;
            case ChimneyStyle.Balloon:
                m.Cylinder(new Vector3(0f, baseY, z), new Vector3(0f, 3.55f, z), 0.28f, 10, l.Chassis, false, false);
                m.Cylinder(new Vector3(0f, 3.55f, z), new Vector3(0f, 4.2f, z), 0.3f, 10, l.Chassis, false, false, 0.66f);
                m.Cylinder(new Vector3(0f, 4.2f, z), new Vector3(0f, 4.32f, z), 0.68f, 10, l.Trim, false, true, 0.6f);
                m.Cylinder(new Vector3(0f, 3.5f, z), new Vector3(0f, 3.6f, z), 0.31f, 10, l.Trim, false, false);
                break;
            case ChimneyStyle.Copper:
                m.Cylinder(new Vector3(0f, baseY, z), new Vector3(0f, 3.75f, z), 0.3f, 10, l.Chassis, false, false, 0.27f);
                m.Cylinder(new Vector3(0f, 3.75f, z), new Vector3(0f, 3.95f, z), 0.29f, 10, l.Metal, false, true, 0.35f);
                break;
            default:
                break;
        }
    }

    private static void Cab(PartMesh m, CarBrief c, SteamShape s, float cabFront)
    {
        TrainLivery l = c.Livery;
        float back = c.Back;
        float roof = s.CabRoofY;
        const float half = 1.4f;
        float len = back - cabFront;
        float zMid = (cabFront + back) * 0.5f;

        // walls: the cab is a box open at the back to the tender
        m.Box(new Vector3(0f, (FootplateY + roof) * 0.5f, zMid), new Vector3(half * 2f, roof - FootplateY, len), l.Body, true);

        // arched roof with an overhang
        var arch = new Vector2[] { new(-1.55f, roof - 0.05f), new(-1.2f, roof + 0.18f), new(-0.5f, roof + 0.3f), new(0.5f, roof + 0.3f), new(1.2f, roof + 0.18f), new(1.55f, roof - 0.05f) };
        // The roof sticks out 0.2 in front, 0.25 behind and 0.15 at the sides. Its lower corners
        // lie 0.05 under the wall tops, so no gap shows between them.
        m.Prism(arch, cabFront - 0.2f, back + 0.25f, l.Roof);

        foreach (float side in new[] { -1f, 1f })
        {
            var n = new Vector3(side, 0f, 0f);
            var along = new Vector3(0f, 0f, -side);
            float x = side * half;

            // the opening the crew climbs through, a side window ahead of it
            m.Decal(new Vector3(x, FootplateY + 1.0f, back - 0.45f), n, along, 0.6f, 1.9f, CarKit.Interior, 0.01f);
            CarKit.WindowRow(m, side, x, cabFront + 0.2f, back - 0.9f, 1, roof - 0.75f, len - 1.35f, 0.75f, l.Glass, l.Trim);

            // lining panel and the number below the window
            float pz = cabFront + ((len - 0.8f) * 0.5f);
            m.Decal(new Vector3(x, FootplateY + 0.85f, pz), n, along, len - 1.2f, 0.9f, l.Trim, 0.01f);
            m.Decal(new Vector3(x, FootplateY + 0.85f, pz), n, along, len - 1.32f, 0.78f, l.Body, 0.015f);
            m.Text(l.Number, new Vector3(x, FootplateY + 0.85f, pz), n, along, 0.36f, l.Trim, 0.02f);
        }

        // spectacle windows in the front wall, beside the boiler
        foreach (float side in new[] { -1f, 1f })
        {
            // These panes cover x from 0.72 to 1.3 and heights roof - 1.15 to roof - 0.4, the same
            // numbers as the front openings in CabLining. Change both together, or the driver
            // looks out where no window is painted.
            m.Decal(new Vector3(side * 1.01f, roof - 0.775f, cabFront - 0.005f), -Vector3.UnitZ, Vector3.UnitX, 0.58f, 0.75f, l.Glass, 0.015f);
        }
    }

    /// <summary>The streamlined casing: a bullet nose sweeping up to the cab, skirts over the wheels, speed stripes.</summary>
    private static void Casing(PartMesh m, CarBrief c, SteamShape s, float cabFront)
    {
        TrainLivery l = c.Livery;
        float front = c.Front + 0.55f;
        float back = c.Back;
        float skirt = 1.15f;
        float casingTop = s.BoilerY + s.BoilerRadius + 0.15f;
        float roof = s.CabRoofY;
        var sections = new List<LoftSection>();
        float[] t = { 0f, 0.05f, 0.14f, 0.27f, 0.42f };
        float noseLen = 3.6f;
        foreach (float k in t)
        {
            float z = front + (k / 0.42f * noseLen);
            float f = k / 0.42f;
            // The square root gives a blunt nose: a third of the way back the half-width has
            // already grown from 0.35 to about 0.96 of its final 1.4. At f = 1 the ring equals
            // Section(1.4f, skirt, casingTop), so the straight part follows on without a step.
            float shape = MathF.Sqrt(f);
            sections.Add(new LoftSection(z, Section(0.35f + (1.05f * shape), skirt + (0.25f * (1f - f)), 1.5f + ((casingTop - 1.5f) * shape))));
        }

        // the casing rises to the cab roof and stays there
        sections.Add(new LoftSection(cabFront - 1.8f, Section(1.4f, skirt, casingTop)));
        // Rings have to run from front to back, so the one at cabFront - 1.8 must lie behind the
        // nose's end at front + 3.6. The top then climbs from casingTop to just over the roof
        // within those 1.8.
        sections.Add(new LoftSection(cabFront, Section(1.4f, skirt, roof + 0.1f)));
        sections.Add(new LoftSection(back, Section(1.4f, skirt, roof + 0.1f)));
        m.Loft(sections, SectionColors(l), true, true, l.Second);

        // a speed stripe along the flank, from where the nose ends to the cab's back
        Vector2[] straight = Section(1.4f, skirt, casingTop);
        // sections[4] is the last of the five nose rings, so this index has to follow any change
        // to t. Points 2 and 3 bound the body edge just above the skirt, and the stripe covers
        // 0.05 to 0.25 of it.
        CarKit.EdgeBand(m, straight[2], straight[3], 0.05f, 0.25f, sections[4].Z, back, l.Trim);

        // nose details: a slot of a chimney, a whistle and the headlamp bulge
        m.Decal(new Vector3(0f, casingTop + 0.01f, front + noseLen + 0.8f), Vector3.UnitY, Vector3.UnitX, 0.35f, 0.9f, CarKit.DarkGlass, 0.01f);

        foreach (float side in new[] { -1f, 1f })
        {
            var n = new Vector3(side, 0f, 0f);
            var along = new Vector3(0f, 0f, -side);
            float x = side * 1.4f;

            // cab windows and the number
            CarKit.WindowRow(m, side, x, cabFront + 0.25f, back - 0.6f, 1, roof - 0.65f, back - cabFront - 0.95f, 0.7f, l.Glass, l.Trim);
            m.Text(l.Number, new Vector3(x, 2.35f, (cabFront + back) * 0.5f), n, along, 0.32f, l.Second, 0.02f);
        }

        // the sloped windscreen face of the cab above the casing
        m.Decal(new Vector3(0f, roof - 0.35f, cabFront - 0.01f), -Vector3.UnitZ, Vector3.UnitX, 2.2f, 0.55f, l.Glass, 0.02f);
    }

    /// <summary>A casing cross-section: half-width w, skirt bottom, top; points in a loop.</summary>
    private static Vector2[] Section(float w, float bottom, float top)
    {
        // The twelve points start at the bottom middle, go up the +X side and come down the other.
        // SectionColors has one entry for each edge in this order, so a point added here needs a
        // colour there. With w = 1.4, bottom = 1.15 and top = 3.15 the flank is widest, 1.428, at
        // height 1.71.
        float h = top - bottom;
        return
        [
            new(0f, bottom),
            new(w, bottom),
            new(w * 1.02f, bottom + (h * 0.28f)),
            new(w * 0.98f, bottom + (h * 0.52f)),
            new(w * 0.84f, bottom + (h * 0.78f)),
            new(w * 0.5f, bottom + (h * 0.96f)),
            new(0f, top),
            new(-w * 0.5f, bottom + (h * 0.96f)),
            new(-w * 0.84f, bottom + (h * 0.78f)),
            new(-w * 0.98f, bottom + (h * 0.52f)),
            new(-w * 1.02f, bottom + (h * 0.28f)),
            new(-w, bottom),
        ];
    }

    /// <summary>Skirt in the second colour, a stripe of trim along the flank, the body above, a darker roof.</summary>
    private static Color32[] SectionColors(TrainLivery l) =>
    [
        l.Chassis, l.Second, l.Body, l.Body, l.Body, l.Roof, l.Roof, l.Body, l.Body, l.Body, l.Second, l.Chassis,
    ];

    private static void Cowcatcher(PartMesh m, float front, TrainLivery l)
    {
        var zy = new Vector2[] { new(front - 0.25f, 0.14f), new(front + 0.55f, 0.14f), new(front + 0.55f, 0.85f), new(front + 0.45f, 0.85f) };
        m.SideSlab(zy, -1.15f, 1.15f, l.Accent, WheelArt.Darker(l.Accent));
        for (int i = -3; i <= 3; i++)
        {
            // Seven bars 0.32 apart, from -0.96 to 0.96. Their centre, at height 0.5 and front +
            // 0.1, lies on the sloping face of the slab, so it has to follow any change to that
            // profile.
            m.Decal(new Vector3(i * 0.32f, 0.5f, front + 0.1f), Vector3.Normalize(new Vector3(0f, 0.4f, -0.9f)), Vector3.UnitX, 0.08f, 0.8f, l.Chassis, 0.01f);
        }
    }

    private static void CabLining(PartMesh m, CarBrief c, SteamShape s, float cabFront)
    {
        TrainLivery l = c.Livery;
        var wall = new Color32(104, 72, 48);
        float floor = FootplateY;
        float ceiling = s.CabRoofY - 0.05f;
        float back = c.Back - 0.1f;
        // The lining starts 0.06 behind the outer front wall, and its half-width is 1.34 to the
        // cab's 1.4, so the two skins don't coincide.
        float zf = cabFront + 0.06f;
        float winY0 = s.CabRoofY - 1.15f;
        float winY1 = s.CabRoofY - 0.4f;
        Opening[] front =
        [
            new(-1.3f, -0.72f, winY0, winY1),
            new(0.72f, 1.3f, winY0, winY1),
        ];
        // Here the first two numbers are z: a window, then the crew's doorway. The doorway ends at
        // back + 0.2, past the lining's own end at back + 0.1, so it is open right to the rear
        // edge.
        Opening[] sides =
        [
            new(cabFront + 0.25f, back - 0.85f, winY0, winY1),
            new(back - 0.75f, back + 0.2f, floor + 0.05f, ceiling - 0.2f),
        ];
        CabInterior.Box(m, zf, back + 0.1f, 1.34f, floor + 0.02f, ceiling, wall, new Color32(70, 60, 52), front, sides);

        // the boiler's back plate with its gauges and the fire-hole door
        var plate = new Vector3(0f, s.BoilerY, zf + 0.02f);
        // The plate faces the crew, towards +Z, and its details sit 0.02 in front of it. Their
        // offsets are fixed: the fire hole reaches 0.65 below the centre, so the boiler's radius
        // has to be about 0.69 or more for the plate to hold it.
        m.Disc(plate, Vector3.UnitZ, s.BoilerRadius * 0.95f, 12, l.Chassis);
        m.Disc(plate + new Vector3(0f, -0.45f, 0.02f), Vector3.UnitZ, 0.2f, 8, new Color32(255, 120, 30));
        m.Disc(plate + new Vector3(-0.3f, 0.35f, 0.02f), Vector3.UnitZ, 0.1f, 8, new Color32(240, 240, 230));
        m.Disc(plate + new Vector3(0.3f, 0.35f, 0.02f), Vector3.UnitZ, 0.1f, 8, new Color32(240, 240, 230));
        m.Box(new Vector3(-0.9f, floor + 0.55f, zf + 0.5f), new Vector3(0.45f, 0.1f, 0.45f), new Color32(120, 80, 50));
    }

    private static void Lamps(CarArt art, CarBrief c, SteamShape s, float smokeFront)
    {
        TrainLivery l = c.Livery;
        float front = c.Front;
        var fwd = -Vector3.UnitZ;
        Vector3 head;
        if (s.BoxLamp)
        {
            head = c.HeadLamp;
            // The box is 0.55 deep and centred 0.28 behind the lamp point, so its front face ends
            // just behind the lens.
            art.Body.Box(head + new Vector3(0f, 0f, 0.28f), new Vector3(0.6f, 0.55f, 0.55f), l.Chassis);
            art.Body.Box(head + new Vector3(0f, 0.31f, 0.28f), new Vector3(0.66f, 0.07f, 0.6f), l.Metal);
            CarKit.Lens(art.Lamps, head, fwd, 0.2f, CarKit.HeadLampGlass);
        }
        else if (s.Streamlined)
        {
            head = c.HeadLamp;
            CarKit.LampHousing(art.Body, head, fwd, 0.16f, l.Metal);
            CarKit.Lens(art.Lamps, head, fwd, 0.16f, CarKit.HeadLampGlass);
        }
        else
        {
            head = c.HeadLamp;
            CarKit.LampHousing(art.Body, head, fwd, 0.15f, l.Chassis);
            CarKit.Lens(art.Lamps, head, fwd, 0.15f, CarKit.HeadLampGlass);
        }

        // two marker lamps on the buffer beam
        foreach (float side in new[] { -1f, 1f })
        {
            var p = new Vector3(side * 0.55f, 1.42f, front + 0.52f);
            CarKit.LampHousing(art.Body, p, fwd, 0.09f, l.Chassis);
            CarKit.Lens(art.Lamps, p, fwd, 0.09f, CarKit.HeadLampGlass);
        }

        // the cab's lamp under the roof, seen through the windows
        Vector3 cab = c.CabLamp;
        art.Lamps.Box(cab, new Vector3(0.3f, 0.08f, 0.3f), new Color32(255, 210, 140));
        // The source is 0.8 ahead of the lens so that the engine's own front isn't in its way.
        // Names, colours and the last two values are the same as in ModernEngineArt, so both kinds
        // of engine are lit alike.
        art.Lights.Add(new LampLight("HeadLight", head + new Vector3(0f, 0f, -0.8f), CarKit.HeadLightColor, 28f, 1.6f));
        art.Lights.Add(new LampLight("CabLight", cab - new Vector3(0f, 0.4f, 0f), CarKit.CabLightColor, 4.5f, 0.9f));
    }
}
