using RaptorRails.Core;
using RaptorRails.Level.Format;
using RaptorRails.Track;

namespace RaptorRails.Autopilot;

/// <summary>
/// The line as the bot drives it: from the start, on through the thrown branch of every switch (it
/// throws each one), as one run of metres ("route distance") with everything that matters along it:
/// the speed signs, the stations' stop zones, the horn zones, the switch windows and the signals.
/// </summary>
internal sealed class RoutePlan
{
    private readonly List<Leg> legs = new();

    private RoutePlan(LoadedLevel level)
    {
        Level = level;
        TrackNetwork net = level.Track;
        LevelFile data = level.Data;

        // the run of chains: the start chain, then each switch's thrown branch
        TrackChain? chain = net[data.Start.Chain];
        float s0 = 0f;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        while (chain != null && seen.Add(chain.Name))
        {
            legs.Add(new Leg(chain, s0));
            s0 += chain.Length;
            chain = chain.To?.Thrown;
        }

        Length = s0;
        Start = ToRoute(data.Start) ?? 0f;

        foreach (SpeedSignDef s in data.SpeedSigns)
        {
            if (ToRoute(s.Chain, s.At) is float at)
            {
                Limits.Add(new LimitSign(at, s.Limit));
            }
        }

        Limits.Sort((a, b) => a.At.CompareTo(b.At));

        for (int i = 0; i < data.Stations.Count; i++)
        {
            StationDef s = data.Stations[i];
            if (ToRoute(s.Chain, s.StopStart) is float from && ToRoute(s.Chain, s.StopEnd) is float to)
            {
                Stations.Add(new StationStop(i, from, to, (from + to) * 0.5f));
            }
        }

        foreach (HornZoneDef z in data.HornZones)
        {
            if (ToRoute(z.Range.Chain, z.Range.From) is float from && ToRoute(z.Range.Chain, z.Range.To) is float to)
            {
                Horns.Add(new Zone(from, to));
            }
        }

        for (int i = 0; i < data.Switches.Count; i++)
        {
            SwitchDef s = data.Switches[i];
            if (ToRoute(s.Chain, s.Window.From) is float from && ToRoute(s.Chain, s.Window.To) is float to)
            {
                Switches.Add(new SwitchWindow(i, from, to, s.Swipe));
            }
        }

        for (int i = 0; i < data.Signals.Count; i++)
        {
            SignalDef s = data.Signals[i];
            if (ToRoute(s.Chain, s.AlertAt) is float alert && ToRoute(s.Chain, s.At) is float post)
            {
                Signals.Add(new SignalPost(i, alert, post));
            }
        }
    }

    public LoadedLevel Level { get; }

    /// <summary>Route distance of the end of the line the bot drives.</summary>
    public float Length { get; }

    /// <summary>Route distance of "TrainPos".</summary>
    public float Start { get; }

    /// <summary>Speed signs by route distance.</summary>
    public List<LimitSign> Limits { get; } = new();

    /// <summary>Stations in the order of the line.</summary>
    public List<StationStop> Stations { get; } = new();

    public List<Zone> Horns { get; } = new();

    public List<SwitchWindow> Switches { get; } = new();

    public List<SignalPost> Signals { get; } = new();

    public static RoutePlan For(LoadedLevel level) => new(level);

    /// <summary>The route distance of a point on a chain, or null when the chain is not on the route.</summary>
    public float? ToRoute(string chain, float at)
    {
        for (int i = 0; i < legs.Count; i++)
        {
            if (legs[i].Chain.Name == chain)
            {
                return legs[i].From + at;
            }
        }

        return null;
    }

    public float? ToRoute(TrackRef r) => ToRoute(r.Chain, r.At);

    /// <summary>Percent grade of the line at a route distance.</summary>
    public float GradeAt(float s)
    {
        int leg = 0;
        return GradeAt(s, ref leg);
    }

    /// <summary>Percent grade at a route distance, starting the search at the leg found last time (a train only moves on).</summary>
    public float GradeAt(float s, ref int leg)
    {
        leg = Math.Clamp(leg, 0, Math.Max(0, legs.Count - 1));
        while (leg > 0 && s < legs[leg].From)
        {
            leg--;
        }

        while (leg < legs.Count - 1 && s >= legs[leg].From + legs[leg].Chain.Length)
        {
            leg++;
        }

        if (legs.Count == 0)
        {
            return 0f;
        }

        Leg l = legs[leg];
        float at = Math.Clamp(s - l.From, 0f, l.Chain.Length);
        int seg = l.Chain.SegmentAt(at, out _);
        return l.Chain.SegmentGrades[Math.Min(seg, l.Chain.SegmentGrades.Length - 1)];
    }

    /// <summary>World position of the centre line at a route distance.</summary>
    public System.Numerics.Vector3 PositionAt(float s)
    {
        for (int i = 0; i < legs.Count; i++)
        {
            Leg l = legs[i];
            if (s < l.From + l.Chain.Length || i == legs.Count - 1)
            {
                return l.Chain.PositionAt(Math.Clamp(s - l.From, 0f, l.Chain.Length));
            }
        }

        return System.Numerics.Vector3.Zero;
    }

    private readonly record struct Leg(TrackChain Chain, float From);
}

internal readonly record struct LimitSign(float At, int Limit);

internal readonly record struct StationStop(int Index, float From, float To, float Middle);

internal readonly record struct Zone(float From, float To);

internal readonly record struct SwitchWindow(int Index, float From, float To, eDIRECTION_TO_CHANGE Swipe);

internal readonly record struct SignalPost(int Index, float Alert, float Post);
