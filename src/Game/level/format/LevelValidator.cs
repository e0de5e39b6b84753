using System.Globalization;
using System.Text.RegularExpressions;
using RaptorRails.Track;

namespace RaptorRails.Level.Format;

/// <summary>
/// Checks that a parsed level fits together: every distance lies on its chain, stations come in the
/// order of the line and do not overlap, references name things that exist, switches part the way they
/// say, and what the game needs to run the level (limits, buffers, opening views) is there.
/// </summary>
internal static partial class LevelValidator
{
    /// <summary>Distance from a dead end within which a buffer stop must stand.</summary>
    public const float BufferReach = 40f;

    /// <summary>Half the width within which an obstacle or dinosaur stands on the line rather than beside it.</summary>
    public const float OnLineHalfWidth = 2.5f;

    /// <summary>Metres of line a train needs behind the point it is placed at (start, respawn): room for the longest consist.</summary>
    public const float MinLineBehind = 100f;

    /// <summary>Default distance of a station's side volume before its stop zone.</summary>
    public const float SideTriggerLead = 120f;

    /// <summary>Longest chain, metres along the track.</summary>
    public const float MaxChainLength = 30000f;

    /// <summary>Longest line of a level, all its chains together, metres.</summary>
    public const float MaxLineLength = 30000f;

    /// <summary>How far the land is made beyond the line on every side, metres (the valley and the hills behind it).</summary>
    public const float SceneryMargin = 400f;

    /// <summary>Largest ground the scenery is made for, the line's bounding box grown by <see cref="SceneryMargin"/>, square metres (20 × 20 km).</summary>
    public const float MaxSceneryArea = 400e6f;

    /// <summary>
    /// Group 1 gives the theme and group 2 the level number. Names of another shape do not match,
    /// and FileName then leaves them alone.
    /// </summary>
    [GeneratedRegex(@"^(forest|lava)_(\d+)\.json$", RegexOptions.IgnoreCase)]
    private static partial Regex ThemeFileName();

    /// <summary>
    /// Returns nothing: the outcome is whatever has been added to the sink, which the caller must
    /// look at afterwards.
    /// </summary>
    public static void Validate(LevelFile level, TrackNetwork net, ErrorSink sink)
    {
        var v = new Checker(level, net, sink);
        v.Run();
    }

    /// <summary>
    /// Checks the length of every chain and of the whole line from the pieces alone, before any geometry
    /// is made of them; false when the line is too long to build.
    /// </summary>
    public static bool CheckLengths(LevelFile level, ErrorSink sink)
    {
        int before = sink.Count;
        double total = 0;
        for (int i = 0; i < level.Chains.Count; i++)
        {
            double length = 0;
            foreach (PieceDef p in level.Chains[i].Pieces)
            {
                length += p.TrackLength;
            }

            total += length;
            if (length > MaxChainLength)
            {
                sink.Add($"chains[{I(i)}].pieces", $"the chain is {Km(length)} km long; a chain is at most {Km(MaxChainLength)} km");
            }
        }

        if (total > MaxLineLength && sink.Count == before)
        {
            sink.Add("chains", $"the chains are {Km(total)} km long together; a level's line is at most {Km(MaxLineLength)} km");
        }

        return sink.Count == before;
    }

    private static string I(int i) => i.ToString(CultureInfo.InvariantCulture);

    private static string Km(double metres) => (metres / 1000.0).ToString("0.#", CultureInfo.InvariantCulture);

    /// <summary>
    /// LevelSummary uses this text too, so the menu and the full check word the same mistake alike.
    /// One time for three stations begins "1 time for 3 stations".
    /// </summary>
    public static string SegmentCountMessage(int times, int stations) =>
        $"{times} {(times == 1 ? "time" : "times")} for {stations} {(stations == 1 ? "station" : "stations")}; give one time per stretch (start to the first station, then each station to the next)";

    /// <summary>Where a station's side volume stands: as written, or <see cref="SideTriggerLead"/> before its stop zone, never behind the station before it.</summary>
    public static float SideTriggerAt(LevelFile level, int index)
    {
        // LevelTriggers.Build places the volume with this same method, so the position checked and
        // the position built agree. The index must be that of an existing station.
        StationDef s = level.Stations[index];
        if (s.SideTriggerAt.HasValue)
        {
            return s.SideTriggerAt.Value;
        }

        // The lower bound is the start of the chain, or 5 m past the previous stop zone if that
        // station is on the same chain. Distances on different chains cannot be compared, so a
        // previous station elsewhere is ignored.
        float lower = 0f;
        if (index > 0 && level.Stations[index - 1].Chain == s.Chain)
        {
            lower = level.Stations[index - 1].StopEnd + 5f;
        }

        // With a stop zone starting at 300, the volume stands at 180. If the station before it on
        // this chain ends at 250, the bound of 255 wins; a first station whose zone starts at 100
        // gets 0 rather than -20.
        return MathF.Max(lower, s.StopStart - SideTriggerLead);
    }

