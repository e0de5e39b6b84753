using System.Numerics;
using Engine.Core;
using RaptorRails.Level.Format;

namespace RaptorRails.Track;

/// <summary>
/// The centre line of one chain as a polyline: exact ends on straights, a point every metre or so on
/// curves, heights from the grades, and the distance along the chain at every point. Distances are the
/// pieces' lengths along the track, so the chain is exactly as long as its pieces add up to.
/// </summary>
public sealed class TrackChain
{
    /// <summary>Largest spacing of points on a curve, metres.</summary>
    public const float CurveStep = 1f;

    private readonly Vector3[] points;
    private readonly float[] distances;
    private readonly float[] headings;
    private readonly float[] grades;
    private readonly float[] pieceEnds;

    internal TrackChain(string name, int index, ChainDef def, TrackPose start)
    {
        Name = name;
        Index = index;
        Def = def;
        var pts = new List<Vector3> { start.Position };
        var dist = new List<float> { 0f };
        var head = new List<float> { start.Heading };
        var segGrades = new List<float>();
        var ends = new List<float>(def.Pieces.Count);

        Vector3 pos = start.Position;
        float heading = start.Heading;
        float d = 0f;
        foreach (PieceDef piece in def.Pieces)
        {
            float g = piece.Grade / 100f;
            if (piece.Kind == PieceKind.Straight)
            {
                float inv = 1f / MathF.Sqrt(1f + (g * g));
                Vector3 dir = TrackPose.LevelDirection(heading);
                pos += (dir * (piece.Length * inv)) + new Vector3(0f, piece.Length * g * inv, 0f);
                d += piece.Length;
                pts.Add(pos);
                dist.Add(d);
                head.Add(heading);
                segGrades.Add(piece.Grade);
            }
            else
            {
                float angle = piece.Angle * Mathx.Deg2Rad;
                float arc = piece.Radius * angle;
                float length = piece.TrackLength;
                int n = Math.Max(1, (int)MathF.Ceiling(arc / CurveStep));
                float sign = piece.Turn == Side.Left ? 1f : -1f;
                Vector3 right0 = TrackPose.RightOf(heading);

                // a left curve turns about a centre on the left of the line, a right one about a centre on the right
                Vector3 centre = pos - (right0 * (sign * piece.Radius));
                float y0 = pos.Y;
                float d0 = d;
                for (int k = 1; k <= n; k++)
                {
                    float f = (float)k / n;
                    float h = heading + (sign * piece.Angle * f);
                    Vector3 p = centre + (TrackPose.RightOf(h) * (sign * piece.Radius));
                    p.Y = y0 + (arc * f * g);
                    pts.Add(p);
                    dist.Add(d0 + (length * f));
                    head.Add(h);
                    segGrades.Add(piece.Grade);
                }

                heading += sign * piece.Angle;
                pos = pts[^1];
                d = d0 + length;
            }

            ends.Add(d);
        }

        points = pts.ToArray();
        distances = dist.ToArray();
        headings = head.ToArray();
        grades = segGrades.ToArray();
        pieceEnds = ends.ToArray();
        Length = d;
        StartPose = PoseAt(0f);
        EndPose = PoseAt(Length);
    }

    public string Name { get; }

    /// <summary>Position of the chain in the level file's list.</summary>
    public int Index { get; }

    public ChainDef Def { get; }

    public float Length { get; }

    public TrackPose StartPose { get; }

    public TrackPose EndPose { get; }

    /// <summary>Centre-line points, first to last.</summary>
    public ReadOnlySpan<Vector3> Points => points;

    /// <summary>Distance along the chain at each point.</summary>
    public ReadOnlySpan<float> Distances => distances;

    /// <summary>Heading at each point, degrees, unwrapped (a full loop reads 360, not 0).</summary>
    public ReadOnlySpan<float> Headings => headings;

    /// <summary>Grade in percent of each segment (point i to i + 1).</summary>
    public ReadOnlySpan<float> SegmentGrades => grades;

    /// <summary>Distance along the chain where each piece ends.</summary>
    public ReadOnlySpan<float> PieceEnds => pieceEnds;

