using System.Numerics;
using Engine.Render;
using Engine.Scene;
using RaptorRails.Level.Format;
using RaptorRails.Track;

namespace RaptorRails.Content.Art.World;

/// <summary>A station as built.</summary>
public sealed class StationParts
{
    public required GameObject Root { get; init; }

    /// <summary>The platforms, canopy, benches, lamps, fence and station house, merged.</summary>
    public required MeshRenderer Static { get; init; }

    /// <summary>The name boards (both faces).</summary>
    public required MeshRenderer NameBoards { get; init; }

    /// <summary>The glass of the platform lamps.</summary>
    public required MeshRenderer LampGlass { get; init; }

    /// <summary>The stop marker along the platform edge: its own unlit material, for the pulsing colour.</summary>
    public required GameObject StopMarker { get; init; }

    public required Side Side { get; init; }
}

/// <summary>
/// A country station beside the line: a platform on the station's side (and a narrower one opposite
/// when passengers wait there) with a yellow safety line, a red-roofed canopy on slim green posts over
/// the middle, benches, flower tubs and lamp posts along the back, a white fence, a name board with
/// the station's name, a small brick station house at the platform's far end and a stop marker along
/// the edge where the train must come to rest. Everything static is one mesh.
/// </summary>
public static class StationArt
{
    /// <summary>Distance of a platform's edge from the centre of the line.</summary>
    public const float PlatformEdge = 2.0f;

    /// <summary>Height of the platform's top above the rail heads (passengers stand on it).</summary>
    public const float PlatformHeight = 0.9f;

    public const float MainWidth = 5f;
    public const float OtherWidth = 3f;
    private const float Bottom = -0.95f;

    private static readonly Color32[] Flowers = { WorldPalette.FlowerRed, WorldPalette.FlowerYellow, WorldPalette.FlowerWhite };

    /// <summary>
    /// The station <paramref name="s"/> on <paramref name="chain"/> under <paramref name="parent"/>
    /// (which stands at the world's origin): its platform on its side, the other side's when
    /// passengers wait there, and the rest.
    /// </summary>
    public static StationParts Build(StationDef s, TrackChain chain, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(s);
        ArgumentNullException.ThrowIfNull(chain);
        var root = new GameObject("StationArt", parent);
        float sgn = s.Side == Side.Left ? -1f : 1f;
        float from = Within(s.Platform.From, 0f, chain.Length);
        float to = Within(s.Platform.To, from, chain.Length);
        var b = new MeshBuilder();
        var glass = new MeshBuilder();
        var boards = new MeshBuilder();

        List<(float From, float To, float Side, float Width)> platforms = PlatformsOf(s, chain);
        Platform(b, chain, from, to, sgn, MainWidth);
        if (platforms.Count > 1)
        {
            float ofrom = platforms[1].From;
            float oto = platforms[1].To;
            Platform(b, chain, ofrom, oto, -sgn, OtherWidth);
            for (float at = ofrom + 8f; at < oto - 4f; at += 20f)
            {
                Lamp(b, glass, chain.PoseAt(at), -sgn, PlatformEdge + OtherWidth - 0.35f);
                Bench(b, chain.PoseAt(at + 6f), -sgn, PlatformEdge + OtherWidth - 0.75f);
            }
        }

        float back = PlatformEdge + MainWidth;
        float canopyFrom = Within(s.At - 34f, from + 4f, to - 4f);
        float canopyTo = Within(s.At + 18f, canopyFrom, to - 4f);
        Canopy(b, chain, canopyFrom, canopyTo, sgn);
        int bench = 0;
        for (float at = canopyFrom + 4f; at < canopyTo - 2f; at += 9f)
        {
            if ((bench++ % 3) == 2)
            {
                FlowerTub(b, chain.PoseAt(at), sgn, back - 0.7f, bench);
            }
            else
            {
                Bench(b, chain.PoseAt(at), sgn, back - 1.35f);
            }
        }

        for (float at = from + 12f; at < to - 2f; at += 16f)
        {
            if (at > canopyFrom - 3f && at < canopyTo + 3f)
            {
                continue;
            }

            Lamp(b, glass, chain.PoseAt(at), sgn, back - 0.4f);
        }

        float houseFrom = from + 4f;
        float houseTo = MathF.Min(from + 18f, canopyFrom - 4f);
        if (houseTo - houseFrom > 8f)
        {
            House(b, glass, chain, houseFrom, houseTo, sgn, back);
        }

        Fence(b, chain, MathF.Max(from + 1f, houseTo + 1f), to - 1f, sgn, back - 0.08f);
        NameBoard(b, boards, chain.PoseAt(Within(s.At + 6f, canopyTo + 3f, to - 3f)), sgn, back - 0.7f);
        NameBoard(b, boards, chain.PoseAt(Within(s.At - 50f, from + 22f, canopyFrom - 2f)), sgn, back - 0.7f);

        GameObject stat = WorldMaterials.Shape(root.Transform, "Station", b.ToMesh("Station_" + s.Name));
        GameObject lamps = WorldMaterials.Shape(root.Transform, "LampGlass", glass.ToMesh("LampGlass"), WorldMaterials.LampGlass);
        var boardMaterial = new Material("NameBoard_" + s.Name)
        {
            MainTexture = SignTextures.NameBoard(s.Name.Length > 0 ? s.Name : "Station"),
            EmissionColor = new Color(0.15f, 0.15f, 0.15f),
        };
        GameObject names = WorldMaterials.Shape(root.Transform, "NameBoards", boards.ToMesh("NameBoards"), boardMaterial);
        GameObject marker = StopMarker(root.Transform, s, chain);
        return new StationParts
        {
            Root = root,
            Static = stat.GetComponent<MeshRenderer>()!,
            NameBoards = names.GetComponent<MeshRenderer>()!,
            LampGlass = lamps.GetComponent<MeshRenderer>()!,
            StopMarker = marker,
            Side = s.Side,
        };
    }

