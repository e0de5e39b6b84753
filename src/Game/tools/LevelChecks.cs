/*
 * Finds authoring faults in a level that has already loaded and returns them as a list, empty when
 * no rule is broken. Check makes a private Checker for the level, and its Run goes through the
 * rule groups in turn. Each group adds to the shared Faults list instead of throwing, so one call
 * can report many faults together. The rules about places rest on two tools: the set of chains
 * reachable from the start, and Ahead, which gives route metres or null when a place cannot be
 * driven to.
 */
using System.Globalization;
using RaptorRails.Core;
using RaptorRails.Level.Format;
using RaptorRails.Track;

namespace RaptorRails.Tools;

/// <summary>
/// The authors' rules for a level that loads: what the loader accepts but play would punish. Segment
/// times that a clean run cannot meet, stations out of the train's way, switch windows that end past
/// their junction, encounter volumes off the line or out of order, object names that shadow the
/// driving controls. Each fault names the file and the field, as the loader's own faults do.
/// </summary>
public static class LevelChecks
{
    /// <summary>
    /// The least margin of a segment time over the estimated clean run (the estimator drives as the
    /// autopilot does: 95 % of each limit, its acceleration and braking, waiting out red signals).
    /// </summary>
    public const float SegmentMargin = 1.15f;

    /// <summary>Metres before a crossing, fighting or falling encounter its volume must stand, so the driver sees it coming.</summary>
    public const float SightLead = 60f;

    /// <summary>Metres from its line beyond which an encounter's creature or rock is out of sight from the cab.</summary>
    public const float BesideLine = 200f;

    /// <summary>Metres a switch's window must end before its junction, so a swipe late in the window still throws it in time.</summary>
    public const float WindowClearance = 5f;

    /// <summary>Object names the driving controls and the autopilot look up by name: a level object with one of them would be found instead.</summary>
    public static readonly IReadOnlyList<string> ControlNames = new[]
    {
        "Accelerometer", "BrakeButton", "CameraButton", "DirectionChangeSlider", "Horn", "Light", "PauseButton",
        "Resume", "Sound", "SpeedPanel", "TimePanel", "TrainPos", "Pos1", "Pos2", "Pos3", "LevelData", "Main Camera",
    };

    /// <summary>Every authoring fault of <paramref name="level"/>, in the order of the file's fields.</summary>
    public static List<LevelError> Check(LoadedLevel level)
    {
        // A new checker for each call keeps the faults and the reachable chains of one level apart
        // from those of the next.
        var c = new Checker(level);
        c.Run();
        return c.Faults;
    }

    /// <summary>
    /// Holds one level's data, its track and the faults found so far, so the rule methods need pass
    /// only field names and places.
    /// </summary>
    private sealed class Checker
    {
        private readonly LoadedLevel loaded;
        private readonly LevelFile d;
        private readonly TrackNetwork net;
        /// <summary>
        /// Names of the chains reachable from the start's chain, matched by exact case. It speaks
        /// for whole chains only: a spot on one of them can still lie behind the start, which takes
        /// a call to Ahead to find out.
        /// </summary>
        private readonly HashSet<string> driven;

        public Checker(LoadedLevel level)
        {
            loaded = level;
            d = level.Data;
            net = level.Track;
            driven = new HashSet<string>(net.Reachable(d.Start.Chain).Select(c => c.Name), StringComparer.Ordinal);
        }

        public List<LevelError> Faults { get; } = new();

        /// <summary>
        /// The order of these calls is the order of the faults in the result, so a new rule group
        /// belongs where its field stands in the level file.
        /// </summary>
        public void Run()
        {
            SegmentTimes();
            Stations();
            Switches();
            Volumes();
            Dinosaurs();
            Rocks();
            Names();
        }

        /// <summary>
        /// Records the fault and returns, so the caller goes on checking. A caller that must not
        /// continue after a fault has to leave by itself.
        /// </summary>
        private void Fault(string field, string message) => Faults.Add(new LevelError(d.FileName, d.Level, field, message));

        private static string I(int i) => i.ToString(CultureInfo.InvariantCulture);

        /// <summary>
        /// At most one decimal, with a point in every culture: 12.34 gives "12.3 m" and 60 gives
        /// "60 m".
        /// </summary>
        private static string M(float metres) => metres.ToString("0.#", CultureInfo.InvariantCulture) + " m";

