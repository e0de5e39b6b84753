/*
 * Turns a loaded level into one picture, with the land on the left and the legend on the right.
 * Draw first finds the land's bounds and from them one scale and offset, which its local helpers
 * share to turn track places and world points into pixels. It then paints in layers, from rivers
 * and zones up to lines, stations, encounters, cameras and the start, and what is painted later
 * covers what came before. DrawLegend comes last and repeats the colours and shapes by hand, so a
 * changed mark must be changed there too.
 */
using System.Globalization;
using System.Numerics;
using RaptorRails.Core;
using RaptorRails.Level.Format;
using RaptorRails.Track;

namespace RaptorRails.Tools;

/// <summary>What <c>--level-map</c> asked for: the level and the picture's file.</summary>
public sealed record LevelMapRequest(Host.LevelChoice Level, string Output);

/// <summary>
/// Draws a level file from above for its authors, north (-Z, where a train setting out at heading 0
/// goes) up: the line (the train's chains dark, other lines
/// dashed), rivers, bridges and cuttings, stations with their platforms and stop zones, road
/// blockers, speed signs, horn zones and crossings, switch windows, signals with their AI trains'
/// paths, camera zones and anchors, instructions, obstacles and respawn points, every dinosaur by
/// behaviour with its volumes and paths, and rocks with their falls; a legend on the right.
/// </summary>
public static class LevelMap
{
    /// <summary>Pixels of the longer side of the drawn land.</summary>
    public const int LandPixels = 1400;

    /// <summary>
    /// Pixels left free on each side of the land, which gives marks, labels and paths that reach
    /// past the bounds some room.
    /// </summary>
    private const int Margin = 70;
    /// <summary>
    /// Pixels added to the right of the land, so the legend takes nothing from the map's own width.
    /// </summary>
    private const int LegendWidth = 300;

    private static readonly MapColor ForestGround = new(86, 122, 70);
    private static readonly MapColor LavaGround = new(52, 44, 42);
    private static readonly MapColor Rail = new(40, 30, 24);
    private static readonly MapColor RailCore = new(170, 160, 150);
    private static readonly MapColor OtherLine = new(200, 200, 200, 190);
    private static readonly MapColor Water = new(70, 130, 200);
    private static readonly MapColor Bridge = new(140, 96, 52);
    private static readonly MapColor Cutting = new(120, 118, 112, 220);
    /// <summary>
    /// Partly transparent, as are the other zone colours, so zones that overlap can still be told
    /// apart.
    /// </summary>
    private static readonly MapColor HornZone = new(255, 150, 30, 110);
    private static readonly MapColor Road = new(90, 90, 90, 230);
    private static readonly MapColor CameraZone = new(170, 90, 230, 100);
    private static readonly MapColor Camera = new(200, 120, 255);
    private static readonly MapColor SwitchWindow = new(40, 220, 230, 120);
    private static readonly MapColor StopZone = new(255, 230, 60, 200);
    private static readonly MapColor Platform = new(220, 220, 215);
    private static readonly MapColor Blocker = new(230, 40, 40);
    private static readonly MapColor SignRing = new(220, 30, 30);
    private static readonly MapColor White = new(255, 255, 255);
    /// <summary>
    /// Also the colour of the AI trains' paths, so a change here alters both.
    /// </summary>
    private static readonly MapColor Signal = new(255, 60, 60);
    private static readonly MapColor Alert = new(255, 210, 0);
    private static readonly MapColor Instruction = new(255, 90, 200);
    /// <summary>
    /// Serves as the dark rim or ring of dinosaurs, landmarks, respawn points and the start, and as
    /// the digits on speed signs, so it must stay dark against their colours.
    /// </summary>
    private static readonly MapColor Obstacle = new(20, 20, 20);
    private static readonly MapColor Respawn = new(255, 255, 255);
    private static readonly MapColor RockColor = new(150, 110, 80);
    private static readonly MapColor Roamer = new(180, 230, 150);
    private static readonly MapColor Crosser = new(255, 160, 40);
    private static readonly MapColor HornDino = new(255, 240, 80);
    private static readonly MapColor Fighter = new(255, 70, 70);
    private static readonly MapColor Chaser = new(160, 0, 0);
    private static readonly MapColor Fleer = new(255, 150, 200);
    private static readonly MapColor Flyer = new(120, 200, 255);
    private static readonly MapColor Landmark = new(240, 225, 190);

