/*
 * Checks the obstacles, dinosaurs, rocks, cameras and scenery of a level against its track
 * network, and reports what does not fit through Error. The methods share the level and net of the
 * checker: most walk one list of the level and build a path such as "rocks[2].respawn" that tells
 * where in the level a finding belongs. They carry on after a finding, so one pass can gather
 * several. Ref and Range answer whether a position lies on the track, and comparisons along the
 * line are mostly made once that holds. Dinosaurs hands each fighter to Fight, and the horn zone
 * checks complete what is asked of horn-fleeing dinosaurs.
 */
using System.Globalization;
using RaptorRails.Core;
using RaptorRails.Track;

namespace RaptorRails.Level.Format;

internal static partial class LevelValidator
{
    /// <summary>
    /// The checks of what stands on and beside the line: obstacles and dead ends, dinosaurs and their fights,
    /// rocks, the opening cameras and the scenery's ground.
    /// </summary>
    private sealed partial class Checker
    {
        /// <summary>
        /// A respawn goes through its tests in turn and stops at the first that fails: not behind
        /// its own obstacle, then ahead of the start, then enough room behind it.
        /// </summary>
        private void Obstacles()
        {
            var names = new HashSet<string>(StringComparer.Ordinal);
            for (int i = 0; i < level.Obstacles.Count; i++)
            {
                ObstacleDef o = level.Obstacles[i];
                string p = "obstacles[" + I(i) + "]";
                // Unnamed obstacles are skipped, so several may go without a name; the comparison
                // is ordinal, so names that differ in case are different names.
                if (o.Name.Length > 0 && !names.Add(o.Name))
                {
                    Error(p + ".name", $"\"{o.Name}\" is the name of another obstacle already");
                }

                bool placed = Ref(p, "at", o.Place.Chain, o.Place.At);
                if (o.Respawn is TrackRef r && Ref(p + ".respawn", r))
                {
                    // Applies to obstacles that stand on the rails, not beside them. With an
                    // obstacle at 500 m, a respawn at 480 or at exactly 500 is refused, while one
                    // at 520 goes on to the next test.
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
                        // This branch also runs when the start itself is a bad reference, because
                        // the order test needs a good start and is passed over without one.
                        RoomBehind(p + ".respawn.at", r);
                    }
                }
            }
        }

        private void DeadEnds()
        {
            // With an unknown start chain there is nothing to walk from, so the check ends here
            // without a finding of its own.
            if (!net.TryGetChain(level.Start.Chain, out _))
            {
                return;
            }

            // Chains that cannot be reached from the start are left out: the train never comes to
            // their ends, so they need no buffer.
            foreach (TrackChain c in net.Reachable(level.Start.Chain))
            {
                if (!c.IsDeadEnd)
                {
                    continue;
                }

                bool buffered = false;
                foreach (ObstacleDef o in level.Obstacles)
                {
                    // Both limits count. If the reach were 20 m on a chain of 1000 m, an obstacle
                    // at 980 or 1000 would serve as the buffer, but not one at 979 or past the
                    // end.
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
            // Maps a name to the first index that used it. A repeated name does not replace the
            // entry, so a third holder is also told of the first.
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

                // The results are dropped here because nothing below depends on them directly.
                // Optional references are checked when present; whether one is required depends on
                // the behaviour and is settled in the switch.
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

                // Only these two states count as able to set off; the crossing and horn-fleeing
                // cases use this to refuse a start in any other state.
                bool moves = d.State is Dino_State.Idle or Dino_State.Run;
                switch (d.Behaviour)
                {
                    // Both behaviours walk from a place to an end, so they share their needs. Only
                    // the crossing one needs a trigger on the track; a horn-fleeing dinosaur is
                    // sent off by a horn zone, which HornZones demands.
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
                        // Testing for exactly two reports the surplus once: with three chasers the
                        // second gets the finding and the third adds none.
                        if (chasers == 2)
                        {
                            Error(p + ".behaviour", "a level has one chasing dinosaur at most");
                        }

                        Need(p, "trigger", d.Trigger.HasValue);
                        Need(p, "endTrigger", d.EndTrigger.HasValue);
                        // Ahead is asked only when both positions lie on known chains. A bad
                        // reference has been through Ref above and would make a finding about the
                        // order meaningless.
                        if (d.Trigger is TrackRef a && d.EndTrigger is TrackRef b && net.TryGetChain(a.Chain, out TrackChain ac) && ac.Contains(a.At)
                            && net.TryGetChain(b.Chain, out TrackChain bc) && bc.Contains(b.At) && !Ahead(a, b))
                        {
                            Error(p + ".endTrigger", "must be ahead of the trigger on the line");
                        }

                        break;
                    case DinoBehaviour.Flee:
                        Need(p, "trigger", d.Trigger.HasValue);
                        // A path object without points and without a stretch to run along gives no
                        // route, so it counts as missing.
                        if (d.Path == null || (d.Path.Points.Count == 0 && d.Path.Along == null))
                        {
                            Error(p + ".path", "is missing: a fleeing dinosaur runs along its path");
                        }

                        break;
                }
            }
        }

        /// <summary>
        /// Called once for each fighter, so a pair is seen from both sides. Each early return
        /// guards the steps after it, which need a known opponent that fights back.
        /// </summary>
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

            // Must come before the mutual test below, which a dinosaur naming itself would pass,
            // being a fighter whose opponent bears its own name.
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
            // Each side reports a different fault, so a pair is not reported twice. For fighters
            // at 2 and 5, the turn of 2 finds its opponent later in the list and reports a trigger
            // missing from both; the turn of 5 compares the triggers if both have one. A trigger
            // on either fighter is enough.
            if (first && d.Trigger == null && o.Trigger == null)
            {
                Error(p + ".trigger", "is missing: one of the two fighters carries the trigger that starts the fight");
            }
            else if (!first && d.Trigger is TrackRef a && o.Trigger is TrackRef b && a != b)
            {
                Error(p + ".trigger", $"differs from that of \"{o.Name}\"; both fighters start together");
            }
        }