    /// <summary>
    /// The platforms a station gets: (from, to, side +1 right / -1 left, width), the station's own
    /// first, then the one opposite when passengers wait there.
    /// </summary>
    public static List<(float From, float To, float Side, float Width)> PlatformsOf(StationDef s, TrackChain chain)
    {
        float sgn = s.Side == Side.Left ? -1f : 1f;
        float from = Within(s.Platform.From, 0f, chain.Length);
        float to = Within(s.Platform.To, from, chain.Length);
        var list = new List<(float, float, float, float)> { (from, to, sgn, MainWidth) };
        if (PassengersOnOtherSide(s) > 0)
        {
            float ofrom = Within(s.At - 45f, from, to);
            float oto = Within(s.At + 35f, ofrom, to);
            list.Add((ofrom, oto, -sgn, OtherWidth));
        }

        return list;
    }

    private static int PassengersOnOtherSide(StationDef s) => s.Side == Side.Left ? s.PassengersRight : s.PassengersLeft;

    /// <summary>
    /// A strip along the platform edge over the stop zone, unlit on a material of its own so its
    /// colour can pulse; a lit stripe where the train must stop.
    /// </summary>
    public static GameObject StopMarker(Transform parent, StationDef s, TrackChain chain)
    {
        float sgn = s.Side == Side.Left ? -1f : 1f;
        float a = PlatformEdge + 0.08f;
        float c = PlatformEdge + 0.42f;
        float y = PlatformHeight + 0.03f;
        var profile = sgn > 0f
            ? new[] { new Vector2(a, y - 0.02f), new Vector2(a, y), new Vector2(c, y), new Vector2(c, y - 0.02f) }
            : new[] { new Vector2(-c, y - 0.02f), new Vector2(-c, y), new Vector2(-a, y), new Vector2(-a, y - 0.02f) };
        float from = Within(s.StopStart, 0f, chain.Length);
        float to = Within(s.StopEnd, from + 0.5f, chain.Length);
        Mesh m = MeshKit.Extrude(profile, TrackArt.PathOf(chain, from, to), new ExtrudeOptions { Color = Color32.White });
        return WorldMaterials.Shape(parent, "StopMarker", m, new Material("StopMarker") { Unlit = true, Color = new Color(1f, 1f, 1f) });
    }

    // ---- the parts ------------------------------------------------------------------------

