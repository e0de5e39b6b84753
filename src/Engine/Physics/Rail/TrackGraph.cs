using System.Numerics;

namespace Engine.Physics.Rail;

/// <summary>The track of a level: pieces and the links between their ends.</summary>
public sealed class TrackGraph
{
    /// <summary>Ends further apart than this cannot be joined.</summary>
    public const float JoinTolerance = 0.5f;

    private readonly List<TrackPiece> pieces = new();

    public IReadOnlyList<TrackPiece> Pieces => pieces;

    public TrackPiece Add(TrackPiece piece)
    {
        if (!pieces.Contains(piece))
        {
            pieces.Add(piece);
        }

        return piece;
    }

    public TrackPiece? Find(string name)
    {
        for (int i = 0; i < pieces.Count; i++)
        {
            if (pieces[i].Name == name)
            {
                return pieces[i];
            }
        }

        return null;
    }

    /// <summary>
    /// Joins an end of one piece to an end of another, both ways. The order of joins at one end is
    /// the order in which a train tries the pieces there. Ends that do not meet are refused.
    /// </summary>
    public void Connect(TrackPiece a, TrackEnd endA, TrackPiece b, TrackEnd endB)
    {
        if (a == b && endA == endB)
        {
            throw new ArgumentException($"Track piece \"{a.Name}\" cannot be joined to its own {endA}.");
        }

        float gap = Vector3.Distance(a.PointAt(endA), b.PointAt(endB));
        if (gap > JoinTolerance)
        {
            throw new ArgumentException(
                $"Track pieces \"{a.Name}\" ({endA}) and \"{b.Name}\" ({endB}) do not meet: they are {gap:0.###} apart.");
        }

        Add(a);
        Add(b);
        a.AddLink(endA, new TrackLink(b, endB));
        b.AddLink(endB, new TrackLink(a, endA));
    }

    /// <summary>Joins the end of <paramref name="a"/> to the start of <paramref name="b"/>.</summary>
    public void Chain(TrackPiece a, TrackPiece b) => Connect(a, TrackEnd.End, b, TrackEnd.Start);

    /// <summary>The piece and distance along it of the centre-line point nearest to <paramref name="position"/>.</summary>
    public bool TryNearest(Vector3 position, out TrackPiece piece, out float distance)
    {
        piece = null!;
        distance = 0f;
        float best = float.MaxValue;
        for (int i = 0; i < pieces.Count; i++)
        {
            float s = pieces[i].Nearest(position, out float d2);
            if (d2 < best)
            {
                best = d2;
                piece = pieces[i];
                distance = s;
            }
        }

        return piece != null;
    }
}