    private sealed partial class Checker
    {
        private readonly LevelFile level;
        private readonly TrackNetwork net;
        private readonly ErrorSink sink;

        public Checker(LevelFile level, TrackNetwork net, ErrorSink sink)
        {
            this.level = level;
            this.net = net;
            this.sink = sink;
        }

        private static string M(float d) => JsonFields.Show(d);

        private void Error(string path, string message) => sink.Add(path, message);

        /// <summary>Whether a chain exists and the distance lies on it; reports on <paramref name="chainPath"/> or <paramref name="atPath"/>.</summary>
        private bool OnTrack(string chainPath, string atPath, string chain, float at)
        {
            // The chain is looked up first because a distance means nothing without it. An unknown
            // chain is reported on the chain field and a bad distance on its own field, so the
            // message points at what to edit.
            if (!net.TryGetChain(chain, out TrackChain c))
            {
                Error(chainPath, $"unknown chain \"{chain}\"");
                return false;
            }

            if (!c.Contains(at))
            {
                Error(atPath, TrackNetwork.PastEnd(at, c));
                return false;
            }

            return true;
        }

        /// <summary>
        /// For entries that hold chain and distance side by side; the field name is passed in
        /// because it varies, as with "at" and "alertAt" on a signal.
        /// </summary>
        private bool Ref(string basePath, string atField, string chain, float at) =>
            OnTrack(basePath + ".chain", basePath + "." + atField, chain, at);

        /// <summary>
        /// For a nested reference, whose distance field is called "at".
        /// </summary>
        private bool Ref(string path, TrackRef r) => OnTrack(path + ".chain", path + ".at", r.Chain, r.At);

        /// <summary>
        /// The single &amp; is deliberate: it evaluates both sides, so a bad "from" does not hide a
        /// bad "to". With &amp;&amp; the second end would go unchecked after the first failed.
        /// </summary>
        private bool Range(string basePath, TrackRange r) =>
            OnTrack(basePath + ".chain", basePath + ".from", r.Chain, r.From) & OnTrack(basePath + ".chain", basePath + ".to", r.Chain, r.To);

        /// <summary>
        /// A path may follow a stretch of line, list points, or do both; whichever parts are
        /// present are checked, and an empty path passes. A check that requires a path has to test
        /// for that itself, as the one for fleeing dinosaurs does.
        /// </summary>
        private void Path(string path, PathDef p)
        {
            if (p.Along is TrackRange along)
            {
                Range(path, along);
            }

            for (int i = 0; i < p.Points.Count; i++)
            {
                Ref(path + "[" + I(i) + "]", p.Points[i].Track);
            }
        }

        /// <summary>
        /// The eye sits directly under the pose's own path, while the optional target to look at
        /// has a "lookAt" level of its own.
        /// </summary>
        private void Pose(string path, CameraPoseDef pose)
        {
            Ref(path, pose.Eye.Track);
            if (pose.LookAt is Place look)
            {
                Ref(path + ".lookAt", look.Track);
            }
        }

        /// <summary>
        /// Both positions should be known to lie on the network before this is asked, so callers
        /// test them first. The two may be on different chains.
        /// </summary>
        private bool Ahead(TrackRef from, TrackRef to) => net.IsAhead(from, to);

        public void Run()
        {
            FileName();
            Start();
            Stations();
            Blockers();
            SpeedSigns();
            Switches();
            HornZones();
            Signals();
            Instructions();
            ExtraTriggers();
            CameraZones();
            Obstacles();
            DeadEnds();
            Dinosaurs();
            Rocks();
            Cameras();
            Scenery();
            SceneryGround();
        }

        private void FileName()
        {
            Match m = ThemeFileName().Match(level.FileName);
            // The naming pattern is optional: a level called anything else is accepted and its
            // theme and number are taken as written.
            if (!m.Success)
            {
                return;
            }

            // The pattern ignores case, so this comparison must too. "Forest_07.json" stands for
            // theme 1, level 7, and "lava_12.json" for theme 2, level 12.
            int theme = string.Equals(m.Groups[1].Value, "forest", StringComparison.OrdinalIgnoreCase) ? 1 : 2;
            int number = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
            if (theme != level.Theme)
            {
                Error("theme", $"{level.Theme} does not match the file name, which says theme {theme} ({m.Groups[1].Value})");
            }

            if (number != level.Level)
            {
                Error("level", $"{level.Level} does not match the file name, which says level {number}");
            }
        }

        private void Start()
        {
            // Room behind is measured only from a start that lies on the track.
            if (Ref("start", level.Start))
            {
                RoomBehind("start.at", level.Start);
            }
        }

        /// <summary>
        /// Used for the start and for obstacle respawns, since a train is placed whole at both.
        /// With 60 m behind the point the message appears; exactly 100 m is enough.
        /// </summary>
        private void RoomBehind(string path, TrackRef r)
        {
            float behind = net.LineBehind(r);
            if (behind < MinLineBehind)
            {
                Error(path, $"leaves {M(behind)} m of line behind the train; it needs {M(MinLineBehind)} m for the longest train");
            }
        }
    }
}