    /// <summary>A profile across the line given outward from it on side <paramref name="sgn"/> (u outward, y up), listed left to right over the top.</summary>
    private static Vector2[] Across(float sgn, params Vector2[] outward)
    {
        var list = new Vector2[outward.Length];
        for (int i = 0; i < outward.Length; i++)
        {
            Vector2 p = outward[sgn > 0f ? i : outward.Length - 1 - i];
            list[i] = new Vector2(sgn * p.X, p.Y);
        }

        return list;
    }

    private static void Platform(MeshBuilder b, TrackChain chain, float from, float to, float sgn, float width)
    {
        if (to - from < 1f)
        {
            return;
        }

        List<Vector3> path = TrackArt.PathOf(chain, from, to);
        float e = PlatformEdge;
        float h = PlatformHeight;

        // the body, its face towards the track a little darker, with end caps
        Vector2[] body = Across(sgn, new Vector2(e, Bottom), new Vector2(e, h), new Vector2(e + width, h), new Vector2(e + width, Bottom));
        Color32[] bodyColors = sgn > 0f
            ? new[] { WorldPalette.PlatformSide, WorldPalette.Platform, WorldPalette.PlatformSide }
            : new[] { WorldPalette.PlatformSide, WorldPalette.Platform, WorldPalette.PlatformSide };
        b.Append(MeshKit.Extrude(body, path, new ExtrudeOptions { EdgeColors = bodyColors, Caps = true, Color = WorldPalette.PlatformSide }));

        // coping stones with the yellow safety line
        Vector2[] line = Across(sgn, new Vector2(e - 0.05f, h - 0.05f), new Vector2(e - 0.05f, h + 0.012f), new Vector2(e + 0.5f, h + 0.012f), new Vector2(e + 0.5f, h - 0.05f));
        b.Append(MeshKit.Extrude(line, path, new ExtrudeOptions { Color = WorldPalette.PlatformEdge }));

        // ramps down at both ends
        foreach ((float at, float dir) in new[] { (from, -1f), (to, 1f) })
        {
            TrackPose pose = chain.PoseAt(at);
            Vector3 fwd = pose.LevelForward * dir;
            Vector3 r = pose.Right * sgn;
            Vector3 top0 = pose.Offset(sgn * e, h);
            Vector3 top1 = pose.Offset(sgn * (e + width), h);
            Vector3 foot0 = top0 + (fwd * 4f) - new Vector3(0f, h + 0.5f, 0f);
            Vector3 foot1 = top1 + (fwd * 4f) - new Vector3(0f, h + 0.5f, 0f);
            AddFacing(b, top0, top1, foot1, foot0, Vector3.UnitY + fwd, WorldPalette.Platform);
            Vector3 low0 = pose.Offset(sgn * e, Bottom);
            Vector3 low1 = pose.Offset(sgn * (e + width), Bottom);
            AddFacing(b, top0, foot0, low0, low0, -r, WorldPalette.PlatformSide);
            AddFacing(b, top1, foot1, low1, low1, r, WorldPalette.PlatformSide);
        }
    }

    private static void Canopy(MeshBuilder b, TrackChain chain, float from, float to, float sgn)
    {
        if (to - from < 6f)
        {
            return;
        }

        float e = PlatformEdge;
        float h = PlatformHeight;
        float back = e + MainWidth;
        List<Vector3> path = TrackArt.PathOf(chain, from, to);

        // a pitched roof: over the top from the front eave to the back eave, then back under it
        Vector2[] roof = Across(sgn,
            new Vector2(e + 0.5f, h + 3.25f),
            new Vector2(back - 1.4f, h + 3.95f),
            new Vector2(back + 0.3f, h + 3.45f),
            new Vector2(back + 0.3f, h + 3.33f),
            new Vector2(e + 0.5f, h + 3.1f));
        Color32[] colors = sgn > 0f
            ? new[] { WorldPalette.Roof, WorldPalette.RoofDark, WorldPalette.SignWhite, WorldPalette.Cream, WorldPalette.SignRed }
            : new[] { WorldPalette.Cream, WorldPalette.SignWhite, WorldPalette.RoofDark, WorldPalette.Roof, WorldPalette.SignRed };
        b.Append(MeshKit.Extrude(roof, path, new ExtrudeOptions { EdgeColors = colors, ClosedProfile = true, Caps = true, Color = WorldPalette.Paint }));

        // slim posts with brackets under the roof's spine
        for (float at = from + 2f; at <= to - 1.5f; at += 6f)
        {
            Matrix4x4 f = Geo.Frame(chain.PoseAt(at));
            float u = sgn * (back - 1.4f);
            Geo.Box(b, f, new Vector3(u, h + 1.75f, 0f), new Vector3(0.16f, 3.5f, 0.16f), WorldPalette.PaintGreen);
            Geo.Box(b, f, new Vector3(u - (sgn * 0.7f), h + 3.05f, 0f), new Vector3(1.4f, 0.12f, 0.1f), WorldPalette.PaintGreen);
            Geo.Box(b, f, new Vector3(u, h + 0.05f, 0f), new Vector3(0.3f, 0.1f, 0.3f), WorldPalette.PaintGreen);
        }
    }

