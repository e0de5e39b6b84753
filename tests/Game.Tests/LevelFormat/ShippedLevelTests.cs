/*
 * Puts the shipped level files through the loader and checks that they can be played as designed.
 * The theories take their cases from Files, so a JSON file added to the folder comes under the
 * general rules for times, XP, road blockers, AI trains, dinosaurs and triggers without a change
 * here. The facts load single levels by name and pin down what each has to contain, so editing
 * such a level can mean editing its test.
 */
using System.Numerics;
using RaptorRails.Core;
using RaptorRails.Level.Format;
using RaptorRails.Track;

namespace Game.Tests.LevelFormat;

public class ShippedLevelTests
{
    /// <summary>Segment times never fall below this margin over a clean run (the campaign's tightest, at the end of Lava).</summary>
    private const float TightestMargin = 1.15f;

    /// <summary>
    /// Hands out bare file names, which Load joins to the folder again; the ordinal sort keeps the
    /// cases in the same order on every machine.
    /// </summary>
    public static TheoryData<string> Files()
    {
        var data = new TheoryData<string>();
        foreach (string f in Directory.GetFiles(LevelPaths.ShippedLevels, "*.json").OrderBy(f => f, StringComparer.Ordinal))
        {
            data.Add(Path.GetFileName(f));
        }

        return data;
    }

    private static LoadedLevel Load(string file) => LevelLoader.Load(Path.Combine(LevelPaths.ShippedLevels, file));