    public int PointCount => points.Length;

    /// <summary>The junction this chain begins at (it is a branch of a switch), or null.</summary>
    public TrackJunction? From { get; internal set; }

    /// <summary>The switch at this chain's end, or null for a dead end.</summary>
    public TrackJunction? To { get; internal set; }

    public bool IsDeadEnd => To == null;

    public bool Contains(float at) => at >= 0f && at <= Length;

    /// <summary>Position, heading and grade at a distance along the chain (clamped to the chain).</summary>
    public TrackPose PoseAt(float at)
    {
        int i = SegmentAt(at, out float t);
        Vector3 p = Vector3.Lerp(points[i], points[i + 1], t);
        float h = headings[i] + ((headings[i + 1] - headings[i]) * t);
        return new TrackPose(p, h, grades[i]);
    }

    public Vector3 PositionAt(float at)
    {
        int i = SegmentAt(at, out float t);
        return Vector3.Lerp(points[i], points[i + 1], t);
    }

    public Vector3 TangentAt(float at) => PoseAt(at).Forward;

    /// <summary>The point <paramref name="right"/> metres to the right of the line and <paramref name="up"/> above it.</summary>
    public Vector3 OffsetAt(float at, float right, float up) => PoseAt(at).Offset(right, up);

    /// <summary>Index of the segment holding <paramref name="at"/> and the fraction along it.</summary>
    public int SegmentAt(float at, out float t)
    {
        if (at <= 0f)
        {
            t = 0f;
            return 0;
        }

        int last = distances.Length - 2;
        if (at >= Length)
        {
            t = 1f;
            return last;
        }

        int lo = 0;
        int hi = last;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (distances[mid] <= at)
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }

        float span = distances[lo + 1] - distances[lo];
        t = span > 0f ? (at - distances[lo]) / span : 0f;
        return lo;
    }

    /// <summary>
    /// The nearest point of the centre line to <paramref name="p"/> measured on the ground (ignoring height):
    /// its distance along the chain and how far from the line <paramref name="p"/> lies (signed, right positive).
    /// </summary>
    public (float At, float Lateral) Nearest(Vector3 p)
    {
        float best = float.MaxValue;
        float bestAt = 0f;
        float bestLateral = 0f;
        for (int i = 0; i < points.Length - 1; i++)
        {
            var a = new Vector2(points[i].X, points[i].Z);
            var b = new Vector2(points[i + 1].X, points[i + 1].Z);
            var q = new Vector2(p.X, p.Z);
            Vector2 ab = b - a;
            float len2 = ab.LengthSquared();
            float t = len2 > 0f ? Math.Clamp(Vector2.Dot(q - a, ab) / len2, 0f, 1f) : 0f;
            Vector2 c = a + (ab * t);
            float dist2 = Vector2.DistanceSquared(q, c);
            if (dist2 < best)
            {
                best = dist2;
                bestAt = distances[i] + ((distances[i + 1] - distances[i]) * t);
                TrackPose pose = PoseAt(bestAt);
                Vector3 off = p - pose.Position;
                bestLateral = MathF.Sign(Vector3.Dot(off, pose.Right)) * MathF.Sqrt(dist2);
            }
        }

        return (bestAt, bestLateral);
    }
}

/// <summary>A switch where a chain ends and its two branches begin.</summary>
public sealed class TrackJunction
{
    internal TrackJunction(SwitchDef def, int index, TrackChain incoming, TrackChain defaultBranch, TrackChain thrownBranch)
    {
        Def = def;
        Index = index;
        Incoming = incoming;
        Default = defaultBranch;
        Thrown = thrownBranch;
    }

    public SwitchDef Def { get; }

    /// <summary>Order in which the train meets the switch (its place in the file's list).</summary>
    public int Index { get; }

    public string Name => Def.Name;

    public TrackChain Incoming { get; }

    /// <summary>The branch the train takes unless the switch is thrown.</summary>
    public TrackChain Default { get; }

    /// <summary>The branch a thrown switch sends the train on to.</summary>
    public TrackChain Thrown { get; }

    public TrackPose Pose => Incoming.EndPose;
}
