using RaptorRails.Track;

namespace RaptorRails.Level.Format;

/// <summary>What a clean run of a level takes: seconds per stretch and the XP it earns.</summary>
public sealed class LevelEstimate
{
    /// <summary>Seconds a clean run needs for each stretch (start to the first station, then station to station).</summary>
    public IReadOnlyList<float> CleanSeconds { get; init; } = Array.Empty<float>();

    /// <summary>Metres of each stretch along the line.</summary>
    public IReadOnlyList<float> Metres { get; init; } = Array.Empty<float>();

    /// <summary>Segment times to write into the file: the clean time with a margin, rounded up to 5 s.</summary>
    public IReadOnlyList<int> SuggestedTimes { get; init; } = Array.Empty<int>();

    /// <summary>XP of a clean run: 5 a second driving above 10 and inside the limit, 250 a horn zone.</summary>
    public int CleanXp { get; init; }

    /// <summary>A maximum XP that a clean run reaches and a careless one does not: a little under <see cref="CleanXp"/>.</summary>
    public int SuggestedMaxXp { get; init; }

    public int HornZones { get; init; }
}

/// <summary>
/// First estimates of a level's segment times and maximum XP from its distances and limits: the train
/// runs just under each posted limit, accelerates and brakes at modest rates, stops at every station and
/// waits out every signal. The autopilot's real times replace these once it has driven the level.
/// </summary>
public static class LevelEstimator
{
    /// <summary>Margin of the segment times over a clean run in the first levels.</summary>
    public const float DefaultMargin = 1.6f;

    /// <summary>Share of a clean run's XP that three stars ask for.</summary>
    public const float XpShare = 0.85f;

    /// <summary>Metres per second squared the train gains speed at under full throttle (a heavy consist).</summary>
    public const float Acceleration = 0.6f;

    /// <summary>Metres per second squared of a stop under the brake's drag of 3 as it builds up.</summary>
    public const float Deceleration = 1.5f;

    /// <summary>The driver holds a touch under each limit.</summary>
    public const float LimitShare = 0.95f;

    /// <summary>Seconds to creep the last metres into a stop zone and come to rest.</summary>
    public const float StopSettle = 4f;

    /// <summary>Seconds the first-run tutorial's reading steps hold the train before the countdown's first stretch can be driven.</summary>
    public const float TutorialSeconds = 20f;

    /// <summary>Limit the train starts with before any sign, in speed points.</summary>
    public const int StartLimit = 10;

    /// <summary>XP a second while inside the limit and above 10 speed points.</summary>
    public const int XpPerSecond = 5;

    public const int HornXp = 250;

    /// <summary>Metres per second of a speed in speed points (a fifth of the squared speed).</summary>
    public static float MetresPerSecond(float speedPoints) => MathF.Sqrt(MathF.Max(0f, speedPoints) * 5f);

    public static LevelEstimate Estimate(LoadedLevel level, float margin = DefaultMargin)
    {
        LevelFile data = level.Data;
        TrackNetwork net = level.Track;

        // every event as a distance along the line from the start
        var signs = new List<(float S, int Limit)>();
        foreach (SpeedSignDef s in data.SpeedSigns)
        {
            if (net.RouteDistance(data.Start, new TrackRef(s.Chain, s.At)) is float d)
            {
                signs.Add((d, s.Limit));
            }
        }

        signs.Sort((a, b) => a.S.CompareTo(b.S));
        var stops = new List<(float S, float Wait)>();
        foreach (SignalDef sig in data.Signals)
        {
            if (net.RouteDistance(data.Start, new TrackRef(sig.Chain, sig.At)) is float d)
            {
                stops.Add((MathF.Max(0f, d - 10f), sig.RedSeconds));
            }
        }

        int horn = 0;
        foreach (HornZoneDef z in data.HornZones)
        {
            if (net.RouteDistance(data.Start, new TrackRef(z.Range.Chain, z.Range.From)) != null)
            {
                horn++;
            }
        }

        var clean = new List<float>();
        var metres = new List<float>();
        var suggested = new List<int>();
        float ticking = 0f;
        float from = 0f;
        for (int i = 0; i < data.Stations.Count; i++)
        {
            StationDef st = data.Stations[i];
            float to = net.RouteDistance(data.Start, new TrackRef(st.Chain, st.At)) ?? from;
            float seconds = Stretch(from, to, signs, stops, ref ticking);
            if (i == 0 && data.Theme == LevelCatalog.ForestTheme && data.Level == 1)
            {
                seconds += TutorialSeconds;
            }

            clean.Add(seconds);
            metres.Add(to - from);
            suggested.Add((int)(MathF.Ceiling(seconds * margin / 5f) * 5f));
            from = to;
        }

        int xp = ((int)ticking * XpPerSecond) + (horn * HornXp);
        return new LevelEstimate
        {
            CleanSeconds = clean,
            Metres = metres,
            SuggestedTimes = suggested,
            CleanXp = xp,
            SuggestedMaxXp = Math.Max(10, (int)(xp * XpShare / 10f) * 10),
            HornZones = horn,
        };
    }

    /// <summary>Seconds from rest at <paramref name="from"/> to rest at <paramref name="to"/>, with the seconds spent earning XP added to <paramref name="ticking"/>.</summary>
    private static float Stretch(float from, float to, List<(float S, int Limit)> signs, List<(float S, float Wait)> stops, ref float ticking)
    {
        int n = Math.Max(1, (int)MathF.Ceiling(to - from));
        float dx = (to - from) / n;
        var cap = new float[n + 1];
        var limit = new float[n + 1];
        float wait = 0f;
        for (int k = 0; k <= n; k++)
        {
            float s = from + (k * dx);
            int l = StartLimit;
            foreach ((float S, int Limit) sign in signs)
            {
                if (sign.S <= s)
                {
                    l = sign.Limit;
                }
            }

            limit[k] = MetresPerSecond(l);
            cap[k] = MetresPerSecond(l * LimitShare);
        }

        cap[0] = 0f;
        cap[n] = 0f;
        foreach ((float S, float Wait) stop in stops)
        {
            if (stop.S > from && stop.S < to)
            {
                cap[(int)((stop.S - from) / dx)] = 0f;
                wait += stop.Wait;
            }
        }

        var v = new float[n + 1];
        for (int k = 1; k <= n; k++)
        {
            v[k] = MathF.Min(cap[k], MathF.Sqrt((v[k - 1] * v[k - 1]) + (2f * Acceleration * dx)));
        }

        for (int k = n - 1; k >= 0; k--)
        {
            v[k] = MathF.Min(v[k], MathF.Sqrt((v[k + 1] * v[k + 1]) + (2f * Deceleration * dx)));
        }

        float xpFloor = MetresPerSecond(10f);
        float seconds = 0f;
        for (int k = 0; k < n; k++)
        {
            float mean = MathF.Max(0.5f, (v[k] + v[k + 1]) * 0.5f);
            float dt = dx / mean;
            seconds += dt;
            if (mean > xpFloor && mean <= limit[k])
            {
                ticking += dt;
            }
        }

        return seconds + wait + StopSettle;
    }
}
