/*
 * Checks the lineside parts of a level, from stations, blockers, signs and switches to horn zones,
 * signals, triggers and camera zones, against the track network and against each other. The
 * methods read the checker's shared level and net and report through Error under a path such as
 * "switches[1].window". Many first ask Ref or Range whether a position is on the track, then use
 * Ahead to compare the order in which the train meets things. List order matters: stations and
 * switches are compared with the entries before them, and a switch finds its junction by its
 * index. Traffic serves both crossings and signals.
 */
using RaptorRails.Core;
using RaptorRails.Track;

namespace RaptorRails.Level.Format;

internal static partial class LevelValidator
{
    /// <summary>
    /// The lineside checks: stations and their zones, road blockers, speed signs, switches, horn zones and
    /// crossings with their traffic, signals, instruction volumes, extra triggers and camera zones.
    /// </summary>
    private sealed partial class Checker
    {
        /// <summary>
        /// The stations are taken in list order, which must be the order of the line: the first is
        /// measured from the start and each later one from the station before it.
        /// </summary>
        private void Stations()
        {
            IReadOnlyList<StationDef> st = level.Stations;
            // The return matters: the checks below would only add findings that follow from the
            // empty list.
            if (st.Count == 0)
            {
                Error("stations", "needs at least one station");
                return;
            }

            // One time belongs to each station, so the two counts must be equal.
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

                // One comparison catches both mistakes: an earlier station marked as last, and a
                // final station that is not.
                if (s.Last != (i == st.Count - 1))
                {
                    Error(p + ".last", s.Last
                        ? $"only the final station (stations[{I(st.Count - 1)}]) can be the last stop"
                        : "the final station must be marked \"last\": true");
                }

                // Without a good position the lookup of the chain below has nothing to rely on, so
                // the rest of this station is skipped.
                if (!Ref(p, "at", s.Chain, s.At))
                {
                    continue;
                }

                TrackChain c = net[s.Chain];
                // The whole zone must lie on the station's own chain and cannot run over onto the
                // next; a zone that ends exactly at the chain's length passes.
                if (s.StopStart < 0f || s.StopEnd > c.Length)
                {
                    Error(p + ".stopLength", $"the stop zone {M(s.StopStart)}–{M(s.StopEnd)} runs off chain \"{c.Name}\" (0–{M(MathF.Round(c.Length))} m)");
                    continue;
                }

                // The near edge stands for the station in the order tests, since that is where the
                // train enters the zone.
                var zoneStart = new TrackRef(s.Chain, s.StopStart);
                if (i == 0)
                {
                    if (Ref("start", level.Start) && !Ahead(level.Start, zoneStart))
                    {
                        // Only picks the message. A start within the zone is already past its near
                        // edge, so it fails the order test too, and "not ahead" would explain it
                        // badly.
                        bool inside = level.Start.Chain == s.Chain && level.Start.At >= s.StopStart && level.Start.At <= s.StopEnd;
                        Error(p + ".at", inside
                            ? "the train starts inside this stop zone"
                            : $"is not ahead of the start ({level.Start.Chain} {M(level.Start.At)}); the first station must be on the line the train starts on");
                    }
                }
                else
                {
                    StationDef prev = st[i - 1];
                    // Overlap is tested before order, because overlapping zones could fail the
                    // order test as well and the overlap is the clearer finding. The order test
                    // then runs from the far edge of the previous zone to the near edge of this
                    // one, if that far edge lies on its chain.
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

                // The station just before was compared above, so the loop stops short of it: for
                // station 3 it covers 0 and 1, and for stations 0 and 1 it does not run.
                for (int j = 0; j < i - 1; j++)
                {
                    if (st[j].StopZone.Overlaps(s.StopZone))
                    {
                        Error(p + ".at", $"its stop zone {M(s.StopStart)}–{M(s.StopEnd)} overlaps that of stations[{I(j)}] ({M(st[j].StopStart)}–{M(st[j].StopEnd)})");
                    }
                }

                float side = SideTriggerAt(level, i);
                // Only a position given in the level is judged; where the station sets none, the
                // value worked out above is not checked here.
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
                        // Positions can be compared as plain numbers only on one chain, so this
                        // test applies when the previous station shares it. If that zone ends at
                        // 300 m, a trigger at 300 is refused and one at 301 passes.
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
            // Maps a station's index to the first blocker tied to it, so that a second one can
            // name it.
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

                // Recorded before the remaining checks, so a first blocker with a bad position
                // still claims its station and a second is reported as a duplicate.
                seen[si] = i;
                // Also guards the read of the next station below, which would run past the end of
                // the list for the last one.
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
                // The blocker must stand between the two stop zones. On a plain chain with zones
                // 100–200 and 900–1000, one at 500 passes, one at 150 fails this test and one at
                // 950 the next. Each test is left out when the station's edge is off its chain,
                // since the order would then mean nothing.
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
            // One sign in the right stretch is enough; further signs may stand anywhere on the
            // track.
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
                    // The sign must come after the start and before the near edge of the first
                    // stop zone. Both of those must be on their chains before Ahead is asked, so
                    // with a bad start or station no sign can set the flag.
                    if (net.TryGetChain(first.Chain, out TrackChain fc) && first.StopStart >= 0f && first.StopStart <= fc.Length
                        && net.TryGetChain(level.Start.Chain, out TrackChain stc) && stc.Contains(level.Start.At)
                        && Ahead(level.Start, sign) && Ahead(sign, new TrackRef(first.Chain, first.StopStart)))
                    {
                        early = true;
                    }
                }
            }