    [Theory]
    [MemberData(nameof(Files))]
    public void Loads_and_validates(string file)
    {
        LoadedLevel level = Load(file);
        // Later tests index SegmentTimes by station, so there must be one time for each stop.
        Assert.Equal(level.Data.Stops, level.Data.SegmentTimes.Count);
        Assert.True(level.Data.Stations[^1].Last);
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Segment_times_can_be_met_and_three_stars_need_a_clean_run(string file)
    {
        LoadedLevel level = Load(file);
        LevelEstimate e = LevelEstimator.Estimate(level);
        for (int i = 0; i < level.Data.Stops; i++)
        {
            // A clean run of 100 s needs a segment time of at least 115 s.
            Assert.True(level.Data.SegmentTimes[i] >= e.CleanSeconds[i] * TightestMargin,
                $"{file}: segment {i} allows {level.Data.SegmentTimes[i]} s, a clean run needs {e.CleanSeconds[i]:0} s");
        }

        Assert.True(level.Data.MaxXp <= e.CleanXp, $"{file}: three stars ask {level.Data.MaxXp} XP, a clean run earns about {e.CleanXp}");
        // Together with the line above this keeps MaxXp between half and all of the clean run's
        // XP: for 1000 XP, from 500 to 1000.
        Assert.True(level.Data.MaxXp >= e.CleanXp / 2, $"{file}: three stars ask only {level.Data.MaxXp} XP of a clean run's {e.CleanXp}");
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Level_selection_reads_the_same_stops_time_and_xp(string file)
    {
        LoadedLevel level = Load(file);
        // The summary is read by a separate reader, so each value it shares with the full loader
        // is compared to keep level selection and the played level in agreement.
        LevelSummary s = LevelSummary.Read(Path.Combine(LevelPaths.ShippedLevels, file));
        Assert.Equal(level.Data.Theme, s.Theme);
        Assert.Equal(level.Data.Level, s.Level);
        Assert.Equal(level.Data.Stops, s.Stops);
        Assert.Equal(level.Data.SegmentTimes, s.SegmentTimes);
        Assert.Equal(level.Data.SegmentTimes.Sum(), s.TotalSeconds);
        Assert.Equal(level.Data.MaxXp, s.MaxXp);
        Assert.Equal(level.Data.Coins, s.Coins);
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Every_station_but_the_last_has_a_road_blocker(string file)
    {
        LevelFile data = Load(file).Data;
        // Stops before the last station, where the loader refuses a blocker; a level with one
        // station passes with nothing to check.
        for (int i = 0; i < data.Stops - 1; i++)
        {
            Assert.Contains(data.RoadBlockers, b => b.Station == data.Stations[i].Name);
        }
    }

    /// <summary>
    /// Follows the AI train's path in short steps until it changes sides of the signal's chain,
    /// then checks where that happens and whether the red phase outlasts the train's passage.
    /// </summary>
    [Theory]
    [MemberData(nameof(Files))]
    public void Ai_trains_cross_ahead_of_their_signal_and_clear_before_it_turns_green(string file)
    {
        LoadedLevel level = Load(file);
        foreach (SignalDef sig in level.Data.Signals)
        {
            // Signals without traffic, or whose traffic has no train, have nothing to cross the
            // line and are passed over.
            if (sig.Traffic?.Train is not AiTrainDef train)
            {
                continue;
            }

            TrackChain line = level.Track[sig.Chain];
            List<Vector3> path = level.Track.Resolve(train.Path);
            float travelled = 0f;
            float? crossAt = null;
            float crossTravel = 0f;
            // The break below leaves only the inner loop; the test on crossAt ends this one, so
            // the first crossing is the one that counts.
            for (int i = 1; i < path.Count && crossAt == null; i++)
            {
                float seg = Vector3.Distance(path[i - 1], path[i]);
                // Steps are at least 1 and under 2 long, for instance 7 for a stretch of 7.6; the
                // minimum of 1 keeps a stretch shorter than 1 from being skipped.
                int steps = Math.Max(1, (int)seg);
                (float _, float prevSide) = line.Nearest(path[i - 1]);
                for (int k = 1; k <= steps; k++)
                {
                    Vector3 p = Vector3.Lerp(path[i - 1], path[i], (float)k / steps);
                    (float at, float side) = line.Nearest(p);
                    // The lateral distance is signed, so a new sign means the other side. A change
                    // of sign at or beyond either end of the chain is not a crossing of it.
                    if (MathF.Sign(side) != MathF.Sign(prevSide) && at > 0f && at < line.Length)
                    {
                        crossAt = at;
                        // With 40 behind it and 5 of 20 steps done on a stretch of 20, the train
                        // has travelled 45 to the crossing.
                        crossTravel = travelled + (seg * k / steps);
                        break;
                    }

                    prevSide = side;
                }

                travelled += seg;
            }

            Assert.True(crossAt.HasValue, $"{file}: the AI train of {sig.Name} never crosses \"{sig.Chain}\"");
            // The crossing must lie 5 to 200 past the signal, so a train waiting at the red light
            // stands short of it.
            Assert.InRange(crossAt!.Value, sig.At + 5f, sig.At + 200f);
            // The tail clears after the distance to the crossing plus 15 for each of Cars + 1:
            // with 100 to go, 3 cars and speed 20 that is 160 / 20 = 8 s of red at least.
            float clearSeconds = (crossTravel + ((train.Cars + 1) * 15f)) / train.Speed;
            Assert.True(sig.RedSeconds >= clearSeconds, $"{file}: {sig.Name} turns green after {sig.RedSeconds} s, the AI train clears the crossing after {clearSeconds:0.0} s");

            // where it parks it is well off every line the player can drive
            foreach (TrackChain c in level.Track.Reachable(level.Data.Start.Chain))
            {
                Assert.True(MathF.Abs(c.Nearest(path[^1]).Lateral) > 15f, $"{file}: the AI train parks on \"{c.Name}\"");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Horn_dinosaurs_stand_on_the_line_and_walk_well_off_it(string file)
    {
        LoadedLevel level = Load(file);
        foreach (DinosaurDef d in level.Data.Dinosaurs)
        {
            if (d.Behaviour != DinoBehaviour.HornFlee)
            {
                continue;
            }

            // Right is the signed offset from the line, so the absolute value accepts both sides:
            // under 1 to stand on it, at least 8 to be clear of it.
            Assert.True(MathF.Abs(d.Place.Right) < 1f, $"{file}: {d.Name} is not on the line");
            // A HornFlee dinosaur needs a Target; without one this line throws before the
            // assertion can report the name.
            Assert.True(MathF.Abs(d.Target!.Value.Right) >= 8f, $"{file}: {d.Name} does not walk off the line");
        }
    }

    [Fact]
    public void The_catalog_finds_the_forest_levels_and_the_proving_ground()
    {
        LevelCatalog catalog = LevelCatalog.Scan(LevelPaths.ShippedLevels);
        Assert.Empty(catalog.Errors);
        for (int n = 1; n <= 3; n++)
        {
            Assert.Equal($"forest_0{n}.json", catalog.Find(LevelCatalog.ForestTheme, n)!.FileName);
        }

        Assert.Equal("proving_ground.json", catalog.Find(LevelCatalog.ForestTheme, LevelCatalog.ProvingGroundLevel)!.FileName);
        Assert.Equal(3, catalog.Load(1, 99).Data.Stops);
    }

    /// <summary>
    /// Measures along the track from the start to the last station. Without a route between them
    /// there is no value, and the test fails with an exception instead of a range message.
    /// </summary>
    private static float RouteLength(LoadedLevel l) =>
        l.Track.RouteDistance(l.Data.Start, new TrackRef(l.Data.Stations[^1].Chain, l.Data.Stations[^1].At))!.Value;

    [Fact]
    public void Forest_1_is_the_tutorial_run_to_one_station_on_the_left()
    {
        LoadedLevel l = Load("forest_01.json");
        Assert.Equal((1, 1), (l.Data.Theme, l.Data.Level));
        StationDef s = Assert.Single(l.Data.Stations);
        Assert.Equal(Side.Left, s.Side);
        Assert.True(s.PassengersLeft > 0);
        // The range leaves room to adjust the level without touching the test.
        Assert.InRange(RouteLength(l), 1000f, 1400f);
        Assert.Empty(l.Data.Switches);
        Assert.Empty(l.Data.HornZones);
    }

    [Fact]
    public void Forest_2_lowers_and_raises_the_limit_and_has_a_gated_horn_crossing_with_a_grazer()
    {
        LoadedLevel l = Load("forest_02.json");
        Assert.Equal(2, l.Data.Stops);
        Assert.InRange(RouteLength(l), 1800f, 2400f);
        var limits = l.Data.SpeedSigns.Select(s => s.Limit).ToList();
        // Zip pairs each limit with the one after it: 50, 30, 60 gives (50, 30) and (30, 60), one
        // fall and one rise. This relies on the signs being listed in driving order.
        Assert.Contains(limits.Zip(limits.Skip(1)), p => p.Second < p.First);
        Assert.Contains(limits.Zip(limits.Skip(1)), p => p.Second > p.First);
        HornZoneDef z = Assert.Single(l.Data.HornZones);
        Assert.True(z.Crossing!.Gates);
        // The horn zone refers to its dinosaur by name, so this also shows that the name leads to
        // an existing one.
        DinosaurDef grazer = l.Data.FindDinosaur(z.Dino!)!;
        Assert.Equal(DinoBehaviour.HornFlee, grazer.Behaviour);
        Assert.Equal(Dino_State.Eat, grazer.Waiting);
        Assert.Contains(l.Data.Instructions, i => i.Kind == e_INSTRUCTION_TRIGGER.HornTrigger);
    }

    [Fact]
    public void Forest_3_has_a_switch_with_its_swipe_instruction_and_a_signal_with_an_ai_train()
    {
        LoadedLevel l = Load("forest_03.json");
        Assert.Equal((1, 3), (l.Data.Theme, l.Data.Level));
        Assert.Equal(2, l.Data.Stops);
        Assert.InRange(RouteLength(l), 2200f, 2800f);
        SwitchDef sw = Assert.Single(l.Data.Switches);
        // The instruction has to teach the direction this switch really asks for, so the expected
        // kind is derived from the switch and not written out.
        e_INSTRUCTION_TRIGGER swipe = sw.Swipe == eDIRECTION_TO_CHANGE.Left
            ? e_INSTRUCTION_TRIGGER.ChangeDirectionLeft_Trigger
            : e_INSTRUCTION_TRIGGER.ChangeDirectionRight_Trigger;
        InstructionDef ins = Assert.Single(l.Data.Instructions, i => i.Kind == swipe);
        // The second place must lie ahead of the first, so the player is told to swipe before the
        // window opens.
        Assert.True(l.Track.IsAhead(new TrackRef(ins.Chain, ins.At), new TrackRef(sw.Chain, sw.Window.From)), "the swipe instruction comes before the window");

        // the stations lie on the thrown branch: the player must swipe to finish
        Assert.Equal(sw.Thrown, l.Data.Stations[^1].Chain);
        SignalDef sig = Assert.Single(l.Data.Signals);
        Assert.NotNull(sig.Traffic!.Train);
        Assert.Contains(l.Data.Instructions, i => i.Kind == e_INSTRUCTION_TRIGGER.AITrainSignalTrigger);
    }

    [Fact]
    public void The_proving_ground_holds_one_of_everything()
    {
        LoadedLevel l = Load("proving_ground.json");
        LevelFile d = l.Data;
        Assert.Equal((1, 99), (d.Theme, d.Level));
        Assert.Equal(3, d.Stops);
        Assert.Equal(Side.Left, d.Stations[0].Side);
        Assert.Equal(Side.Right, d.Stations[1].Side);
        Assert.True(d.Stations[2].Last);
        var limits = d.SpeedSigns.Select(s => s.Limit).ToList();
        Assert.Contains(limits.Zip(limits.Skip(1)), p => p.Second < p.First);
        Assert.Contains(limits.Zip(limits.Skip(1)), p => p.Second > p.First);
        // The pattern also rejects a zone whose Crossing is null, so zones without a crossing do
        // no harm here.
        Assert.Contains(d.HornZones, z => z.Crossing is { Gates: true, Traffic: not null });
        Assert.NotEmpty(d.Switches);
        Assert.Contains(d.Signals, s => s.Traffic?.Train != null);
        Assert.Contains(d.RoadBlockers, b => b.Station == d.Stations[0].Name);
        Assert.Contains(d.CameraZones, z => z.View == CameraZoneView.Trackside);
        Assert.True(d.Cameras.ContainsKey("BridgeView_1"));

        // an obstacle on a side track whose respawn point puts the train back on the way on
        Assert.Contains(d.Obstacles, o => o.Respawn is TrackRef r && l.Track[o.Place.Chain].IsDeadEnd
            && o.Place.Chain != d.Stations[^1].Chain && l.Track.IsAhead(r, new TrackRef(d.Stations[^1].Chain, d.Stations[^1].At)));

        // Distinct allows several instructions of one kind, but each value of the enum must occur;
        // a new value fails here until the level uses it.
        Assert.Equal(Enum.GetValues<e_INSTRUCTION_TRIGGER>().OrderBy(k => k), d.Instructions.Select(i => i.Kind).Distinct().OrderBy(k => k));
        // Instruction volumes are left out, so they cannot stand in for a missing trigger kind.
        var kinds = LevelTriggers.Build(d).Where(t => !t.IsInstruction).Select(t => t.Kind).ToHashSet();
        foreach (eTRIGGER_STATE k in Enum.GetValues<eTRIGGER_STATE>())
        {
            Assert.True(k == eTRIGGER_STATE.None || kinds.Contains(k), $"no volume of kind {k}");
        }
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Trigger_volumes_lie_on_their_chains(string file)
    {
        LoadedLevel l = Load(file);
        foreach (TriggerVolume t in LevelTriggers.Build(l.Data))
        {
            TrackChain c = l.Track[t.Chain];
            // A volume may stick out by up to PointLength at both ends of its chain, which leaves
            // room for a point trigger placed right at the start or the end.
            Assert.True(t.From >= -LevelTriggers.PointLength && t.To <= c.Length + LevelTriggers.PointLength, $"{file}: {t.Kind} at {t.At} off \"{t.Chain}\"");
        }
    }
}