        /// <summary>
        /// An unknown chain name gives false before the position is looked at, so callers may pass
        /// references that were never checked.
        /// </summary>
        private bool OnChain(TrackRef r) => net.TryGetChain(r.Chain, out TrackChain c) && c.Contains(r.At);

        /// <summary>Route metres from <paramref name="from"/> to <paramref name="to"/> along the way the train can drive, or null when <paramref name="to"/> is not ahead.</summary>
        private float? Ahead(TrackRef from, TrackRef to) => OnChain(from) && OnChain(to) ? net.RouteDistance(from, to) : null;

        /// <summary>
        /// Compares the authored times with the estimator's clean run, pair by pair. The loop ends
        /// with the shorter of the two lists, so an extra entry in either is not compared.
        /// </summary>
        private void SegmentTimes()
        {
            LevelEstimate e = LevelEstimator.Estimate(loaded);
            for (int i = 0; i < d.SegmentTimes.Count && i < e.CleanSeconds.Count; i++)
            {
                // A clean run of 90 s needs at least 103.5 s here, so an authored 100 s is a
                // fault. The message rounds up to the next multiple of five and proposes 105 s.
                float least = e.CleanSeconds[i] * SegmentMargin;
                if (d.SegmentTimes[i] < least)
                {
                    Fault(
                        "segmentTimes[" + I(i) + "]",
                        $"{d.SegmentTimes[i]} s is less than {SegmentMargin.ToString(CultureInfo.InvariantCulture)} times the {e.CleanSeconds[i]:0} s a clean run needs for this stretch; give at least {Math.Ceiling(least / 5f) * 5f:0} s");
                }
            }

            // A maximum equal to the clean run's XP passes; only a higher one is reported.
            if (d.MaxXp > e.CleanXp)
            {
                Fault("maxXp", $"{d.MaxXp} is more than a clean run earns (about {e.CleanXp}): three stars could not be had");
            }
        }

        /// <summary>
        /// Measures each station from the one listed before it, and the first from the start, so
        /// the list must be in driving order.
        /// </summary>
        private void Stations()
        {
            TrackRef from = d.Start;
            string fromName = "the start";
            for (int i = 0; i < d.Stations.Count; i++)
            {
                StationDef s = d.Stations[i];
                var at = new TrackRef(s.Chain, s.At);
                // Null covers both a place that is not ahead and one that is not on its chain, so
                // the two cases share this message.
                if (Ahead(from, at) is not float metres)
                {
                    Fault("stations[" + I(i) + "].at", $"\"{s.Name}\" cannot be reached from {fromName} along the line");
                }
                else if (metres < s.StopLength)
                {
                    // The gap must be at least the station's own stop length: with a stop length
                    // of 40, a station 39 m on is a fault and one 40 m on passes.
                    Fault("stations[" + I(i) + "].at", $"\"{s.Name}\" is only {M(metres)} on from {fromName}");
                }

                // Moves on even after a fault, so the next leg is still measured from the station
                // listed just before it.
                from = at;
                fromName = "\"" + s.Name + "\"";
            }
        }