    private static void Bench(MeshBuilder b, TrackPose pose, float sgn, float u)
    {
        Matrix4x4 f = Geo.Frame(pose, sgn * u, PlatformHeight);
        Geo.Box(b, f, new Vector3(0f, 0.45f, 0f), new Vector3(0.45f, 0.07f, 1.7f), WorldPalette.Timber);
        Geo.Box(b, f, new Vector3(sgn * 0.22f, 0.78f, 0f), new Vector3(0.06f, 0.38f, 1.7f), WorldPalette.Timber);
        foreach (float z in new[] { -0.7f, 0.7f })
        {
            Geo.Box(b, f, new Vector3(0f, 0.22f, z), new Vector3(0.4f, 0.44f, 0.07f), WorldPalette.PaintGreen);
        }
    }

    private static void FlowerTub(MeshBuilder b, TrackPose pose, float sgn, float u, int k)
    {
        Matrix4x4 f = Geo.Frame(pose, sgn * u, PlatformHeight);
        Geo.Box(b, f, new Vector3(0f, 0.25f, 0f), new Vector3(0.7f, 0.5f, 1.2f), WorldPalette.Timber);
        b.Append(PlantKit.Lumpy(0.45f, WorldPalette.Leaf, 120 + k, 0.2f), Matrix4x4.CreateScale(1f, 0.7f, 1.4f) * Matrix4x4.CreateTranslation(0f, 0.62f, 0f) * f);
        Color32 c = Flowers[k % Flowers.Length];
        for (int i = 0; i < 4; i++)
        {
            Geo.Box(b, f, new Vector3(((i & 1) - 0.5f) * 0.3f, 0.85f, (i - 1.5f) * 0.25f), new Vector3(0.14f, 0.1f, 0.14f), c);
        }
    }

    private static void Lamp(MeshBuilder b, MeshBuilder glass, TrackPose pose, float sgn, float u)
    {
        Matrix4x4 f = Geo.Frame(pose, sgn * u, PlatformHeight);
        Geo.Box(b, f, new Vector3(0f, 0.1f, 0f), new Vector3(0.26f, 0.2f, 0.26f), WorldPalette.PaintGreen);
        Geo.Box(b, f, new Vector3(0f, 1.8f, 0f), new Vector3(0.1f, 3.6f, 0.1f), WorldPalette.PaintGreen);
        Geo.Box(b, f, new Vector3(-sgn * 0.3f, 3.55f, 0f), new Vector3(0.6f, 0.06f, 0.06f), WorldPalette.PaintGreen);
        Geo.Box(b, f, new Vector3(-sgn * 0.55f, 3.45f, 0f), new Vector3(0.42f, 0.08f, 0.42f), WorldPalette.PaintGreen);
        Geo.Box(glass, f, new Vector3(-sgn * 0.55f, 3.25f, 0f), new Vector3(0.3f, 0.32f, 0.3f), Color32.White);
    }

