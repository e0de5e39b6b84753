using System.Globalization;
using System.Text.RegularExpressions;
using RaptorRails.Core;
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

    [GeneratedRegex(@"^(forest|lava)_(\d+)\.json$", RegexOptions.IgnoreCase)]
    private static partial Regex ThemeFileName();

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

    public static string SegmentCountMessage(int times, int stations) =>
        $"{times} {(times == 1 ? "time" : "times")} for {stations} {(stations == 1 ? "station" : "stations")}; give one time per stretch (start to the first station, then each station to the next)";

    /// <summary>Where a station's side volume stands: as written, or <see cref="SideTriggerLead"/> before its stop zone, never behind the station before it.</summary>
    public static float SideTriggerAt(LevelFile level, int index)
    {
        StationDef s = level.Stations[index];
        if (s.SideTriggerAt.HasValue)
        {
            return s.SideTriggerAt.Value;
        }

        float lower = 0f;
        if (index > 0 && level.Stations[index - 1].Chain == s.Chain)
        {
            lower = level.Stations[index - 1].StopEnd + 5f;
        }

        return MathF.Max(lower, s.StopStart - SideTriggerLead);
    }

    private sealed class Checker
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

        private bool Ref(string basePath, string atField, string chain, float at) =>
            OnTrack(basePath + ".chain", basePath + "." + atField, chain, at);

        private bool Ref(string path, TrackRef r) => OnTrack(path + ".chain", path + ".at", r.Chain, r.At);

        private bool Range(string basePath, TrackRange r) =>
            OnTrack(basePath + ".chain", basePath + ".from", r.Chain, r.From) & OnTrack(basePath + ".chain", basePath + ".to", r.Chain, r.To);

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

        private void Pose(string path, CameraPoseDef pose)
        {
            Ref(path, pose.Eye.Track);
            if (pose.LookAt is Place look)
            {
                Ref(path + ".lookAt", look.Track);
            }
        }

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
            if (!m.Success)
            {
                return;
            }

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
            if (Ref("start", level.Start))
            {
                RoomBehind("start.at", level.Start);
            }
        }

        private void RoomBehind(string path, TrackRef r)
        {
            float behind = net.LineBehind(r);
            if (behind < MinLineBehind)
            {
                Error(path, $"leaves {M(behind)} m of line behind the train; it needs {M(MinLineBehind)} m for the longest train");
            }
        }

        private void Stations()
        {
            IReadOnlyList<StationDef> st = level.Stations;
            if (st.Count == 0)
            {
                Error("stations", "needs at least one station");
                return;
            }

            if (level.SegmentTimes.Count != st.Count)
            {
                Error("segmentTimes", SegmentCountMessage(level.SegmentTimes.Count, st.Count));
            }

            var names = new Dictionary<string, int>(StringComparer.Ordinal);
            for (int i = 0; i < st.Count; i++)
            {
                StationDef s = st[i];
                string p = "stations[" + I(i) + "]";
                if (s.Name.Length > 0)
                {
                    if (names.TryGetValue(s.Name, out int other))
                    {
                        Error(p + ".name", $"\"{s.Name}\" is the name of stations[{I(other)}] already");
                    }
                    else
                    {
                        names[s.Name] = i;
                    }
                }

                if (s.Last != (i == st.Count - 1))
                {
                    Error(p + ".last", s.Last
                        ? $"only the final station (stations[{I(st.Count - 1)}]) can be the last stop"
                        : "the final station must be marked \"last\": true");
                }

                if (!Ref(p, "at", s.Chain, s.At))
                {
                    continue;
                }

                TrackChain c = net[s.Chain];
                if (s.StopStart < 0f || s.StopEnd > c.Length)
                {
                    Error(p + ".stopLength", $"the stop zone {M(s.StopStart)}–{M(s.StopEnd)} runs off chain \"{c.Name}\" (0–{M(MathF.Round(c.Length))} m)");
                    continue;
                }

                var zoneStart = new TrackRef(s.Chain, s.StopStart);
                if (i == 0)
                {
                    if (Ref("start", level.Start) && !Ahead(level.Start, zoneStart))
                    {
                        bool inside = level.Start.Chain == s.Chain && level.Start.At >= s.StopStart && level.Start.At <= s.StopEnd;
                        Error(p + ".at", inside
                            ? "the train starts inside this stop zone"
                            : $"is not ahead of the start ({level.Start.Chain} {M(level.Start.At)}); the first station must be on the line the train starts on");
                    }
                }
                else
                {
                    StationDef prev = st[i - 1];
                    if (prev.StopZone.Overlaps(s.StopZone))
                    {
                        Error(p + ".at", $"its stop zone {M(s.StopStart)}–{M(s.StopEnd)} overlaps that of stations[{I(i - 1)}] ({M(prev.StopStart)}–{M(prev.StopEnd)})");
                    }
                    else if (net.TryGetChain(prev.Chain, out TrackChain pc) && prev.StopEnd <= pc.Length
                        && !Ahead(new TrackRef(prev.Chain, prev.StopEnd), zoneStart))
                    {
                        Error(p + ".at", $"is not ahead of stations[{I(i - 1)}] (\"{prev.Name}\"); list stations in the order of the line");
                    }
                }

                for (int j = 0; j < i - 1; j++)
                {
                    if (st[j].StopZone.Overlaps(s.StopZone))
                    {
                        Error(p + ".at", $"its stop zone {M(s.StopStart)}–{M(s.StopEnd)} overlaps that of stations[{I(j)}] ({M(st[j].StopStart)}–{M(st[j].StopEnd)})");
                    }
                }

                float side = SideTriggerAt(level, i);
                if (s.SideTriggerAt.HasValue)
                {
                    if (!c.Contains(side))
                    {
                        Error(p + ".sideTriggerAt", TrackNetwork.PastEnd(side, c));
                    }
                    else if (side >= s.StopStart)
                    {
                        Error(p + ".sideTriggerAt", $"{M(side)} must come before the stop zone ({M(s.StopStart)})");
                    }
                    else if (i > 0 && st[i - 1].Chain == s.Chain && side <= st[i - 1].StopEnd)
                    {
                        Error(p + ".sideTriggerAt", $"{M(side)} is behind stations[{I(i - 1)}]'s stop zone (ends {M(st[i - 1].StopEnd)})");
                    }
                }

                if (s.View != null)
                {
                    Pose(p + ".view", s.View);
                }
            }
        }

        private void Blockers()
        {
            var seen = new Dictionary<int, int>();
            for (int i = 0; i < level.RoadBlockers.Count; i++)
            {
                RoadBlockerDef b = level.RoadBlockers[i];
                string p = "roadBlockers[" + I(i) + "]";
                int si = level.StationIndex(b.Station);
                if (si < 0)
                {
                    Error(p + ".station", $"unknown station \"{b.Station}\"");
                    continue;
                }

                if (seen.TryGetValue(si, out int other))
                {
                    Error(p + ".station", $"\"{b.Station}\" has a blocker already (roadBlockers[{I(other)}])");
                    continue;
                }

                seen[si] = i;
                if (si == level.Stations.Count - 1)
                {
                    Error(p + ".station", $"\"{b.Station}\" is the last stop: nothing departs from it, so the blocker would never clear");
                    continue;
                }

                if (!Ref(p, "at", b.Chain, b.At))
                {
                    continue;
                }

                StationDef s = level.Stations[si];
                StationDef next = level.Stations[si + 1];
                var at = new TrackRef(b.Chain, b.At);
                if (net.TryGetChain(s.Chain, out TrackChain sc) && s.StopEnd <= sc.Length && !Ahead(new TrackRef(s.Chain, s.StopEnd), at))
                {
                    Error(p + ".at", $"must stand beyond the stop zone of \"{s.Name}\" (ends {s.Chain} {M(s.StopEnd)})");
                }
                else if (net.TryGetChain(next.Chain, out TrackChain nc) && next.StopStart >= 0f && next.StopStart <= nc.Length
                    && !Ahead(at, new TrackRef(next.Chain, next.StopStart)))
                {
                    Error(p + ".at", $"must stand before the next station, \"{next.Name}\"");
                }
            }
        }

        private void SpeedSigns()
        {
            bool early = false;
            for (int i = 0; i < level.SpeedSigns.Count; i++)
            {
                SpeedSignDef s = level.SpeedSigns[i];
                string p = "speedSigns[" + I(i) + "]";
                if (!Ref(p, "at", s.Chain, s.At))
                {
                    continue;
                }

                if (level.Stations.Count > 0)
                {
                    StationDef first = level.Stations[0];
                    var sign = new TrackRef(s.Chain, s.At);
                    if (net.TryGetChain(first.Chain, out TrackChain fc) && first.StopStart >= 0f && first.StopStart <= fc.Length
                        && net.TryGetChain(level.Start.Chain, out TrackChain stc) && stc.Contains(level.Start.At)
                        && Ahead(level.Start, sign) && Ahead(sign, new TrackRef(first.Chain, first.StopStart)))
                    {
                        early = true;
                    }
                }
            }

            if (!early && level.Stations.Count > 0)
            {
                Error("speedSigns", "no speed sign between the start and the first station; the train starts with a limit of 10, under which it earns no XP");
            }
        }

        private void Switches()
        {
            var names = new HashSet<string>(StringComparer.Ordinal);
            for (int i = 0; i < level.Switches.Count; i++)
            {
                SwitchDef s = level.Switches[i];
                string p = "switches[" + I(i) + "]";
                if (s.Name.Length > 0 && !names.Add(s.Name))
                {
                    Error(p + ".name", $"\"{s.Name}\" is the name of another switch already");
                }

                if (s.HasFakeDirection && s.FakeDirection == s.Direction)
                {
                    Error(p + ".fakeDirection", "is the same as direction; leave it out, or give the other side");
                }

                TrackJunction? j = null;
                foreach (TrackJunction x in net.Junctions)
                {
                    if (x.Index == i)
                    {
                        j = x;
                    }
                }

                if (j == null || !net.TryGetChain(s.Chain, out TrackChain c))
                {
                    continue;
                }

                if (Range(p + ".window", s.Window))
                {
                    if (s.Window.To > c.Length - 2f)
                    {
                        Error(p + ".window.to", $"{M(s.Window.To)} must close the window before the switch itself (at {M(MathF.Round(c.Length))} m, the end of \"{c.Name}\")");
                    }
                }

                // the thrown branch must leave to the side the switch says
                float probe = MathF.Min(30f, MathF.Min(j.Default.Length, j.Thrown.Length));
                TrackPose at = j.Pose;
                float lateral = System.Numerics.Vector3.Dot(j.Thrown.PositionAt(probe) - j.Default.PositionAt(probe), at.Right);
                if (MathF.Abs(lateral) < 0.5f)
                {
                    Error(p + ".thrown", $"the branches \"{j.Default.Name}\" and \"{j.Thrown.Name}\" do not part within {M(probe)} m");
                }
                else if (s.Direction != eDIRECTION_TO_CHANGE.None)
                {
                    eDIRECTION_TO_CHANGE actual = lateral > 0f ? eDIRECTION_TO_CHANGE.Right : eDIRECTION_TO_CHANGE.Left;
                    if (actual != s.Direction)
                    {
                        Error(p + ".direction", $"\"{Lower(s.Direction)}\" but the thrown branch \"{j.Thrown.Name}\" leaves to the {Lower(actual)}");
                    }
                }

                for (int k = 0; k < i; k++)
                {
                    SwitchDef o = level.Switches[k];
                    if (o.Window.Overlaps(s.Window))
                    {
                        Error(p + ".window", $"overlaps the window of switches[{I(k)}] (\"{o.Name}\")");
                    }
                }

                if (i > 0)
                {
                    SwitchDef prev = level.Switches[i - 1];
                    if (net.TryGetChain(prev.Chain, out TrackChain pc) && pc.Contains(prev.Window.From) && c.Contains(s.Window.From)
                        && prev.Chain != s.Chain && Ahead(new TrackRef(s.Chain, s.Window.From), new TrackRef(prev.Chain, prev.Window.From)))
                    {
                        Error(p, $"the train meets this switch before switches[{I(i - 1)}] (\"{prev.Name}\"); list switches in the order the train meets them");
                    }
                }
            }
        }

        private static string Lower(eDIRECTION_TO_CHANGE d) => d == eDIRECTION_TO_CHANGE.Left ? "left" : d == eDIRECTION_TO_CHANGE.Right ? "right" : "none";

        private void Traffic(string p, TrafficDef t)
        {
            Ref(p + ".startAt", t.StartAt);
            if (t.Train != null)
            {
                Path(p + ".train.path", t.Train.Path);
            }

            for (int i = 0; i < t.Vehicles.Count; i++)
            {
                Path(p + ".vehicles[" + I(i) + "].path", t.Vehicles[i].Path);
            }
        }

        private void HornZones()
        {
            var tied = new Dictionary<string, int>(StringComparer.Ordinal);
            for (int i = 0; i < level.HornZones.Count; i++)
            {
                HornZoneDef z = level.HornZones[i];
                string p = "hornZones[" + I(i) + "]";
                bool ok = Range(p, z.Range);
                for (int k = 0; k < i; k++)
                {
                    if (level.HornZones[k].Range.Overlaps(z.Range))
                    {
                        Error(p + ".from", $"overlaps hornZones[{I(k)}]; one horn zone at a time");
                    }
                }

                if (z.Dino != null)
                {
                    DinosaurDef? d = level.FindDinosaur(z.Dino);
                    if (d == null)
                    {
                        Error(p + ".dino", $"unknown dinosaur \"{z.Dino}\"");
                    }
                    else if (d.Behaviour != DinoBehaviour.HornFlee)
                    {
                        Error(p + ".dino", $"\"{z.Dino}\" must have the behaviour \"hornFlee\" to leave when the horn sounds");
                    }
                    else if (tied.TryGetValue(z.Dino, out int other))
                    {
                        Error(p + ".dino", $"\"{z.Dino}\" is tied to hornZones[{I(other)}] already");
                    }
                    else
                    {
                        tied[z.Dino] = i;
                        if (ok && net.TryGetChain(d.Place.Chain, out TrackChain dc) && dc.Contains(d.Place.At))
                        {
                            float? gap = net.RouteDistance(new TrackRef(z.Range.Chain, z.Range.From), d.Place.Track);
                            if (gap == null || gap.Value < 30f)
                            {
                                Error(p + ".dino", $"\"{z.Dino}\" must stand at least 30 m ahead of the zone's start, so the horn can send it off in time");
                            }
                        }
                    }
                }

                if (z.Crossing is CrossingDef x && ok)
                {
                    if (x.At < z.Range.From || x.At > z.Range.To)
                    {
                        Error(p + ".crossing.at", $"{M(x.At)} is outside the horn zone ({M(z.Range.From)}–{M(z.Range.To)})");
                    }

                    if (x.GatesCloseAt is float g)
                    {
                        if (!x.Gates)
                        {
                            Error(p + ".crossing.gatesCloseAt", "the crossing has no gates");
                        }
                        else if (g >= x.At || g < 0f)
                        {
                            Error(p + ".crossing.gatesCloseAt", $"{M(g)} must come before the crossing ({M(x.At)})");
                        }
                    }

                    if (x.Traffic != null)
                    {
                        if (x.Traffic.Train != null)
                        {
                            Error(p + ".crossing.traffic.train", "road traffic is vehicles; an AI train belongs to a signal");
                        }

                        Traffic(p + ".crossing.traffic", x.Traffic);
                    }
                }
            }

            for (int i = 0; i < level.Dinosaurs.Count; i++)
            {
                DinosaurDef d = level.Dinosaurs[i];
                if (d.Behaviour == DinoBehaviour.HornFlee && d.Name.Length > 0 && !tied.ContainsKey(d.Name))
                {
                    Error("dinosaurs[" + I(i) + "].behaviour", $"\"hornFlee\" but no horn zone names \"{d.Name}\", so nothing could send it off the line");
                }
            }
        }

        private void Signals()
        {
            var names = new HashSet<string>(StringComparer.Ordinal);
            for (int i = 0; i < level.Signals.Count; i++)
            {
                SignalDef s = level.Signals[i];
                string p = "signals[" + I(i) + "]";
                if (s.Name.Length > 0 && !names.Add(s.Name))
                {
                    Error(p + ".name", $"\"{s.Name}\" is the name of another signal already");
                }

                Ref(p, "alertAt", s.Chain, s.AlertAt);
                Ref(p, "at", s.Chain, s.At);
                if (s.Traffic != null)
                {
                    Traffic(p + ".traffic", s.Traffic);
                }
            }
        }

        private void Instructions()
        {
            for (int i = 0; i < level.Instructions.Count; i++)
            {
                InstructionDef ins = level.Instructions[i];
                Ref("instructions[" + I(i) + "]", "at", ins.Chain, ins.At);
            }
        }

        private void ExtraTriggers()
        {
            for (int i = 0; i < level.Triggers.Count; i++)
            {
                ExtraTriggerDef t = level.Triggers[i];
                Ref("triggers[" + I(i) + "]", "at", t.Chain, t.At);
            }
        }

        private void CameraZones()
        {
            for (int i = 0; i < level.CameraZones.Count; i++)
            {
                CameraZoneDef z = level.CameraZones[i];
                string p = "cameraZones[" + I(i) + "]";
                Range(p, z.Range);
                for (int k = 0; k < i; k++)
                {
                    if (level.CameraZones[k].Range.Overlaps(z.Range))
                    {
                        Error(p + ".from", $"overlaps cameraZones[{I(k)}]");
                    }
                }

                if (z.View == CameraZoneView.Trackside && !level.Cameras.ContainsKey(z.Anchor))
                {
                    Error(p + ".anchor", $"no camera \"{z.Anchor}\" in cameras");
                }
            }
        }

        private void Obstacles()
        {
            var names = new HashSet<string>(StringComparer.Ordinal);
            for (int i = 0; i < level.Obstacles.Count; i++)
            {
                ObstacleDef o = level.Obstacles[i];
                string p = "obstacles[" + I(i) + "]";
                if (o.Name.Length > 0 && !names.Add(o.Name))
                {
                    Error(p + ".name", $"\"{o.Name}\" is the name of another obstacle already");
                }

                bool placed = Ref(p, "at", o.Place.Chain, o.Place.At);
                if (o.Respawn is TrackRef r && Ref(p + ".respawn", r))
                {
                    if (placed && r.Chain == o.Place.Chain && MathF.Abs(o.Place.Right) < OnLineHalfWidth && r.At <= o.Place.At)
                    {
                        Error(p + ".respawn", $"{M(r.At)} is behind the obstacle on the same line ({M(o.Place.At)}): the respawned train would meet it again");
                    }
                    else if (Ref("start", level.Start) && !Ahead(level.Start, r))
                    {
                        Error(p + ".respawn", "is not on the line ahead of the start");
                    }
                    else
                    {
                        RoomBehind(p + ".respawn.at", r);
                    }
                }
            }
        }

        private void DeadEnds()
        {
            if (!net.TryGetChain(level.Start.Chain, out _))
            {
                return;
            }

            foreach (TrackChain c in net.Reachable(level.Start.Chain))
            {
                if (!c.IsDeadEnd)
                {
                    continue;
                }

                bool buffered = false;
                foreach (ObstacleDef o in level.Obstacles)
                {
                    if (o.Place.Chain == c.Name && MathF.Abs(o.Place.Right) < OnLineHalfWidth && o.Place.At <= c.Length
                        && o.Place.At >= c.Length - BufferReach)
                    {
                        buffered = true;
                    }
                }

                if (!buffered)
                {
                    Error("chains[" + I(c.Index) + "]", $"chain \"{c.Name}\" ends without a buffer stop: put an obstacle on the line within {M(BufferReach)} m of its end ({M(MathF.Round(c.Length))} m)");
                }
            }
        }

        private void Dinosaurs()
        {
            var names = new Dictionary<string, int>(StringComparer.Ordinal);
            int chasers = 0;
            for (int i = 0; i < level.Dinosaurs.Count; i++)
            {
                DinosaurDef d = level.Dinosaurs[i];
                string p = "dinosaurs[" + I(i) + "]";
                if (d.Name.Length > 0)
                {
                    if (names.TryGetValue(d.Name, out int other))
                    {
                        Error(p + ".name", $"\"{d.Name}\" is the name of dinosaurs[{I(other)}] already");
                    }
                    else
                    {
                        names[d.Name] = i;
                    }
                }

                Ref(p + ".place", d.Place.Track);
                if (d.Target is Place t)
                {
                    Ref(p + ".target", t.Track);
                }

                if (d.End is Place e)
                {
                    Ref(p + ".end", e.Track);
                }

                if (d.Trigger is TrackRef tr)
                {
                    Ref(p + ".trigger", tr);
                }

                if (d.EndTrigger is TrackRef et)
                {
                    Ref(p + ".endTrigger", et);
                }

                if (d.Path != null)
                {
                    Path(p + ".path", d.Path);
                }

                if (d.Kind == DinoKind.Ptera && d.Behaviour != DinoBehaviour.Roam)
                {
                    Error(p + ".behaviour", "a pterosaur only roams: give it \"roam\" and a flight path");
                }

                bool moves = d.State is Dino_State.Idle or Dino_State.Run;
                switch (d.Behaviour)
                {
                    case DinoBehaviour.Cross:
                    case DinoBehaviour.HornFlee:
                        Need(p, "target", d.Target.HasValue);
                        Need(p, "end", d.End.HasValue);
                        if (d.Behaviour == DinoBehaviour.Cross)
                        {
                            Need(p, "trigger", d.Trigger.HasValue);
                        }

                        if (!moves)
                        {
                            Error(p + ".state", $"{d.State} never moves off; a dinosaur that walks off starts as Idle or Run (use \"waiting\" for the pose it shows before)");
                        }

                        break;
                    case DinoBehaviour.Fight:
                        Fight(p, d, i);
                        break;
                    case DinoBehaviour.Chase:
                        chasers++;
                        if (chasers == 2)
                        {
                            Error(p + ".behaviour", "a level has one chasing dinosaur at most");
                        }

                        Need(p, "trigger", d.Trigger.HasValue);
                        Need(p, "endTrigger", d.EndTrigger.HasValue);
                        if (d.Trigger is TrackRef a && d.EndTrigger is TrackRef b && net.TryGetChain(a.Chain, out TrackChain ac) && ac.Contains(a.At)
                            && net.TryGetChain(b.Chain, out TrackChain bc) && bc.Contains(b.At) && !Ahead(a, b))
                        {
                            Error(p + ".endTrigger", "must be ahead of the trigger on the line");
                        }

                        break;
                    case DinoBehaviour.Flee:
                        Need(p, "trigger", d.Trigger.HasValue);
                        if (d.Path == null || (d.Path.Points.Count == 0 && d.Path.Along == null))
                        {
                            Error(p + ".path", "is missing: a fleeing dinosaur runs along its path");
                        }

                        break;
                }
            }
        }

        private void Fight(string p, DinosaurDef d, int index)
        {
            if (d.Opponent == null)
            {
                Error(p + ".opponent", "is missing: a fight needs two dinosaurs");
                return;
            }

            DinosaurDef? o = level.FindDinosaur(d.Opponent);
            if (o == null)
            {
                Error(p + ".opponent", $"unknown dinosaur \"{d.Opponent}\"");
                return;
            }

            if (o == d)
            {
                Error(p + ".opponent", "a dinosaur cannot fight itself");
                return;
            }

            if (o.Behaviour != DinoBehaviour.Fight || o.Opponent != d.Name)
            {
                Error(p + ".opponent", $"\"{o.Name}\" must fight back: give it \"behaviour\": \"fight\" and \"opponent\": \"{d.Name}\"");
                return;
            }

            if (!d.Weak)
            {
                Need(p, "target", d.Target.HasValue);
                Need(p, "end", d.End.HasValue);
            }

            // the pair shares one trigger: the first of the two in the file carries it
            bool first = level.Dinosaurs.ToList().IndexOf(o) > index;
            if (first && d.Trigger == null && o.Trigger == null)
            {
                Error(p + ".trigger", "is missing: one of the two fighters carries the trigger that starts the fight");
            }
            else if (!first && d.Trigger is TrackRef a && o.Trigger is TrackRef b && a != b)
            {
                Error(p + ".trigger", $"differs from that of \"{o.Name}\"; both fighters start together");
            }
        }

        private void Need(string p, string field, bool present)
        {
            if (!present)
            {
                Error(p + "." + field, "is missing");
            }
        }

        private void Rocks()
        {
            var names = new HashSet<string>(StringComparer.Ordinal);
            for (int i = 0; i < level.Rocks.Count; i++)
            {
                RockDef r = level.Rocks[i];
                string p = "rocks[" + I(i) + "]";
                if (r.Name.Length > 0 && !names.Add(r.Name))
                {
                    Error(p + ".name", $"\"{r.Name}\" is the name of another rock already");
                }

                Ref(p + ".trigger", r.Trigger);
                Ref(p + ".place", r.Place.Track);
                for (int k = 0; k < r.Path.Count; k++)
                {
                    Ref(p + ".path[" + I(k) + "]", r.Path[k].Track);
                }

                if (r.Respawn is TrackRef back && Ref(p + ".respawn", back))
                {
                    if (Ref("start", level.Start) && !Ahead(level.Start, back))
                    {
                        Error(p + ".respawn", "is not on the line ahead of the start");
                    }
                    else
                    {
                        RoomBehind(p + ".respawn.at", back);
                    }
                }
            }
        }

        private void Cameras()
        {
            foreach (KeyValuePair<string, CameraPoseDef> c in level.Cameras)
            {
                Pose("cameras." + c.Key, c.Value);
            }
        }

        /// <summary>The land is made over the line's bounding box: a line spread too wide would need more ground than a level can hold.</summary>
        private void SceneryGround()
        {
            const float step = 50f;
            float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
            foreach (TrackChain c in net.Chains)
            {
                for (float d = 0f; ; d = MathF.Min(d + step, c.Length))
                {
                    System.Numerics.Vector3 p = c.PoseAt(d).Position;
                    minX = MathF.Min(minX, p.X);
                    maxX = MathF.Max(maxX, p.X);
                    minZ = MathF.Min(minZ, p.Z);
                    maxZ = MathF.Max(maxZ, p.Z);
                    if (d >= c.Length)
                    {
                        break;
                    }
                }
            }

            if (minX > maxX)
            {
                return;
            }

            double w = (double)maxX - minX + (2 * SceneryMargin);
            double h = (double)maxZ - minZ + (2 * SceneryMargin);
            if (!(w * h <= MaxSceneryArea))
            {
                Error("chains", $"the line spreads over {Km(maxX - minX)} × {Km(maxZ - minZ)} km; with the land around it the scenery covers {(w * h / 1e6).ToString("0", CultureInfo.InvariantCulture)} km², and it covers at most {(MaxSceneryArea / 1e6).ToString("0", CultureInfo.InvariantCulture)} km²: bring the chains' starts closer together");
            }
        }

        private void Scenery()
        {
            SceneryDef s = level.Scenery;
            for (int i = 0; i < s.Bridges.Count; i++)
            {
                Range("scenery.bridges[" + I(i) + "]", s.Bridges[i]);
            }

            for (int i = 0; i < s.Cuttings.Count; i++)
            {
                Range("scenery.cuttings[" + I(i) + "]", s.Cuttings[i].Range);
            }

            for (int i = 0; i < s.Rivers.Count; i++)
            {
                RiverDef r = s.Rivers[i];
                string p = "scenery.rivers[" + I(i) + "]";
                if (!Ref(p, r.Crossing))
                {
                    continue;
                }

                // the river's banks, measured along the line, must both lie under one bridge
                float half = r.Width * 0.5f / MathF.Max(0.2f, MathF.Sin(r.Angle * Engine.Core.Mathx.Deg2Rad));
                bool covered = false;
                foreach (TrackRange b in s.Bridges)
                {
                    if (b.Chain == r.Crossing.Chain && b.From <= r.Crossing.At - half && b.To >= r.Crossing.At + half)
                    {
                        covered = true;
                    }
                }

                if (!covered)
                {
                    Error(p + ".at", $"the river ({M(r.Crossing.At - half)}–{M(r.Crossing.At + half)} along \"{r.Crossing.Chain}\") is under no bridge of scenery.bridges");
                }
            }

            for (int i = 0; i < s.Landmarks.Count; i++)
            {
                Ref("scenery.landmarks[" + I(i) + "]", s.Landmarks[i].Place.Track);
            }
        }
    }
}
