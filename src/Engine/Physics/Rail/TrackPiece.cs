using System.Numerics;
using Engine.Scene;

namespace Engine.Physics.Rail;

/// <summary>One end of a track piece: where its centre line starts or ends.</summary>
public enum TrackEnd
{
    Start,
    End,
}

/// <summary>A connection from a piece end to an end of another piece.</summary>
public readonly struct TrackLink
{
    public TrackLink(TrackPiece piece, TrackEnd end)
    {
        Piece = piece;
        End = end;
    }

    /// <summary>The piece the link leads onto.</summary>
    public TrackPiece Piece { get; }

    /// <summary>The end of <see cref="Piece"/> the link enters by.</summary>
    public TrackEnd End { get; }
}

/// <summary>
/// A piece of track: a centre line (a polyline with its cumulative length) and the colliders that
/// guide a train over it. The piece is open to trains while <see cref="Enabled"/> is set and, when
/// it has guide colliders, at least one of them is enabled on an active object. At a junction a
/// train takes the first connected piece that is open, so throwing a switch is disabling one
/// piece's guide colliders and enabling the other's.
/// </summary>
public sealed class TrackPiece
{
    private readonly Vector3[] points;
    private readonly float[] cumulative;
    private readonly List<Collider> guides = new(3);
    private readonly List<TrackLink> startLinks = new(2);
    private readonly List<TrackLink> endLinks = new(2);

    /// <summary>A piece along the given centre line (at least two points).</summary>
    public TrackPiece(string name, IReadOnlyList<Vector3> centreLine)
    {
        Name = name;
        var kept = new List<Vector3>(centreLine.Count);
        for (int i = 0; i < centreLine.Count; i++)
        {
            Vector3 p = centreLine[i];
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
            {
                throw new ArgumentException($"Track piece \"{name}\": point {i} is not a finite position.", nameof(centreLine));
            }

            if (kept.Count == 0 || Vector3.DistanceSquared(kept[^1], p) > 1e-8f)
            {
                kept.Add(p);
            }
        }

        if (kept.Count < 2)
        {
            throw new ArgumentException($"Track piece \"{name}\" needs a centre line of at least two distinct points.", nameof(centreLine));
        }

        points = kept.ToArray();
        cumulative = new float[points.Length];
        for (int i = 1; i < points.Length; i++)
        {
            cumulative[i] = cumulative[i - 1] + Vector3.Distance(points[i - 1], points[i]);
        }

        Length = cumulative[^1];
    }

    public string Name { get; }

    /// <summary>Length of the centre line.</summary>
    public float Length { get; }

    public int PointCount => points.Length;

    /// <summary>The scene object of the piece, if the level has one.</summary>
    public GameObject? Object { get; set; }

    /// <summary>The piece's own switch; a closed piece is never entered.</summary>
    public bool Enabled { get; set; } = true;

    public IReadOnlyList<Collider> Guides => guides;

    /// <summary>Open to a train: enabled, and when it has guide colliders, one of them is enabled.</summary>
    public bool IsOpen
    {
        get
        {
            if (!Enabled)
            {
                return false;
            }

            if (guides.Count == 0)
            {
                return true;
            }

            for (int i = 0; i < guides.Count; i++)
            {
                Collider g = guides[i];
                if (g.Enabled && !g.IsDestroyed && g.GameObject.ActiveInHierarchy)
                {
                    return true;
                }
            }

            return false;
        }
    }

    public Vector3 GetPoint(int index) => points[index];

    /// <summary>Distance along the centre line of point <paramref name="index"/>.</summary>
    public float DistanceAtPoint(int index) => cumulative[index];

    public Vector3 StartPoint => points[0];

    public Vector3 EndPoint => points[^1];

    /// <summary>A guide collider: trains are steered by it and never meet it as an obstacle.</summary>
    public void AddGuide(Collider guide)
    {
        if (!guides.Contains(guide))
        {
            guides.Add(guide);
            guide.IsTrackGuide = true;
        }
    }

    /// <summary>Adds every collider on the object and its children (inactive ones too) as guides.</summary>
    public void AddGuidesFrom(GameObject root)
    {
        var found = new List<Collider>();
        root.CollectInChildren(found, true);
        foreach (Collider c in found)
        {
            AddGuide(c);
        }
    }

    public IReadOnlyList<TrackLink> LinksAt(TrackEnd end) => end == TrackEnd.Start ? startLinks : endLinks;