    private static void NameBoard(MeshBuilder b, MeshBuilder boards, TrackPose pose, float sgn, float u)
    {
        Matrix4x4 f = Geo.Frame(pose, sgn * u, PlatformHeight);
        const float w = 3.2f;
        const float hh = 0.6f;
        const float y = 2.3f;
        foreach (float z in new[] { -1.3f, 1.3f })
        {
            Geo.Box(b, f, new Vector3(0f, y * 0.5f, z), new Vector3(0.1f, y + (hh * 0.5f), 0.1f), WorldPalette.PaintGreen);
        }

        Geo.Box(b, f, new Vector3(0f, y, 0f), new Vector3(0.06f, hh + 0.1f, w + 0.1f), WorldPalette.PaintGreen);

        // both faces, each reading left to right: the one towards the line and the one away from it
        foreach (float face in new[] { -1f, 1f })
        {
            float x = face * 0.035f;
            Vector3 P(float along, float up) => Vector3.Transform(new Vector3(x, y + up, along), f);

            // seen from the face's side, the frame's +z runs to the right when the face looks along -x
            float l = face < 0f ? -w * 0.5f : w * 0.5f;
            float r = -l;
            Vector3 a = P(l, -hh * 0.5f);
            Vector3 c = P(r, -hh * 0.5f);
            Vector3 d = P(r, hh * 0.5f);
            Vector3 e = P(l, hh * 0.5f);
            Vector3 n = Vector3.Normalize(Vector3.TransformNormal(new Vector3(face, 0f, 0f), f));
            int k = boards.AddVertex(a, n, Color32.White, new Vector2(0f, 1f));
            boards.AddVertex(c, n, Color32.White, new Vector2(1f, 1f));
            boards.AddVertex(d, n, Color32.White, new Vector2(1f, 0f));
            boards.AddVertex(e, n, Color32.White, new Vector2(0f, 0f));
            Vector3 wn = Vector3.Cross(c - a, d - a);
            if (Vector3.Dot(wn, n) >= 0f)
            {
                boards.AddTriangle(k, k + 1, k + 2);
                boards.AddTriangle(k, k + 2, k + 3);
            }
            else
            {
                boards.AddTriangle(k, k + 2, k + 1);
                boards.AddTriangle(k, k + 3, k + 2);
            }
        }
    }

    /// <summary>A little brick station house behind the platform: a door and windows towards the platform, a red roof, a chimney.</summary>
    private static void House(MeshBuilder b, MeshBuilder glass, TrackChain chain, float from, float to, float sgn, float back)
    {
        float mid = (from + to) * 0.5f;
        float len = to - from;
        TrackPose pose = chain.PoseAt(mid);
        const float depth = 6f;
        float u = back + (depth * 0.5f) + 0.1f;
        Matrix4x4 f = Geo.Frame(pose, sgn * u, 0f);
        float floor = PlatformHeight;
        const float wall = 3.2f;
        Geo.Box(b, f, new Vector3(0f, (floor + Bottom) * 0.5f, 0f), new Vector3(depth + 0.3f, floor - Bottom, len + 0.3f), WorldPalette.StoneBlock);
        Geo.Box(b, f, new Vector3(0f, floor + (wall * 0.5f), 0f), new Vector3(depth, wall, len), WorldPalette.Brick);

        // the roof: two slopes meeting over the middle, overhanging
        float eave = floor + wall;
        float ridge = eave + 2.2f;
        foreach (float s in new[] { -1f, 1f })
        {
            Vector3 e0 = Vector3.Transform(new Vector3(s * ((depth * 0.5f) + 0.6f), eave - 0.3f, -(len * 0.5f) - 0.5f), f);
            Vector3 e1 = Vector3.Transform(new Vector3(s * ((depth * 0.5f) + 0.6f), eave - 0.3f, (len * 0.5f) + 0.5f), f);
            Vector3 r0 = Vector3.Transform(new Vector3(0f, ridge, -(len * 0.5f) - 0.5f), f);
            Vector3 r1 = Vector3.Transform(new Vector3(0f, ridge, (len * 0.5f) + 0.5f), f);
            Vector3 outward = Vector3.Normalize(Vector3.TransformNormal(new Vector3(s, 1.2f, 0f), f));
            AddFacing(b, e0, e1, r1, r0, outward, s * sgn < 0f ? WorldPalette.Roof : WorldPalette.RoofDark);
        }

        foreach (float z in new[] { -1f, 1f })
        {
            Vector3 a = Vector3.Transform(new Vector3(-depth * 0.5f, eave, z * len * 0.5f), f);
            Vector3 c = Vector3.Transform(new Vector3(depth * 0.5f, eave, z * len * 0.5f), f);
            Vector3 top = Vector3.Transform(new Vector3(0f, ridge - 0.25f, z * len * 0.5f), f);
            Vector3 n = Vector3.Normalize(Vector3.TransformNormal(new Vector3(0f, 0f, z), f));
            AddFacing(b, a, c, top, top, n, WorldPalette.Paint);
        }

        Geo.Box(b, f, new Vector3(sgn * 1.2f, ridge + 0.3f, len * 0.25f), new Vector3(0.6f, 1.6f, 0.6f), WorldPalette.Brick);

        // the front towards the platform: a door and windows with white frames
        float front = -sgn * ((depth * 0.5f) + 0.03f);
        Geo.Box(b, f, new Vector3(front, floor + 1.05f, 0f), new Vector3(0.06f, 2.1f, 1.2f), WorldPalette.PaintGreen);
        Geo.Box(b, f, new Vector3(front, floor + 2.25f, 0f), new Vector3(0.07f, 0.2f, 1.5f), WorldPalette.Paint);
        for (float z = -len * 0.5f + 1.6f; z < len * 0.5f - 1f; z += 2.8f)
        {
            if (MathF.Abs(z) < 1.2f)
            {
                continue;
            }

            Geo.Box(b, f, new Vector3(front, floor + 1.7f, z), new Vector3(0.06f, 1.3f, 1.1f), WorldPalette.Paint);
            Geo.Box(glass, f, new Vector3(front - (sgn * 0.02f), floor + 1.7f, z), new Vector3(0.05f, 1.1f, 0.9f), Color32.White);
        }
    }

