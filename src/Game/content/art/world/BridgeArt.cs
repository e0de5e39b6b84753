using System.Numerics;
using Engine.Render;
using RaptorRails.Level.Format;
using RaptorRails.Track;

namespace RaptorRails.Content.Art.World;

/// <summary>
/// A timber trestle bridge carrying the line over a river: stringers and fascia beams under the
/// bridge ties, a handrail each side, a trestle bent every few metres standing down to the ground
/// (or the river bed), braced where it is tall, and stone abutments at both ends. The ties and rails
/// themselves are the track's (<see cref="TrackArt"/> leaves the ballast out on a bridge).
/// </summary>
public static class BridgeArt
{
    /// <summary>Metres between trestle bents.</summary>
    public const float BentSpacing = 5f;

    /// <summary>Half the width of the deck, to the handrails.</summary>
    public const float HalfWidth = 2.1f;

    /// <summary>The whole bridge between <paramref name="from"/> and <paramref name="to"/> on <paramref name="chain"/>, in world space.</summary>
    public static Mesh Trestle(TerrainField field, TrackChain chain, float from, float to)
    {
        from = Math.Clamp(from, 0f, chain.Length);
        to = Math.Clamp(to, from, chain.Length);
        var b = new MeshBuilder();
        List<Vector3> path = Path(chain, from, to, 3f);

        // stringers under the rails and fascia beams along the outside, under the ties
        Beams(b, path, -0.76f, 0.45f, -1.0f, TrackArt.TieBottom, WorldPalette.TimberDark);
        Beams(b, path, 0.76f, 0.45f, -1.0f, TrackArt.TieBottom, WorldPalette.TimberDark);
        Beams(b, path, -1.85f, 0.3f, -1.15f, TrackArt.TieBottom + 0.08f, WorldPalette.Timber);
        Beams(b, path, 1.85f, 0.3f, -1.15f, TrackArt.TieBottom + 0.08f, WorldPalette.Timber);

        // guard timbers on the tie ends and the handrails on their posts
        Beams(b, path, -1.55f, 0.22f, TrackArt.SleeperTop, TrackArt.SleeperTop + 0.18f, WorldPalette.TimberDark);
        Beams(b, path, 1.55f, 0.22f, TrackArt.SleeperTop, TrackArt.SleeperTop + 0.18f, WorldPalette.TimberDark);
        Beams(b, path, -HalfWidth, 0.12f, 0.92f, 1.05f, WorldPalette.Timber);
        Beams(b, path, HalfWidth, 0.12f, 0.92f, 1.05f, WorldPalette.Timber);
        Beams(b, path, -HalfWidth, 0.08f, 0.5f, 0.58f, WorldPalette.Timber);
        Beams(b, path, HalfWidth, 0.08f, 0.5f, 0.58f, WorldPalette.Timber);
        for (float at = from; at <= to + 0.01f; at += 2.5f)
        {
            TrackPose pose = chain.PoseAt(at);
            foreach (float side in new[] { -1f, 1f })
            {
                Matrix4x4 f = Geo.Frame(pose, side * HalfWidth, 0f);
                Geo.Box(b, f, new Vector3(0f, 0.35f, 0f), new Vector3(0.14f, 1.4f, 0.14f), WorldPalette.TimberDark);
            }
        }

        // trestle bents standing down to the ground
        int bents = Math.Max(1, (int)MathF.Floor((to - from - 2f) / BentSpacing));
        float spacing = (to - from) / (bents + 1);
        for (int k = 1; k <= bents; k++)
        {
            Bent(b, field, chain.PoseAt(from + (k * spacing)));
        }

        // stone abutments where the bridge meets the banks
        foreach ((float at, float dir) in new[] { (from, 1f), (to, -1f) })
        {
            TrackPose pose = chain.PoseAt(at);
            Matrix4x4 f = Geo.Frame(pose);
            float ground = field.HeightAt(pose.Position.X, pose.Position.Z) - pose.Position.Y;
            float bottom = MathF.Min(ground, -0.8f) - 2.5f;
            float height = TrackArt.BallastTop - bottom;
            Geo.Box(b, f, new Vector3(0f, bottom + (height * 0.5f), dir * -1.2f), new Vector3(5.2f, height, 3.2f), WorldPalette.StoneBlock);
            Geo.Box(b, f, new Vector3(-2.75f, TrackArt.BallastTop, dir * -1.2f), new Vector3(0.5f, 0.7f, 3.2f), WorldPalette.Rock);
            Geo.Box(b, f, new Vector3(2.75f, TrackArt.BallastTop, dir * -1.2f), new Vector3(0.5f, 0.7f, 3.2f), WorldPalette.Rock);
        }

        return b.ToMesh("Bridge");
    }