        private void Switches()
        {
            for (int i = 0; i < d.Switches.Count; i++)
            {
                SwitchDef sw = d.Switches[i];
                string p = "switches[" + I(i) + "]";
                // The rules below need the chain's length, so a switch on an unknown chain is
                // passed over without a fault here.
                if (!net.TryGetChain(sw.Chain, out TrackChain chain))
                {
                    continue;
                }

                // The junction is at the chain's end. On a 500 m chain the window may end at 495 m
                // at the latest; 496 m is a fault.
                if (sw.Window.To > chain.Length - WindowClearance)
                {
                    Fault(p + ".window.to", $"{M(sw.Window.To)} leaves less than {M(WindowClearance)} before the junction at {M(chain.Length)}");
                }

                if (!driven.Contains(sw.Chain))
                {
                    Fault(p + ".chain", $"the train never drives \"{sw.Chain}\", so the switch cannot be thrown");
                }

                // the swipe the instruction asks for comes before the window opens
                e_INSTRUCTION_TRIGGER swipe = sw.Swipe == eDIRECTION_TO_CHANGE.Left
                    ? e_INSTRUCTION_TRIGGER.ChangeDirectionLeft_Trigger
                    : e_INSTRUCTION_TRIGGER.ChangeDirectionRight_Trigger;
                var windowStart = new TrackRef(sw.Chain, sw.Window.From);
                for (int k = 0; k < d.Instructions.Count; k++)
                {
                    InstructionDef ins = d.Instructions[k];
                    // The pattern binds tighter than the "and", so this is true only for a
                    // direction instruction whose side differs from this switch's swipe. Other
                    // kinds of instruction never count.
                    bool other = ins.Kind is e_INSTRUCTION_TRIGGER.ChangeDirectionLeft_Trigger or e_INSTRUCTION_TRIGGER.ChangeDirectionRight_Trigger && ins.Kind != swipe;
                    // An instruction past the window has no distance ahead and fails the pattern,
                    // so only those from 0 up to 150 m before the window are judged. The test for
                    // other switches comes last, as it loops over all of them.
                    if (other && Ahead(new TrackRef(ins.Chain, ins.At), windowStart) is float lead && lead < 150f && !InOtherWindow(ins, i))
                    {
                        Fault("instructions[" + I(k) + "].kind", $"asks for the other swipe than {sw.Name} takes, {M(lead)} before its window");
                    }
                }
            }
        }

        /// <summary>
        /// Keeps switches that stand close together from blaming each other's instructions. With
        /// windows opening at 400 m and 500 m on one chain, a left instruction at 380 m is 120 m
        /// before the second, but the first is only 20 m ahead, so it is not held against the
        /// second. Only distance counts here, not which swipe the nearer switch takes.
        /// </summary>
        private bool InOtherWindow(InstructionDef ins, int except)
        {
            // an instruction just before another switch's window belongs to that switch
            for (int j = 0; j < d.Switches.Count; j++)
            {
                SwitchDef o = d.Switches[j];
                if (j != except && Ahead(new TrackRef(ins.Chain, ins.At), new TrackRef(o.Chain, o.Window.From)) is float lead && lead < 150f)
                {
                    return true;
                }
            }

            return false;
        }

        /// <summary>
        /// Checks the volumes as LevelTriggers builds them from the file, so faults must be traced
        /// back to the authored entry by SourceField. Each volume gets one fault at most.
        /// </summary>
        private void Volumes()
        {
            foreach (TriggerVolume t in LevelTriggers.Build(d))
            {
                if (!net.TryGetChain(t.Chain, out TrackChain c))
                {
                    continue;
                }

                // A volume may overhang either end of its chain by one point length, so a point
                // placed right at an end is still accepted.
                if (t.From < -LevelTriggers.PointLength || t.To > c.Length + LevelTriggers.PointLength)
                {
                    Fault(SourceField(t), $"its {(t.IsInstruction ? t.Instruction.ToString() : t.Kind.ToString())} volume at {M(t.At)} lies off chain \"{t.Chain}\" (0-{M(c.Length)})");
                }
                else if (!driven.Contains(t.Chain))
                {
                    Fault(SourceField(t), $"its {(t.IsInstruction ? t.Instruction.ToString() : t.Kind.ToString())} volume stands on \"{t.Chain}\", which the train never drives");
                }
            }
        }

        /// <summary>
        /// Turns a built volume back into the field its author wrote. Some sources share a list: a
        /// crossing belongs to its horn zone, and traffic to its signal. A source without its own
        /// case is named as an entry of "triggers", so a new source with its own list needs a case
        /// here.
        /// </summary>
        private static string SourceField(TriggerVolume t) => t.Source switch
        {
            TriggerSource.SpeedSign => "speedSigns[" + I(t.Index) + "]",
            TriggerSource.HornZone or TriggerSource.Crossing => "hornZones[" + I(t.Index) + "]",
            TriggerSource.Switch => "switches[" + I(t.Index) + "].window",
            TriggerSource.Station => "stations[" + I(t.Index) + "]",
            TriggerSource.Signal or TriggerSource.Traffic => "signals[" + I(t.Index) + "]",
            TriggerSource.CameraZone => "cameraZones[" + I(t.Index) + "]",
            TriggerSource.Instruction => "instructions[" + I(t.Index) + "]",
            _ => "triggers[" + I(t.Index) + "]",
        };