    private static void Fence(MeshBuilder b, TrackChain chain, float from, float to, float sgn, float u)
    {
        if (to - from < 3f)
        {
            return;
        }

        float h = PlatformHeight;
        List<Vector3> path = TrackArt.PathOf(chain, from, to);
        foreach (float y in new[] { 0.45f, 0.9f })
        {
            Vector2[] rail = Across(sgn, new Vector2(u - 0.03f, h + y - 0.05f), new Vector2(u - 0.03f, h + y + 0.05f), new Vector2(u + 0.03f, h + y + 0.05f), new Vector2(u + 0.03f, h + y - 0.05f));
            b.Append(MeshKit.Extrude(rail, path, new ExtrudeOptions { Color = WorldPalette.Paint }));
        }

        for (float at = from; at <= to; at += 2.5f)
        {
            Matrix4x4 f = Geo.Frame(chain.PoseAt(at), sgn * u, h);
            Geo.Box(b, f, new Vector3(0f, 0.55f, 0f), new Vector3(0.08f, 1.1f, 0.08f), WorldPalette.Paint);
        }
    }

    /// <summary>A quad (or a triangle when the last two corners meet) turned to face along <paramref name="facing"/>.</summary>
    private static void AddFacing(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 facing, Color32 c)
    {
        Vector3 n = Vector3.Cross(p1 - p0, p2 - p0);
        bool flip = Vector3.Dot(n, facing) < 0f;
        if (flip)
        {
            b.AddFlatTriangle(p0, p2, p1, c);
        }
        else
        {
            b.AddFlatTriangle(p0, p1, p2, c);
        }

        if (Vector3.DistanceSquared(p2, p3) < 1e-8f)
        {
            return;
        }

        if (flip)
        {
            b.AddFlatTriangle(p0, p3, p2, c);
        }
        else
        {
            b.AddFlatTriangle(p0, p2, p3, c);
        }
    }

    /// <summary>
    /// Clamps like Math.Clamp, but a range turned inside out by a platform shorter than its furniture or
    /// a stop zone longer than its platform gives the lower end instead of throwing.
    /// </summary>
    private static float Within(float value, float min, float max) => max < min ? min : Math.Clamp(value, min, max);
}