    /// <summary>One bent: a cap beam across, four posts (the outer two battered) down into the ground, cross braces when tall.</summary>
    private static void Bent(MeshBuilder b, TerrainField field, TrackPose pose)
    {
        Matrix4x4 f = Geo.Frame(pose);
        const float capY = -1.15f;
        Geo.Box(b, f, new Vector3(0f, capY - 0.18f, 0f), new Vector3(4.6f, 0.36f, 0.42f), WorldPalette.TimberDark);
        float lowest = 0f;
        Span<float> xs = stackalloc float[] { -1.9f, -0.65f, 0.65f, 1.9f };
        Span<float> batter = stackalloc float[] { -1f, 0f, 0f, 1f };
        Span<Vector3> feet = stackalloc Vector3[4];
        Span<Vector3> heads = stackalloc Vector3[4];
        for (int i = 0; i < 4; i++)
        {
            Vector3 head = Vector3.Transform(new Vector3(xs[i], capY - 0.3f, 0f), f);
            float groundY = field.HeightAt(head.X, head.Z);
            float drop = head.Y - groundY + 0.6f;
            if (drop < 0.5f)
            {
                drop = 0.5f;
            }

            Vector3 foot = head + (pose.Right * (batter[i] * drop / 6f)) - new Vector3(0f, drop, 0f);
            heads[i] = head;
            feet[i] = foot;
            lowest = MathF.Max(lowest, drop);
            Geo.Beam(b, head, foot, 0.3f, 0.3f, WorldPalette.Timber);
        }

        if (lowest > 2.6f)
        {
            // an X of braces over the middle of the bent, on both faces
            float mid = MathF.Min(lowest - 0.8f, 4f);
            Vector3 offset = pose.LevelForward * 0.2f;
            foreach (float face in new[] { -1f, 1f })
            {
                Vector3 a = Vector3.Lerp(heads[0], feet[0], 0.12f) + (offset * face);
                Vector3 c = Vector3.Lerp(heads[3], feet[3], MathF.Min(0.9f, mid / lowest)) + (offset * face);
                Vector3 d = Vector3.Lerp(heads[3], feet[3], 0.12f) + (offset * face);
                Vector3 e = Vector3.Lerp(heads[0], feet[0], MathF.Min(0.9f, mid / lowest)) + (offset * face);
                Geo.Beam(b, a, c, 0.18f, 0.08f, WorldPalette.TimberDark);
                Geo.Beam(b, d, e, 0.18f, 0.08f, WorldPalette.TimberDark);
            }
        }
    }

    /// <summary>A timber of width <paramref name="width"/> from <paramref name="bottom"/> to <paramref name="top"/> along the path, <paramref name="x"/> to the right of the line.</summary>
    private static void Beams(MeshBuilder b, List<Vector3> path, float x, float width, float bottom, float top, Color32 color)
    {
        float l = x - (width * 0.5f);
        float r = x + (width * 0.5f);
        var profile = new[] { new Vector2(l, bottom), new Vector2(l, top), new Vector2(r, top), new Vector2(r, bottom) };
        b.Append(MeshKit.Extrude(profile, path, new ExtrudeOptions { Color = color, ClosedProfile = true, Caps = true }));
    }

    internal static List<Vector3> Path(TrackChain chain, float from, float to, float step)
    {
        var path = new List<Vector3>();
        int n = Math.Max(1, (int)MathF.Ceiling((to - from) / step));
        for (int k = 0; k <= n; k++)
        {
            path.Add(chain.PositionAt(from + ((to - from) * k / n)));
        }

        return path;
    }
}