        /// <summary>A volume that starts an encounter: on a line the train drives.</summary>
        private bool Volume(string field, TrackRef r)
        {
            // The tests go from the simplest to the most specific and stop at the first fault, so
            // one bad place gives one message. The false result tells callers to skip checks that
            // build on this place.
            if (!OnChain(r))
            {
                Fault(field, $"{M(r.At)} is not on chain \"{r.Chain}\"");
                return false;
            }

            if (!driven.Contains(r.Chain))
            {
                Fault(field, $"stands on \"{r.Chain}\", which the train never drives");
                return false;
            }

            // The place is known to be on its chain by now, so with a valid start null means that
            // no drivable way leads forward to it.
            if (Ahead(d.Start, r) == null)
            {
                Fault(field, "is behind the start: the train never reaches it");
                return false;
            }

            // Taking the last entry needs a level with at least one station; an empty list would
            // throw here.
            StationDef last = d.Stations[^1];
            // Catches a branch that the train can enter but that does not lead on to the last
            // station, and also a place beyond that station.
            if (Ahead(r, new TrackRef(last.Chain, last.At)) == null)
            {
                Fault(field, $"{M(r.At)} on \"{r.Chain}\" is off the way to the last station: a run that makes every stop never meets it");
                return false;
            }

            return true;
        }

        /// <summary>
        /// The sign of Right tells the side of the line, so the absolute value holds both sides to
        /// the same limit. Exactly 200 m still passes.
        /// </summary>
        private void Beside(string field, Place p)
        {
            if (MathF.Abs(p.Right) > BesideLine)
            {
                Fault(field, $"{M(MathF.Abs(p.Right))} from the line is out of sight from the cab (at most {M(BesideLine)})");
            }
        }

        /// <summary>The encounter's volume comes at least <see cref="SightLead"/> before <paramref name="where"/>.</summary>
        private void Leads(string field, TrackRef trigger, TrackRef where, string what)
        {
            // An unusable target place must not be reported as a trigger that comes too late:
            // Ahead would give null for it as well, and the message below would blame the wrong
            // field.
            if (!OnChain(where))
            {
                return;
            }

            // With the encounter at 350 m, a trigger at 300 m on the same chain leads by 50 m and
            // is a fault; one at 290 m leads by exactly 60 m and passes.
            float? lead = Ahead(trigger, where);
            if (lead == null)
            {
                Fault(field, $"{M(trigger.At)} on \"{trigger.Chain}\" is past {what}: the encounter would start behind the train");
            }
            else if (lead < SightLead)
            {
                Fault(field, $"is only {M(lead.Value)} before {what}; the driver needs at least {M(SightLead)} to see it coming");
            }
        }

        private void Dinosaurs()
        {
            int chasers = 0;
            for (int i = 0; i < d.Dinosaurs.Count; i++)
            {
                DinosaurDef dino = d.Dinosaurs[i];
                string p = "dinosaurs[" + I(i) + "]";
                if (dino.Behaviour != DinoBehaviour.Roam)
                {
                    Beside(p + ".place.right", dino.Place);
                }

                // The cases with a "when" apply only if the trigger is set; without one the
                // dinosaur matches no case and gets no fault here. Behaviours not listed have no
                // volume rules.
                switch (dino.Behaviour)
                {
                    case DinoBehaviour.Cross when dino.Trigger is TrackRef t:
                        if (Volume(p + ".trigger", t))
                        {
                            // The crossing point is the target's place on the track when there is
                            // a target, otherwise the dinosaur's own place.
                            Leads(p + ".trigger", t, (dino.Target ?? dino.Place).Track, "where it crosses");
                        }

                        break;
                    case DinoBehaviour.Fight when dino.Trigger is TrackRef t:
                        if (Volume(p + ".trigger", t))
                        {
                            Leads(p + ".trigger", t, dino.Place.Track, "the fight");
                        }

                        break;
                    case DinoBehaviour.Chase:
                        // Counts each chaser, with or without triggers, so the second and each
                        // later one is reported.
                        if (++chasers > 1)
                        {
                            Fault(p + ".behaviour", "a level has one chase; this is a second chaser");
                        }

                        // Evaluated left to right: the end volume is checked only when the start
                        // volume has passed, and the two are compared only when both are usable.
                        if (dino.Trigger is TrackRef start && dino.EndTrigger is TrackRef stop && Volume(p + ".trigger", start) && Volume(p + ".endTrigger", stop))
                        {
                            // A distance of zero counts as a fault too, because a chase that ends
                            // where it starts has no length.
                            if (Ahead(start, stop) is not float run || run <= 0f)
                            {
                                Fault(p + ".endTrigger", $"{M(stop.At)} on \"{stop.Chain}\" does not come after the chase's start at {M(start.At)} on \"{start.Chain}\"");
                            }
                        }

                        break;
                    case DinoBehaviour.Flee when dino.Trigger is TrackRef t:
                        // Only the faults that Volume adds matter here; nothing further depends on
                        // its result.
                        Volume(p + ".trigger", t);
                        break;
                }
            }
        }