    /// <summary>
    /// Needs a level whose track names and places resolve: only the bands skip an unknown chain,
    /// while the other marks look their chain up directly.
    /// </summary>
    public static MapImage Draw(LoadedLevel level)
    {
        LevelFile d = level.Data;
        TrackNetwork net = level.Track;

        // the land's bounds: every line and everything placed beside it
        var all = new List<Vector3>();
        foreach (TrackChain c in net.Chains)
        {
            foreach (Vector3 p in c.Points)
            {
                all.Add(p);
            }
        }

        // Only the place where a dinosaur stands widens the bounds. Its targets and paths do not,
        // nor do the cameras, so those may run into the margin or beyond it.
        foreach (DinosaurDef dino in d.Dinosaurs)
        {
            all.Add(net.Resolve(dino.Place));
        }

        foreach (RockDef r in d.Rocks)
        {
            all.Add(net.Resolve(r.Place));
        }

        // Min and Max throw on an empty list, so the level must have at least one track point or
        // placed creature or rock.
        float minX = all.Min(p => p.X), maxX = all.Max(p => p.X);
        float minZ = all.Min(p => p.Z), maxZ = all.Max(p => p.Z);
        // The floor of 100 m keeps a very small level from being blown up, and keeps the division
        // below away from zero.
        float span = MathF.Max(MathF.Max(maxX - minX, maxZ - minZ), 100f);
        // One scale for both directions keeps angles and shapes true. A land 2800 m long gets 0.5
        // pixels for each metre.
        float scale = LandPixels / span;
        // At 0.5 pixels a metre, a land 1000 m wide takes 500 pixels plus two margins, 640 in all.
        int landW = (int)MathF.Ceiling((maxX - minX) * scale) + (2 * Margin);
        int landH = (int)MathF.Ceiling((maxZ - minZ) * scale) + (2 * Margin);
        // A narrow land still gets 760 pixels, so the 640 of the example lead to a picture 1060
        // pixels wide with the legend.
        int width = Math.Max(landW, 760) + LegendWidth;
        int height = Math.Max(landH, 620);
        var img = new MapImage(width, height, d.Theme == LevelCatalog.LavaTheme ? LavaGround : ForestGround);
        // Centres a land narrower than the minimum: for 640 pixels in 760 the offset is 70 + 60 =
        // 130. The next line does the same for the height.
        float offX = Margin + ((Math.Max(landW, 760) - landW) * 0.5f);
        float offY = Margin + ((height - landH) * 0.5f);
        // Height is dropped. Z grows down the picture just as pixel rows do, so -Z comes out at
        // the top without a flip.
        Vector2 P(Vector3 w) => new(offX + ((w.X - minX) * scale), offY + ((w.Z - minZ) * scale));
        // Positions beyond either end of the chain are drawn at that end. A negative right means
        // the left side of the line. The chain must exist.
        Vector2 At(string chain, float at, float right = 0f) => P(net[chain].OffsetAt(Math.Clamp(at, 0f, net[chain].Length), right, 0f));
        // At least one pixel, so a narrow thing does not vanish on a large map.
        float Px(float metres) => MathF.Max(1f, metres * scale);
        var reachable = new HashSet<string>(net.Reachable(d.Start.Chain).Select(c => c.Name), StringComparer.Ordinal);

        // Paints a stretch of a chain as short straight pieces that follow its curves, shifted
        // sideways by the given metres.
        void Band(TrackRange r, float right, float metresWide, MapColor c, float minPx = 3f)
        {
            if (!net.TryGetChain(r.Chain, out TrackChain chain))
            {
                return;
            }

            // At 0.5 pixels a metre, a 16 m horn zone would be 8 pixels wide; its minimum of 12
            // wins.
            float w = MathF.Max(minPx, Px(metresWide));
            Vector2 prev = At(r.Chain, r.From, right);
            // Steps of 4 m, with the last one cut to the range's end: a range from 10 to 19 is
            // drawn to 14, 18 and 19. The loop leaves from inside, so the last piece is drawn
            // before it stops; an empty or reversed range ends after one piece.
            for (float s = r.From + 4f; ; s += 4f)
            {
                float here = MathF.Min(s, r.To);
                Vector2 p = At(chain.Name, here, right);
                img.Line(prev.X, prev.Y, p.X, p.Y, w, c);
                prev = p;
                if (here >= r.To)
                {
                    break;
                }
            }
        }

        // Draws a straight strip centred on the line. The angle is measured from the direction of
        // travel: 0 runs along the track and 90 squarely across it.
        void Across(string chain, float at, float angle, float length, float metresWide, MapColor c)
        {
            TrackPose pose = net.PoseAt(chain, Math.Clamp(at, 0f, net[chain].Length));
            Vector3 fwd = pose.Forward;
            // A quarter turn of the direction in the ground plane: heading towards -Z gives +X,
            // the right-hand side. Taking only X and Z keeps it level on a slope.
            Vector3 side = Vector3.Normalize(new Vector3(-fwd.Z, 0f, fwd.X));
            float a = angle * MathF.PI / 180f;
            Vector3 dir = (fwd * MathF.Cos(a)) + (side * MathF.Sin(a));
            Vector2 p0 = P(pose.Position - (dir * length * 0.5f));
            Vector2 p1 = P(pose.Position + (dir * length * 0.5f));
            img.Line(p0.X, p0.Y, p1.X, p1.Y, MathF.Max(3f, Px(metresWide)), c);
        }

        // The size is measured from the centre, so the default of 6 gives a cross 12 pixels wide.
        void Mark(string chain, float at, MapColor c, float size = 6f)
        {
            Vector2 p = At(chain, at);
            img.Line(p.X - size, p.Y - size, p.X + size, p.Y + size, 3f, c);
            img.Line(p.X - size, p.Y + size, p.X + size, p.Y - size, 3f, c);
        }

        // Starts 8 pixels to the right of the point, to clear its mark, and is centred on it in
        // height.
        void Label(Vector2 p, string text, MapColor c, int s = 2)
        {
            img.Text(p.X + 8f, p.Y - (MapFont.Height * s * 0.5f), text, s, c);
        }

        // the land: rivers, cuttings, bridges
        foreach (RiverDef river in d.Scenery.Rivers)
        {
            Across(river.Crossing.Chain, river.Crossing.At, river.Angle, 700f, river.Width, Water);
        }

        foreach (CuttingDef cut in d.Scenery.Cuttings)
        {
            if (cut.Left)
            {
                // The left wall, 9 m from the line; the right wall below has the same offset with
                // the other sign.
                Band(cut.Range, -9f, 5f, Cutting);
            }

            if (cut.Right)
            {
                Band(cut.Range, 9f, 5f, Cutting);
            }
        }

        foreach (TrackRange b in d.Scenery.Bridges)
        {
            Band(b, 0f, 12f, Bridge, 12f);
        }

        // zones along the line
        foreach (HornZoneDef z in d.HornZones)
        {
            Band(z.Range, 0f, 16f, HornZone, 12f);
            // The crossing's position is read on the zone's own chain, and the road is drawn only
            // when there is one.
            if (z.Crossing is { } x)
            {
                Across(z.Range.Chain, x.At, x.Angle, 220f, x.RoadWidth, Road);
            }
        }

        foreach (CameraZoneDef z in d.CameraZones)
        {
            // Horn zones, camera zones and switch windows are 16, 22 and 12 m wide. Where they
            // overlap, the later window still leaves the edges of the wider zones in sight.
            Band(z.Range, 0f, 22f, CameraZone, 16f);
        }

        foreach (SwitchDef sw in d.Switches)
        {
            Band(new TrackRange(sw.Chain, sw.Window.From, sw.Window.To), 0f, 12f, SwitchWindow, 10f);
        }

        // the lines: the train's dark, the others dashed
        foreach (TrackChain c in net.Chains)
        {
            ReadOnlySpan<Vector3> pts = c.Points;
            bool mine = reachable.Contains(c.Name);
            // Each piece joins a point to the one before it, so the count starts at 1 and a chain
            // of a single point draws nothing.
            for (int i = 1; i < pts.Length; i++)
            {
                Vector2 a = P(pts[i - 1]);
                Vector2 b = P(pts[i]);
                if (mine)
                {
                    img.Line(a.X, a.Y, b.X, b.Y, 5f, Rail);
                }
                else if ((int)(c.Distances[i] / 15f) % 2 == 0)
                {
                    // Distance along the chain decides the dashes: pieces ending within 0-15 m are
                    // drawn, those within 15-30 m left out, and so on by turns.
                    img.Line(a.X, a.Y, b.X, b.Y, 3f, OtherLine);
                }
            }

            // A second pass over the whole chain: drawn in the first loop, the light core would be
            // partly covered by the wider dark piece that follows.
            if (mine)
            {
                for (int i = 1; i < pts.Length; i++)
                {
                    Vector2 a = P(pts[i - 1]);
                    Vector2 b = P(pts[i]);
                    img.Line(a.X, a.Y, b.X, b.Y, 1.5f, RailCore);
                }
            }
        }

        // stations: the platform on its side, the stop zone on the line, the name
        foreach (StationDef s in d.Stations)
        {
            float side = s.Side == Side.Left ? -1f : 1f;
            // The stop zone is centred on the station's position. At 500 m with a stop length of
            // 40 it runs from 480 to 520 m.
            float stopEnd = s.At + (s.StopLength * 0.5f);
            // The platform ends 10 m past the stop zone and reaches back by its length: 100 m of
            // platform cover 430 to 530 m in the same example. It is cut off at the chain's start.
            Band(new TrackRange(s.Chain, MathF.Max(0f, stopEnd + 10f - s.PlatformLength), stopEnd + 10f), side * 6f, 5f, Platform, 5f);
            Band(new TrackRange(s.Chain, s.At - (s.StopLength * 0.5f), stopEnd), 0f, 8f, StopZone, 8f);
            Vector2 p = At(s.Chain, s.At, side * 16f);
            string name = s.Name + (s.Last ? " (LAST)" : "");
            // For a platform on the left, the name is moved back by its own width and ends 8
            // pixels before the point; otherwise it starts 8 pixels after it.
            float x = side < 0 ? p.X - MapImage.TextWidth(name, 2) - 16f : p.X;
            img.Text(x + 8f, p.Y - 7f, name, 2, White);
        }

        foreach (RoadBlockerDef b in d.RoadBlockers)
        {
            Across(b.Chain, b.At, 90f, 14f, 3f, Blocker);
        }

        foreach (SpeedSignDef sign in d.SpeedSigns)
        {
            Vector2 p = At(sign.Chain, sign.At, (sign.Side == Side.Left ? -1f : 1f) * 10f);
            img.Disc(p.X, p.Y, 9f, White);
            img.Ring(p.X, p.Y, 9f, 3f, SignRing);
            string limit = sign.Limit.ToString(CultureInfo.InvariantCulture);
            // Half the text's width is taken off to centre the number on the sign.
            img.Text(p.X - (MapImage.TextWidth(limit, 1) * 0.5f) + 0.5f, p.Y - 3f, limit, 1, Obstacle, outline: false);
        }

        foreach (SignalDef sig in d.Signals)
        {
            // The alert cross lies on the line where the warning comes, the signal's disc beside
            // it at the signal's own position.
            Mark(sig.Chain, sig.AlertAt, Alert);
            Vector2 post = At(sig.Chain, sig.At, (sig.Side == Side.Left ? -1f : 1f) * 6f);
            img.Disc(post.X, post.Y, 7f, Signal);
            Label(post, sig.Name, Signal);
            // Passes only when the signal has traffic and that traffic has a train, so other
            // signals get no path.
            if (sig.Traffic?.Train is { } train)
            {
                List<Vector3> path = net.Resolve(train.Path);
                for (int i = 1; i < path.Count; i++)
                {
                    Vector2 a = P(path[i - 1]);
                    Vector2 b = P(path[i]);
                    img.Line(a.X, a.Y, b.X, b.Y, 3f, Signal.WithAlpha(200));
                }
            }
        }

        foreach (InstructionDef ins in d.Instructions)
        {
            Vector2 p = At(ins.Chain, ins.At, -8f);
            img.FillRect(p.X - 4f, p.Y - 4f, p.X + 4f, p.Y + 4f, Instruction);
        }

        foreach (ObstacleDef o in d.Obstacles)
        {
            Vector2 p = P(net.Resolve(o.Place));
            img.FillRect(p.X - 6f, p.Y - 6f, p.X + 6f, p.Y + 6f, Obstacle);
            if (o.Respawn is TrackRef r)
            {
                RespawnMark(img, At(r.Chain, r.At));
            }
        }

        // encounters
        foreach (RockDef r in d.Rocks)
        {
            Mark(r.Trigger.Chain, r.Trigger.At, RockColor);
            Vector2 prev = P(net.Resolve(r.Place));
            // The rock's size serves as the disc's radius, but never less than 5 pixels: a 4 m
            // rock at 0.5 pixels a metre is drawn with 5, not 2.
            img.Disc(prev.X, prev.Y, MathF.Max(5f, Px(r.Size)), RockColor);
            foreach (Place q in r.Path)
            {
                Vector2 p = P(net.Resolve(q));
                img.Line(prev.X, prev.Y, p.X, p.Y, 2f, RockColor);
                prev = p;
            }

            // By now prev is the path's last point, or the rock's own place if the path is empty.
            // The smaller disc marks where it comes to rest.
            img.Disc(prev.X, prev.Y, MathF.Max(4f, Px(r.Size * 0.5f)), RockColor);
            if (r.Respawn is TrackRef back)
            {
                RespawnMark(img, At(back.Chain, back.At));
            }
        }

        foreach (DinosaurDef dino in d.Dinosaurs)
        {
            MapColor c = ColourOf(dino);
            Vector2 at = P(net.Resolve(dino.Place));
            // A band runs along a single chain, so a chase that ends on another chain shows only
            // its two crosses.
            if (dino.Behaviour == DinoBehaviour.Chase && dino.Trigger is TrackRef go && dino.EndTrigger is TrackRef stop && go.Chain == stop.Chain)
            {
                Band(new TrackRange(go.Chain, go.At, stop.At), 0f, 6f, Chaser.WithAlpha(150), 5f);
            }

            if (dino.Trigger is TrackRef t)
            {
                Mark(t.Chain, t.At, c);
            }

            if (dino.EndTrigger is TrackRef e)
            {
                // The larger cross tells the end volume from the start volume.
                Mark(e.Chain, e.At, c, 9f);
            }

            Vector2 prev = at;
            // Joins the place, the target and the end in that order and skips whichever is
            // missing, so with no target the line goes straight to the end.
            foreach (Place? q in new[] { dino.Target, dino.End })
            {
                if (q is Place place)
                {
                    Vector2 p = P(net.Resolve(place));
                    img.Line(prev.X, prev.Y, p.X, p.Y, 2f, c.WithAlpha(220));
                    prev = p;
                }
            }

            if (dino.Path != null)
            {
                // The path starts again from the dinosaur's place, not from the target or end
                // reached above.
                prev = at;
                foreach (Vector3 w in net.Resolve(dino.Path))
                {
                    Vector2 p = P(w);
                    img.Line(prev.X, prev.Y, p.X, p.Y, 2f, c.WithAlpha(200));
                    prev = p;
                }
            }

            // The dark disc is 1.5 pixels larger in radius and stays visible as a rim, which sets
            // the dinosaur off from ground and bands.
            img.Disc(at.X, at.Y, 7f, Obstacle);
            img.Disc(at.X, at.Y, 5.5f, c);
            // Roamers are left unnamed, which keeps the map readable where many of them graze.
            if (dino.Behaviour != DinoBehaviour.Roam)
            {
                Label(at, dino.Name, c);
            }
        }

        foreach (LandmarkDef l in d.Scenery.Landmarks)
        {
            Vector2 p = P(net.Resolve(l.Place));
            img.FillRect(p.X - 7f, p.Y - 7f, p.X + 7f, p.Y + 7f, Obstacle);
            img.FillRect(p.X - 5f, p.Y - 5f, p.X + 5f, p.Y + 5f, Landmark);
            // The kind's number is the index into the names, so the two must keep the same order
            // and length.
            Label(p, LandmarkDef.KindNames[(int)l.Kind], Landmark, 1);
        }

        // cameras: the eye and the way it looks
        foreach (KeyValuePair<string, CameraPoseDef> cam in d.Cameras)
        {
            (Vector3 eye, Quaternion rot) = net.Resolve(cam.Value);
            Vector2 p = P(eye);
            // The camera looks along its own -Z axis, turned here into the world's directions.
            Vector3 look = Vector3.Transform(-Vector3.UnitZ, rot);
            // Flattened to the ground and drawn 40 m long whatever the tilt. The tiny push along X
            // keeps a camera that looks straight down from normalizing a zero vector, which would
            // give no usable number.
            Vector2 q = P(eye + (Vector3.Normalize(new Vector3(look.X, 0f, look.Z) + new Vector3(1e-4f, 0f, 0f)) * 40f));
            img.Line(p.X, p.Y, q.X, q.Y, 2f, Camera);
            img.Disc(p.X, p.Y, 5f, Camera);
            Label(p, cam.Key, Camera, 1);
        }

        // Painted after all the map's other marks, so nothing but the legend can hide where the
        // train sets out.
        Vector2 start = At(d.Start.Chain, d.Start.At);
        img.Disc(start.X, start.Y, 8f, White);
        img.Ring(start.X, start.Y, 8f, 2f, Obstacle);
        Label(start, "START", White);

        // Comes last so that its panel covers whatever ran past the land's right edge. The 10
        // pixels are the panel's inner space, which DrawLegend takes off again for the background.
        DrawLegend(img, d, level, width - LegendWidth + 10);
        return img;
    }