            // A level without signs ends up here as well, since the flag was never set. A level
            // without stations is left to Stations, as there is no first stop to measure to.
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

                // The fake direction counts only when the switch is flagged as having one, so an
                // unset value is not compared.
                if (s.HasFakeDirection && s.FakeDirection == s.Direction)
                {
                    Error(p + ".fakeDirection", "is the same as direction; leave it out, or give the other side");
                }

                TrackJunction? j = null;
                // A junction carries the index of the switch it was made for, so the position in
                // the list is the key, not the name.
                foreach (TrackJunction x in net.Junctions)
                {
                    if (x.Index == i)
                    {
                        j = x;
                    }
                }

                // Without a junction there are no branches to compare, and without a chain no
                // length to hold the window against, so the rest is skipped.
                if (j == null || !net.TryGetChain(s.Chain, out TrackChain c))
                {
                    continue;
                }

                if (Range(p + ".window", s.Window))
                {
                    // The window has to close at least 2 m before the end of the chain, where the
                    // switch lies: on a chain of 500 m it may run to 498.
                    if (s.Window.To > c.Length - 2f)
                    {
                        Error(p + ".window.to", $"{M(s.Window.To)} must close the window before the switch itself (at {M(MathF.Round(c.Length))} m, the end of \"{c.Name}\")");
                    }
                }

                // the thrown branch must leave to the side the switch says
                float probe = MathF.Min(30f, MathF.Min(j.Default.Length, j.Thrown.Length));
                // The probe distance is at most 30 m and no longer than the shorter branch, so
                // both branches can be measured at the same distance from the junction.
                TrackPose at = j.Pose;
                // Projecting the gap between the branches onto the junction's right gives a signed
                // offset: a thrown branch 3 m to the right of the default one gives +3, one to the
                // left -3.
                float lateral = System.Numerics.Vector3.Dot(j.Thrown.PositionAt(probe) - j.Default.PositionAt(probe), at.Right);
                // Below half a metre the sign says too little about the side, so the direction is
                // compared only beyond that.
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