        /// <summary>
        /// Takes the presence as a flag, so one helper serves fields of different types.
        /// </summary>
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
                // An empty path passes; each point that is given must lie on the track.
                for (int k = 0; k < r.Path.Count; k++)
                {
                    Ref(p + ".path[" + I(k) + "]", r.Path[k].Track);
                }

                if (r.Respawn is TrackRef back && Ref(p + ".respawn", back))
                {
                    // As with obstacles, a bad start skips the order test and leaves the room
                    // behind the respawn to be checked.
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
            // The key becomes part of the reported path; it is also the name by which a trackside
            // camera zone finds its anchor.
            foreach (KeyValuePair<string, CameraPoseDef> c in level.Cameras)
            {
                Pose("cameras." + c.Key, c.Value);
            }
        }

        /// <summary>The land is made over the line's bounding box: a line spread too wide would need more ground than a level can hold.</summary>
        private void SceneryGround()
        {
            const float step = 50f;
            // The limits start inside out, so the first sample sets all four, and they stay inside
            // out when there is no chain at all.
            float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
            foreach (TrackChain c in net.Chains)
            {
                // The step is cut to the chain's length, so the end is sampled too: a chain of 120
                // m is read at 0, 50, 100 and 120. The exit sits after the sample, so a chain of
                // zero length still gives one point.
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

            // True only if no chain was sampled; the extents would be meaningless below.
            if (minX > maxX)
            {
                return;
            }

            // The margin is added on both sides. A spread of 3000 by 4000 m with a margin of 1000
            // m would give 5000 × 6000 m, which the message shows as 30 km².
            double w = (double)maxX - minX + (2 * SceneryMargin);
            double h = (double)maxZ - minZ + (2 * SceneryMargin);
            // Written as a negated comparison so that an area that is not a number is reported as
            // well; a plain "greater than" would let it pass.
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
                // The flatter the river meets the line, the longer the stretch it takes up: a
                // width of 20 m gives a half of 10 m at 90° and 20 m at 30°. The floor of 0.2
                // under the sine keeps the division from running away, so here the half stops at
                // 50 m.
                bool covered = false;
                foreach (TrackRange b in s.Bridges)
                {
                    // A single bridge must hold both banks. For a crossing at 400 m with a half of
                    // 20 m, a bridge from 380 to 420 passes, but two bridges that meet at 400 do
                    // not.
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