    /// <summary>
    /// A dark square under a smaller white one, shared by obstacles, rocks and the legend so that
    /// the mark looks the same in all three.
    /// </summary>
    private static void RespawnMark(MapImage img, Vector2 p)
    {
        img.FillRect(p.X - 5f, p.Y - 5f, p.X + 5f, p.Y + 5f, Obstacle);
        img.FillRect(p.X - 3.5f, p.Y - 3.5f, p.X + 3.5f, p.Y + 3.5f, Respawn);
    }

    /// <summary>
    /// The kind is asked before the behaviour, so a Ptera keeps the flyer's colour whatever it
    /// does. Behaviours without a case get the roamer's colour.
    /// </summary>
    private static MapColor ColourOf(DinosaurDef d) => d.Kind == DinoKind.Ptera ? Flyer : d.Behaviour switch
    {
        DinoBehaviour.Cross => Crosser,
        DinoBehaviour.HornFlee => HornDino,
        DinoBehaviour.Fight => Fighter,
        DinoBehaviour.Chase => Chaser,
        DinoBehaviour.Flee => Fleer,
        _ => Roamer,
    };

    private static void DrawLegend(MapImage img, LevelFile d, LoadedLevel level, int x)
    {
        img.FillRect(x - 10, 0, img.Width, img.Height, new MapColor(24, 24, 28, 235));
        // The top of the next line of text. It moves down after each entry, so a new entry must
        // add its own height.
        int y = 20;
        string theme = LevelCatalog.ThemeName(d.Theme).ToUpperInvariant();
        img.Text(x, y, $"{theme} {d.Level.ToString(CultureInfo.InvariantCulture)}", 3, White);
        y += 30;
        img.Text(x, y, d.Name ?? d.FileName, 2, White);
        y += 22;
        // The route from the start to the last station, which needs at least one station. If no
        // way leads there, it prints 0.0 KM; a route of 12340 m prints 12.3 KM.
        float metres = level.Track.RouteDistance(d.Start, new TrackRef(d.Stations[^1].Chain, d.Stations[^1].At)) ?? 0f;
        img.Text(x, y, $"{(metres / 1000f).ToString("0.0", CultureInfo.InvariantCulture)} KM, {d.Stations.Count.ToString(CultureInfo.InvariantCulture)} STOPS", 2, White);
        y += 20;
        img.Text(x, y, "TIMES " + string.Join(" ", d.SegmentTimes.Select(t => t.ToString(CultureInfo.InvariantCulture))) + " S", 2, White);
        y += 20;
        img.Text(x, y, $"MAX XP {d.MaxXp.ToString(CultureInfo.InvariantCulture)}", 2, White);
        y += 34;

        (string Text, Action<int, int> Icon)[] rows =
        {
            ("START", (a, b) => img.Disc(a, b, 7f, White)),
            ("STATION STOP", (a, b) => img.FillRect(a - 8, b - 4, a + 8, b + 4, StopZone)),
            ("PLATFORM", (a, b) => img.FillRect(a - 8, b - 3, a + 8, b + 3, Platform)),
            ("ROAD BLOCKER", (a, b) => img.FillRect(a - 2, b - 7, a + 2, b + 7, Blocker)),
            ("SPEED SIGN", (a, b) => { img.Disc(a, b, 7f, White); img.Ring(a, b, 7f, 3f, SignRing); }),
            ("HORN ZONE, ROAD", (a, b) => { img.FillRect(a - 8, b - 6, a + 8, b + 6, HornZone); img.FillRect(a - 2, b - 8, a + 2, b + 8, Road); }),
            ("SWITCH WINDOW", (a, b) => img.FillRect(a - 8, b - 5, a + 8, b + 5, SwitchWindow)),
            ("SIGNAL, ALERT", (a, b) => { img.Disc(a - 4, b, 5f, Signal); img.Disc(a + 6, b, 3f, Alert); }),
            ("AI TRAIN PATH", (a, b) => img.Line(a - 8, b, a + 8, b, 3f, Signal)),
            ("OTHER LINE", (a, b) => img.Line(a - 8, b, a + 8, b, 3f, OtherLine)),
            ("CAMERA ZONE", (a, b) => img.FillRect(a - 8, b - 6, a + 8, b + 6, CameraZone)),
            ("CAMERA", (a, b) => img.Disc(a, b, 5f, Camera)),
            ("INSTRUCTION", (a, b) => img.FillRect(a - 4, b - 4, a + 4, b + 4, Instruction)),
            ("OBSTACLE", (a, b) => img.FillRect(a - 6, b - 6, a + 6, b + 6, Obstacle)),
            ("RESPAWN POINT", (a, b) => RespawnMark(img, new Vector2(a, b))),
            ("BRIDGE", (a, b) => img.FillRect(a - 8, b - 4, a + 8, b + 4, Bridge)),
            ("RIVER", (a, b) => img.FillRect(a - 8, b - 4, a + 8, b + 4, Water)),
            ("CUTTING", (a, b) => img.FillRect(a - 8, b - 3, a + 8, b + 3, Cutting)),
            ("LANDMARK", (a, b) => img.FillRect(a - 5, b - 5, a + 5, b + 5, Landmark)),
            ("VOLUME (X)", (a, b) => { img.Line(a - 5, b - 5, a + 5, b + 5, 3f, White); img.Line(a - 5, b + 5, a + 5, b - 5, 3f, White); }),
            ("DINO ON LINE (HORN)", (a, b) => img.Disc(a, b, 6f, HornDino)),
            ("CROSSING DINO", (a, b) => img.Disc(a, b, 6f, Crosser)),
            ("FIGHTER", (a, b) => img.Disc(a, b, 6f, Fighter)),
            ("CHASER, CHASE", (a, b) => { img.FillRect(a - 8, b - 3, a + 8, b + 3, Chaser.WithAlpha(150)); img.Disc(a, b, 6f, Chaser); }),
            ("FLEEING DINO", (a, b) => img.Disc(a, b, 6f, Fleer)),
            ("PTEROSAUR", (a, b) => img.Disc(a, b, 6f, Flyer)),
            ("GRAZER, WATCHER", (a, b) => img.Disc(a, b, 6f, Roamer)),
            ("ROCK FALL", (a, b) => img.Disc(a, b, 6f, RockColor)),
        };
        // The rows start at 146 pixels and are 21 apart, in the order of the list above.
        foreach ((string text, Action<int, int> icon) in rows)
        {
            // Ends the list where the next row would run off the picture. At the least height of
            // 620 pixels 22 rows fit; all 28 need at least 733, so the rows that matter most
            // belong at the top.
            if (y > img.Height - 20)
            {
                break;
            }

            // Icons are drawn around their centre and text from its top, so the 7 pixels bring the
            // two level.
            icon(x + 10, y + 7);
            img.Text(x + 28, y, text, 2, White, outline: false);
            y += 21;
        }
    }
}