                // Comparing with earlier entries alone tests each pair once and reports it at the
                // later switch.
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
                    // Looks for the reverse order instead of demanding the right one: a finding is
                    // made only if the previous switch lies ahead of this one. Switches on two
                    // branches that never lead to each other therefore pass.
                    if (net.TryGetChain(prev.Chain, out TrackChain pc) && pc.Contains(prev.Window.From) && c.Contains(s.Window.From)
                        && prev.Chain != s.Chain && Ahead(new TrackRef(s.Chain, s.Window.From), new TrackRef(prev.Chain, prev.Window.From)))
                    {
                        Error(p, $"the train meets this switch before switches[{I(i - 1)}] (\"{prev.Name}\"); list switches in the order the train meets them");
                    }
                }
            }
        }

        /// <summary>
        /// Gives the lower-case words used in the messages; a value that is neither left nor right
        /// becomes "none".
        /// </summary>
        private static string Lower(eDIRECTION_TO_CHANGE d) => d == eDIRECTION_TO_CHANGE.Left ? "left" : d == eDIRECTION_TO_CHANGE.Right ? "right" : "none";

        /// <summary>
        /// Both the train and the vehicles are optional, so traffic with neither passes once its
        /// starting point is on the track. Whether a train is allowed at all is for the caller to
        /// decide.
        /// </summary>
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
            // Maps a dinosaur to the zone that sends it off. The zone loop fills it and the loop
            // over the dinosaurs below reads it, so that order must stay.
            var tied = new Dictionary<string, int>(StringComparer.Ordinal);
            for (int i = 0; i < level.HornZones.Count; i++)
            {
                HornZoneDef z = level.HornZones[i];
                string p = "hornZones[" + I(i) + "]";
                // Kept because the distance to the dinosaur and the crossing checks need a zone
                // that is really on the track; the overlap and name checks run either way.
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
                        // Tied before its distance is judged, so a dinosaur that stands too near
                        // is not also reported as having no zone.
                        tied[z.Dino] = i;
                        if (ok && net.TryGetChain(d.Place.Chain, out TrackChain dc) && dc.Contains(d.Place.At))
                        {
                            float? gap = net.RouteDistance(new TrackRef(z.Range.Chain, z.Range.From), d.Place.Track);
                            // No distance means the dinosaur cannot be reached from the zone,
                            // which is as bad as too near. On one chain with a zone from 400 m, a
                            // dinosaur at 430 passes and one at 429 does not.
                            if (gap == null || gap.Value < 30f)
                            {
                                Error(p + ".dino", $"\"{z.Dino}\" must stand at least 30 m ahead of the zone's start, so the horn can send it off in time");
                            }
                        }
                    }
                }

                if (z.Crossing is CrossingDef x && ok)
                {
                    // Both ends of the zone count as inside.
                    if (x.At < z.Range.From || x.At > z.Range.To)
                    {
                        Error(p + ".crossing.at", $"{M(x.At)} is outside the horn zone ({M(z.Range.From)}–{M(z.Range.To)})");
                    }

                    // The closing point may lie before the zone itself; it has only to be on the
                    // chain from 0 up to, but not at, the crossing.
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
                        // The train is refused here, but the traffic is still checked in full
                        // below, so faults in its path show up in the same pass.
                        if (x.Traffic.Train != null)
                        {
                            Error(p + ".crossing.traffic.train", "road traffic is vehicles; an AI train belongs to a signal");
                        }

                        Traffic(p + ".crossing.traffic", x.Traffic);
                    }
                }
            }

            // The reverse of the check above: there a zone asks for its dinosaur, here a dinosaur
            // asks for its zone. Zones refer to dinosaurs by name, so only named ones are looked
            // up.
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

                // The alert point and the signal are both measured on the signal's one chain, so
                // each is checked against the same length.
                Ref(p, "alertAt", s.Chain, s.AlertAt);
                Ref(p, "at", s.Chain, s.At);
                // Unlike a crossing's, this traffic may hold a train.
                if (s.Traffic != null)
                {
                    Traffic(p + ".traffic", s.Traffic);
                }
            }
        }

        /// <summary>
        /// The only demand on an instruction here is that its position lies on the track.
        /// </summary>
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
                // Runs even if the range was refused above. Each pair is met once, with the
                // finding placed on the later zone.
                for (int k = 0; k < i; k++)
                {
                    if (level.CameraZones[k].Range.Overlaps(z.Range))
                    {
                        Error(p + ".from", $"overlaps cameraZones[{I(k)}]");
                    }
                }

                // Only a trackside view needs an anchor, which must be a key of the camera table;
                // the poses in that table are checked by Cameras.
                if (z.View == CameraZoneView.Trackside && !level.Cameras.ContainsKey(z.Anchor))
                {
                    Error(p + ".anchor", $"no camera \"{z.Anchor}\" in cameras");
                }
            }
        }
    }
}
