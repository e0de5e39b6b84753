using System.Numerics;

namespace Engine.Physics.Rail;

/// <summary>
/// The way a consist is taking through the track graph: a run of pieces, each with the direction
/// it is travelled in, laid along one coordinate u that grows towards the consist's front. The
/// route grows ahead and behind only as far as the consist's bogies need, choosing at each
/// junction the first open piece, and forgets pieces the consist has left; so a switch thrown
/// ahead of the train is honoured, and the rear cars follow the way the front went.
/// </summary>
internal sealed class RailRoute
{
    private readonly List<Seg> segs = new(8);
    private int hint;

    public bool IsSet => segs.Count > 0;

    /// <summary>Changes whenever pieces are added or dropped, so positions worked out before may differ.</summary>
    public int Version { get; private set; }

    /// <summary>Where the route's last piece ends (the line's end ahead when nothing follows).</summary>
    public double FrontEnd => segs[^1].U0 + segs[^1].Piece.Length;

    /// <summary>Where the route's first piece begins.</summary>
    public double BackEnd => segs[0].U0;

    /// <summary>A route of one piece with u = 0 at distance <paramref name="s"/> along it.</summary>
    public void Reset(TrackPiece piece, float s, bool forward)
    {
        segs.Clear();
        segs.Add(new Seg(piece, forward, forward ? -s : -(piece.Length - s)));
        hint = 0;
        Version++;
    }

    public void Clear()
    {
        segs.Clear();
        hint = 0;
        Version++;
    }

    /// <summary>Grows the route until it reaches <paramref name="u"/>; false at the end of the line.</summary>
    public bool EnsureAhead(double u)
    {
        while (FrontEnd < u)
        {
            Seg last = segs[^1];
            TrackEnd exit = last.Forward ? TrackEnd.End : TrackEnd.Start;
            if (!last.Piece.TryNext(exit, out TrackLink link))
            {
                return false;
            }

            segs.Add(new Seg(link.Piece, link.End == TrackEnd.Start, FrontEnd));
            Version++;
        }

        return true;
    }

    /// <summary>Grows the route back until it reaches <paramref name="u"/>; false at the end of the line.</summary>
    public bool EnsureBehind(double u)
    {
        while (BackEnd > u)
        {
            Seg first = segs[0];
            TrackEnd entry = first.Forward ? TrackEnd.Start : TrackEnd.End;
            if (!first.Piece.TryNext(entry, out TrackLink link))
            {
                return false;
            }

            segs.Insert(0, new Seg(link.Piece, link.End == TrackEnd.End, first.U0 - link.Piece.Length));
            hint++;
            Version++;
        }

        return true;
    }

    /// <summary>Forgets pieces wholly outside [uMin, uMax].</summary>
    public void Trim(double uMin, double uMax)
    {
        while (segs.Count > 1 && segs[0].U0 + segs[0].Piece.Length < uMin)
        {
            segs.RemoveAt(0);
        }

        while (segs.Count > 1 && segs[^1].U0 > uMax)
        {
            segs.RemoveAt(segs.Count - 1);
        }

        hint = Math.Clamp(hint, 0, segs.Count - 1);
    }

    /// <summary>Position and unit tangent (towards growing u) at <paramref name="u"/>; beyond the route the line runs straight on.</summary>
    public void Sample(double u, out Vector3 position, out Vector3 tangent)
    {
        Seg seg = segs[Find(u)];
        float along = (float)(u - seg.U0);
        if (seg.Forward)
        {
            seg.Piece.Sample(along, out position, out tangent);
        }
        else
        {
            seg.Piece.Sample(seg.Piece.Length - along, out position, out tangent);
            tangent = -tangent;
        }
    }

    /// <summary>The piece under <paramref name="u"/> and the distance along it.</summary>
    public TrackPiece PieceAt(double u, out float distance, out bool forward)
    {
        Seg seg = segs[Find(u)];
        float along = (float)(u - seg.U0);
        distance = seg.Forward ? along : seg.Piece.Length - along;
        forward = seg.Forward;
        return seg.Piece;
    }

    private int Find(double u)
    {
        int i = Math.Clamp(hint, 0, segs.Count - 1);
        while (i > 0 && u < segs[i].U0)
        {
            i--;
        }

        while (i < segs.Count - 1 && u > segs[i].U0 + segs[i].Piece.Length)
        {
            i++;
        }

        hint = i;
        return i;
    }

    private readonly struct Seg
    {
        public Seg(TrackPiece piece, bool forward, double u0)
        {
            Piece = piece;
            Forward = forward;
            U0 = u0;
        }

        public TrackPiece Piece { get; }

        /// <summary>Travelled from start to end as u grows.</summary>
        public bool Forward { get; }

        public double U0 { get; }
    }
}