    internal void AddLink(TrackEnd at, TrackLink link)
    {
        List<TrackLink> list = at == TrackEnd.Start ? startLinks : endLinks;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].Piece == link.Piece && list[i].End == link.End)
            {
                return;
            }
        }

        list.Add(link);
    }

    /// <summary>The first open piece linked to this end, if any.</summary>
    public bool TryNext(TrackEnd from, out TrackLink next)
    {
        List<TrackLink> list = from == TrackEnd.Start ? startLinks : endLinks;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].Piece.IsOpen)
            {
                next = list[i];
                return true;
            }
        }

        next = default;
        return false;
    }

    public Vector3 PointAt(TrackEnd end) => end == TrackEnd.Start ? points[0] : points[^1];

    /// <summary>Position and unit tangent (start towards end) at distance <paramref name="s"/>; beyond the ends the line is carried straight on.</summary>
    public void Sample(float s, out Vector3 position, out Vector3 tangent)
    {
        int seg = SegmentAt(s);
        Vector3 a = points[seg];
        Vector3 b = points[seg + 1];
        float len = cumulative[seg + 1] - cumulative[seg];
        tangent = (b - a) / len;
        position = a + (tangent * (s - cumulative[seg]));
    }

    public Vector3 PositionAt(float s)
    {
        Sample(s, out Vector3 p, out _);
        return p;
    }

    public Vector3 TangentAt(float s)
    {
        Sample(s, out _, out Vector3 t);
        return t;
    }

    /// <summary>Rise over run at distance <paramref name="s"/>, travelling from start to end.</summary>
    public float GradeAt(float s)
    {
        Vector3 t = TangentAt(s);
        float run = MathF.Sqrt((t.X * t.X) + (t.Z * t.Z));
        return run < 1e-6f ? float.PositiveInfinity * MathF.Sign(t.Y) : t.Y / run;
    }

    /// <summary>The distance along the piece of the centre-line point nearest to <paramref name="p"/>.</summary>
    public float Nearest(Vector3 p, out float distanceSquared)
    {
        float best = float.MaxValue;
        float bestS = 0f;
        for (int i = 0; i + 1 < points.Length; i++)
        {
            Vector3 a = points[i];
            Vector3 ab = points[i + 1] - a;
            float t = Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            float d = Vector3.DistanceSquared(a + (ab * t), p);
            if (d < best)
            {
                best = d;
                bestS = cumulative[i] + ((cumulative[i + 1] - cumulative[i]) * t);
            }
        }

        distanceSquared = best;
        return bestS;
    }

    private int SegmentAt(float s)
    {
        if (s <= 0f)
        {
            return 0;
        }

        if (s >= Length)
        {
            return points.Length - 2;
        }

        int lo = 0;
        int hi = points.Length - 2;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (cumulative[mid] <= s)
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }

        return lo;
    }

    // ---- shapes of track ----------------------------------------------------------------

    /// <summary>A straight piece from <paramref name="start"/> along <paramref name="direction"/>.</summary>
    public static TrackPiece Straight(string name, Vector3 start, Vector3 direction, float length)
    {
        Vector3 d = Vector3.Normalize(direction);
        return new TrackPiece(name, new[] { start, start + (d * length) });
    }

    /// <summary>
    /// A curve leaving <paramref name="start"/> along the horizontal part of <paramref name="direction"/>:
    /// radius <paramref name="radius"/>, turning by <paramref name="degrees"/> (positive to the left seen
    /// from above), climbing <paramref name="rise"/> over its length, as <paramref name="segments"/> chords.
    /// </summary>
    public static TrackPiece Arc(string name, Vector3 start, Vector3 direction, float radius, float degrees, float rise = 0f, int segments = 0)
    {
        Vector3 d = new(direction.X, 0f, direction.Z);
        if (d.LengthSquared() < 1e-12f || radius <= 0f || degrees == 0f)
        {
            throw new ArgumentException($"Track piece \"{name}\": a curve needs a horizontal direction, a radius above 0 and a turn.");
        }

        d = Vector3.Normalize(d);
        if (segments <= 0)
        {
            segments = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(degrees) / 2f));
        }

        float sign = MathF.Sign(degrees);
        Vector3 left = Vector3.Cross(Vector3.UnitY, d);
        Vector3 centre = start + (left * (radius * sign));
        Vector3 arm = start - centre;
        var pts = new Vector3[segments + 1];
        for (int i = 0; i <= segments; i++)
        {
            float f = (float)i / segments;
            float angle = degrees * f * (MathF.PI / 180f);
            Vector3 p = centre + Vector3.Transform(arm, Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle));
            p.Y = start.Y + (rise * f);
            pts[i] = p;
        }

        pts[0] = start;
        return new TrackPiece(name, pts);
    }

    public override string ToString() => Name;
}