        private void Rocks()
        {
            // Shared by all the rocks: one RockFall instruction in time for any rock with a usable
            // volume is enough for the level.
            bool warned = false;
            for (int i = 0; i < d.Rocks.Count; i++)
            {
                RockDef r = d.Rocks[i];
                string p = "rocks[" + I(i) + "]";
                Beside(p + ".place.right", r.Place);
                if (!Volume(p + ".trigger", r.Trigger))
                {
                    continue;
                }

                // where the fall meets the line: the path's point nearest to it
                Place meets = r.Path.Count > 0 ? r.Path.MinBy(q => MathF.Abs(q.Right)) : r.Place;
                // For path points 30, 4 and -1 m to the right, the last is nearest to the line and
                // is the point the driver must see in time.
                Leads(p + ".trigger", r.Trigger, meets.Track, "where the rock reaches the line");
                // Only an obstacle with a path is tested, by its last point. Half the rock's size
                // is added to the line's half width, because the edge of a rock can block the line
                // while its centre lies beside it.
                if (r.Obstacle && r.Path.Count > 0 && MathF.Abs(r.Path[^1].Right) < LevelValidator.OnLineHalfWidth + (r.Size * 0.5f))
                {
                    Fault(p + ".path", $"comes to rest on the line ({M(r.Path[^1].Right)} from it): nothing could pass");
                }

                // The way is measured from the respawn point to the volume, so null means the
                // continued train has already passed the trigger. A respawn point off its chain is
                // left out.
                if (r.Obstacle && r.Respawn is TrackRef back && OnChain(back) && Ahead(back, r.Trigger) == null)
                {
                    Fault(p + ".respawn", $"{M(back.At)} on \"{back.Chain}\" is past the rock's volume: a continued train would not see the fall again");
                }

                // Once true it stays true. Rocks whose volume failed never get this far, so if all
                // of them fail, the missing instruction is reported as well.
                warned |= d.Instructions.Any(ins => ins.Kind == e_INSTRUCTION_TRIGGER.RockFall && Ahead(new TrackRef(ins.Chain, ins.At), r.Trigger) is float lead && lead < 600f);
            }

            if (d.Rocks.Count > 0 && !warned)
            {
                // Belongs to no single rock, so it is filed under the first.
                Fault("rocks[0].trigger", "no RockFall instruction comes before the rocks (within 600 m)");
            }
        }

        private void Names()
        {
            void Check(string field, string name)
            {
                // Exact case decides: "Horn" is a fault, "horn" is not.
                if (ControlNames.Contains(name, StringComparer.Ordinal))
                {
                    Fault(field, $"\"{name}\" is the name of a control or camera anchor the game looks up; the level's object would be found instead");
                }
            }

            for (int i = 0; i < d.Dinosaurs.Count; i++)
            {
                Check("dinosaurs[" + I(i) + "].name", d.Dinosaurs[i].Name);
            }

            for (int i = 0; i < d.Rocks.Count; i++)
            {
                Check("rocks[" + I(i) + "].name", d.Rocks[i].Name);
            }

            for (int i = 0; i < d.Obstacles.Count; i++)
            {
                Check("obstacles[" + I(i) + "].name", d.Obstacles[i].Name);
            }

            for (int i = 0; i < d.Signals.Count; i++)
            {
                Check("signals[" + I(i) + "].name", d.Signals[i].Name);
            }

            // A further kind of named object needs its own loop like this one, as the index in the
            // message must point into its own list.
            for (int i = 0; i < d.Switches.Count; i++)
            {
                Check("switches[" + I(i) + "].name", d.Switches[i].Name);
            }
        }
    }
}
