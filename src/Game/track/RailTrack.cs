using Engine.Physics.Rail;
using RaptorRails.Level.Format;

namespace RaptorRails.Track;

/// <summary>A switch of the rail solver's graph: the piece the train takes unless it is thrown, and the one it takes when it is.</summary>
public sealed class RailSwitch
{
    internal RailSwitch(TrackJunction junction, TrackPiece incoming, TrackPiece defaultPiece, TrackPiece thrownPiece)
    {
        Junction = junction;
        Incoming = incoming;
        Default = defaultPiece;
        Thrown = thrownPiece;
    }

    public TrackJunction Junction { get; }

    public TrackPiece Incoming { get; }

    /// <summary>The current track of the switch: tried first at the junction, so it is taken while both are open.</summary>
    public TrackPiece Default { get; }

    /// <summary>The new track: taken once the default piece's guides are disabled and its own enabled.</summary>
    public TrackPiece Thrown { get; }
}

/// <summary>
/// The level's line as the rail solver's <see cref="TrackGraph"/>: one piece per chain the train can
/// reach (named after the chain, with the chain's centre-line points), the end of a switch's chain
/// joined first to its default branch and then to its thrown one.
/// </summary>
public sealed class RailTrack
{
    private readonly Dictionary<string, TrackPiece> pieces;
    private readonly TrackNetwork network;

    private RailTrack(TrackNetwork network, TrackGraph graph, Dictionary<string, TrackPiece> pieces, List<RailSwitch> switches)
    {
        this.network = network;
        Graph = graph;
        this.pieces = pieces;
        Switches = switches;
    }

    public TrackGraph Graph { get; }

    /// <summary>Switches in the order the train meets them.</summary>
    public IReadOnlyList<RailSwitch> Switches { get; }

    public TrackPiece this[string chain] => pieces[chain];

    public bool TryGetPiece(string chain, out TrackPiece piece) => pieces.TryGetValue(chain, out piece!);

    /// <summary>
    /// Builds the graph of the chains a train starting on <paramref name="startChain"/> can reach; other chains
    /// (an AI train's crossing line) stay out of it, so no train is ever placed on them by mistake.
    /// </summary>
    public static RailTrack Build(TrackNetwork network, string startChain)
    {
        var graph = new TrackGraph();
        var pieces = new Dictionary<string, TrackPiece>(StringComparer.Ordinal);
        foreach (TrackChain chain in network.Reachable(startChain))
        {
            var points = new System.Numerics.Vector3[chain.PointCount];
            chain.Points.CopyTo(points);
            pieces[chain.Name] = graph.Add(new TrackPiece(chain.Name, points));
        }

        var switches = new List<RailSwitch>();
        foreach (TrackJunction j in network.Junctions)
        {
            if (!pieces.TryGetValue(j.Incoming.Name, out TrackPiece? inc)
                || !pieces.TryGetValue(j.Default.Name, out TrackPiece? def)
                || !pieces.TryGetValue(j.Thrown.Name, out TrackPiece? thr))
            {
                continue;
            }

            // the order of the joins is the order a train tries the branches in
            graph.Chain(inc, def);
            graph.Chain(inc, thr);
            switches.Add(new RailSwitch(j, inc, def, thr));
        }

        return new RailTrack(network, graph, pieces, switches);
    }

    public static RailTrack Build(LoadedLevel level) => Build(level.Track, level.Data.Start.Chain);

    /// <summary>The piece and the solver's distance along it of a point given in metres along a chain.</summary>
    public (TrackPiece Piece, float Distance) Locate(TrackRef r)
    {
        TrackPiece piece = pieces[r.Chain];
        TrackChain chain = network[r.Chain];
        if (piece.PointCount != chain.PointCount || chain.Length <= 0f)
        {
            return (piece, r.At / MathF.Max(chain.Length, 1e-3f) * piece.Length);
        }

        // the solver measures along the chords, the file along the arcs: map segment by segment
        int i = chain.SegmentAt(r.At, out float t);
        float a = piece.DistanceAtPoint(i);
        float b = piece.DistanceAtPoint(i + 1);
        return (piece, a + ((b - a) * t));
    }
}
