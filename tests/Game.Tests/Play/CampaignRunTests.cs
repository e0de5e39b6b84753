/*
 * Checks the shipped campaign in two ways: by playing it and by reading its level files. The two
 * playing tests start a game process per level, several at a time, and gather faults as text so
 * that one report covers all levels; Drive holds the checks for a proper run, while the careless
 * run has its own. The two reading tests load the same levels and compare their content without
 * starting a game. CampaignLevels supplies the list to all four and first requires that the
 * catalog was scanned without errors.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;
using Game.Tests.LevelFormat;
using RaptorRails.Level.Format;

namespace Game.Tests.Play;

/// <summary>
/// The campaign runs keep several game processes busy at once, so they run on their own: a window
/// test drawing beside them would be starved of the processor.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class CampaignCollection
{
    /// <summary>
    /// Shared by the definition and the Collection attribute; the two must agree or the class would
    /// lose the ban on running beside other collections.
    /// </summary>
    public const string Name = "Campaign";
}

/// <summary>
/// Every campaign level the catalog finds, driven by the autopilot to three stars, each in its own
/// child process and several at once (a new level file is covered as soon as it is shipped).
/// </summary>
[Collection(CampaignCollection.Name)]
public class CampaignRunTests
{
    /// <summary>
    /// Half the processors, held between 2 and 8: 2 processors give 2 runs, 12 give 6 and 32 give
    /// 8.
    /// </summary>
    private static readonly int Parallel = Math.Clamp(Environment.ProcessorCount / 2, 2, 8);

    /// <summary>The least margin of a stretch's time over the autopilot's (the campaign's tightest, at the end of Lava).</summary>
    private const double StretchMargin = 1.15;

    private static List<LevelSummary> CampaignLevels()
    {
        // An unreadable level file fails here, instead of silently dropping out of the tests that
        // follow.
        LevelCatalog catalog = LevelCatalog.Scan(LevelPaths.ShippedLevels);
        Assert.Empty(catalog.Errors);
        // Only numbers 1 to 15 belong to the campaign; the proving ground, level 99, is left out.
        return catalog.Levels.Where(l => l.Level is >= 1 and <= 15).ToList();
    }

    /// <summary>
    /// Builds the value --level takes, such as "forest:3"; it also names the level in the fault
    /// texts.
    /// </summary>
    private static string Choice(LevelSummary l) =>
        LevelCatalog.ThemeName(l.Theme) + ":" + l.Level.ToString(CultureInfo.InvariantCulture);

    [Fact]
    public async Task Every_campaign_level_is_driven_to_three_stars()
    {
        List<LevelSummary> levels = CampaignLevels();
        // Guards against an empty or short list, with which the loop below would find no faults
        // and pass.
        Assert.True(levels.Count >= 15, $"the catalog holds only {levels.Count} campaign levels");
        // Several levels report at once, hence a concurrent bag. Faults are collected and not
        // asserted inside the loop, so the first bad level does not hide the others.
        var faults = new ConcurrentBag<string>();
        // The full name is needed because the field Parallel hides the class of that name. The
        // body blocks until its game has ended, so the degree of parallelism is also the number of
        // games running at once.
        await System.Threading.Tasks.Parallel.ForEachAsync(
            levels,
            new ParallelOptions { MaxDegreeOfParallelism = Parallel },
            (l, _) =>
            {
                foreach (string f in Drive(l))
                {
                    faults.Add(f);
                }

                return ValueTask.CompletedTask;
            });

        // The bag's order depends on which run ends first; sorting makes the report the same each
        // time.
        Assert.True(faults.IsEmpty, string.Join("\n", faults.OrderBy(f => f, StringComparer.Ordinal)));
    }

    [Fact]
    public async Task A_careless_run_never_earns_three_stars()
    {
        // full throttle all the way, no horn, the brake only for the stations
        var faults = new ConcurrentBag<string>();
        await System.Threading.Tasks.Parallel.ForEachAsync(
            CampaignLevels(),
            new ParallelOptions { MaxDegreeOfParallelism = Parallel },
            (l, _) =>
            {
                string name = Choice(l);
                // Only the environment variable sets this run apart from the one in Drive: level,
                // time limit and autopilot are the same.
                PlayResult r = PlayRun.Run(
                    new[] { "--level", name, "--autopilot", "--seconds", "1500" },
                    LevelPaths.ShippedLevels,
                    timeoutSeconds: 300,
                    env: new Dictionary<string, string?> { ["RAPTORRAILS_AUTOPILOT_STYLE"] = "careless" });
                if (r.Game.ExitCode != 0)
                {
                    faults.Add($"{name}: exit {r.Game.ExitCode}: {r.Game.Stderr.Trim()}");
                }
                else if (r.Complete is PlayEvent c && c.Int("stars") == 3)
                {
                    // A failed level or one completed with fewer than three stars is the wanted
                    // result. Three stars is a fault, and so is a run that reaches no end at all,
                    // since it proves nothing about the scoring.
                    faults.Add($"{name}: a careless run earned three stars with {c.Int("xp")} XP (three stars ask {l.MaxXp})");
                }
                else if (r.Complete == null && r.Failures.Count == 0)
                {
                    faults.Add($"{name}: the careless run neither completed nor failed");
                }

                return ValueTask.CompletedTask;
            });

        Assert.True(faults.IsEmpty, string.Join("\n", faults.OrderBy(f => f, StringComparer.Ordinal)));
    }

    /// <summary>
    /// Plays one level and returns a text for each thing wrong, or an empty list. It gives up early
    /// after a bad exit or a level not completed, because the later checks need a finished run;
    /// other faults are noted and checking goes on.
    /// </summary>
    private static IEnumerable<string> Drive(LevelSummary l)
    {
        string name = Choice(l);
        PlayResult r = PlayRun.Run(new[] { "--level", name, "--autopilot", "--seconds", "1500" }, LevelPaths.ShippedLevels, timeoutSeconds: 300);
        var faults = new List<string>();
        if (r.Game.ExitCode != 0)
        {
            faults.Add($"{name}: exit {r.Game.ExitCode}: {r.Game.Stderr.Trim()}");
            return faults;
        }

        if (r.Failures.Count > 0)
        {
            faults.Add($"{name}: failed ({string.Join(", ", r.Failures)})");
        }

        if (r.Complete is not PlayEvent complete)
        {
            faults.Add($"{name}: never completed; states {string.Join(" ", r.States.TakeLast(6))}");
            return faults;
        }

        if (complete.Int("stars") != 3)
        {
            faults.Add($"{name}: {complete.Int("stars")} stars with {complete.Int("xp")} XP (three stars ask {l.MaxXp})");
        }

        // Two different warnings stand for lost points, so both are looked for; the message then
        // lists the warnings that contain "100".
        if (r.Warnings.Contains("Signal broke -100xp") || r.Warnings.Contains("- 100XP"))
        {
            faults.Add($"{name}: lost XP on the way: {string.Join(", ", r.Warnings.Where(w => w.Contains("100", StringComparison.Ordinal)))}");
        }

        // every stretch leaves a margin over the autopilot's own driving time
        System.Text.RegularExpressions.Match m = System.Text.RegularExpressions.Regex.Match(r.Log, @"level complete; stretches: ([\d. ]+) s");
        if (!m.Success)
        {
            faults.Add($"{name}: the autopilot logged no stretch times");
        }
        else
        {
            // The log gives the stretches as numbers separated by spaces, so "41.2 38.0" becomes
            // two entries, in driving order.
            double[] driven = m.Groups[1].Value.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(t => double.Parse(t, CultureInfo.InvariantCulture)).ToArray();
            // Stops at the shorter of the two lists, so a stretch without a partner is not
            // compared.
            for (int i = 0; i < driven.Length && i < l.SegmentTimes.Count; i++)
            {
                // With a margin of 1.15, a stretch driven in 40 s must allow at least 46 s.
                if (l.SegmentTimes[i] < driven[i] * StretchMargin)
                {
                    faults.Add($"{name}: stretch {i + 1} allows {l.SegmentTimes[i]} s, under {StretchMargin} times the autopilot's {driven[i]:0.0} s");
                }
            }
        }

        Dictionary<string, JsonElement> store = r.Store();
        // Theme 1, level 3 gives "StarsGainedInEachLevel1_3". The game's store has to use the same
        // spelling, or the lookup below reports a fault.
        string key = "StarsGainedInEachLevel" + l.Theme.ToString(CultureInfo.InvariantCulture) + "_" + l.Level.ToString(CultureInfo.InvariantCulture);
        if (!store.TryGetValue(key, out JsonElement stars) || stars.GetInt32() != 3)
        {
            faults.Add($"{name}: {key} is not stored as 3");
        }

        // Asked only of the Forest's last level, whose completion must leave the unlocked theme at
        // 2.
        if (l.Theme == LevelCatalog.ForestTheme && l.Level == 15
            && (!store.TryGetValue("TrainUnlockedTheme", out JsonElement theme) || theme.GetInt32() != 2))
        {
            faults.Add($"{name}: finishing the Forest does not open the Lava theme");
        }

        return faults;
    }

    [Fact]
    public void Every_encounter_is_staged_in_at_least_two_levels_and_every_stop_count_is_played()
    {
        // Each entry pairs a label for the failure message with a test on a level's data. A level
        // counts once for an entry however often it stages the encounter, since Any stops at the
        // first match.
        List<LevelFile> files = CampaignLevels().Select(l => LevelLoader.Load(l.Path).Data).ToList();
        (string Name, Func<LevelFile, bool> In)[] encounters =
        {
            ("dinosaur on the line (horn)", f => f.Dinosaurs.Any(d => d.Behaviour == DinoBehaviour.HornFlee)),
            ("crossing dinosaur (DinoTrigger)", f => f.Dinosaurs.Any(d => d.Behaviour == DinoBehaviour.Cross && d.Trigger != null)),
            ("fight (DinofightTrigger)", f => f.Dinosaurs.Any(d => d.Behaviour == DinoBehaviour.Fight && d.Trigger != null && d.Opponent != null)),
            ("fight with a loser (WeakDino)", f => f.Dinosaurs.Any(d => d.Behaviour == DinoBehaviour.Fight && d.Weak)),
            ("chase (DinochaseTrigger, DinochaseEndTrigger)", f => f.Dinosaurs.Any(d => d.Behaviour == DinoBehaviour.Chase && d.Trigger != null && d.EndTrigger != null)),
            ("small ones fleeing (DinochaseDinoTrigger)", f => f.Dinosaurs.Any(d => d.Behaviour == DinoBehaviour.Flee && d.Small && d.Path != null)),
            ("rock fall (RockTrigger)", f => f.Rocks.Count > 0 && f.Instructions.Any(i => i.Kind == RaptorRails.Core.e_INSTRUCTION_TRIGGER.RockFall)),
            ("rock fall with a respawn point", f => f.Rocks.Any(r => r.Respawn != null)),
            ("pterosaurs", f => f.Dinosaurs.Any(d => d.Kind == DinoKind.Ptera)),
            ("trackside camera", f => f.CameraZones.Any(z => z.View == CameraZoneView.Trackside)),
            ("switch with a fake direction", f => f.Switches.Any(s => s.HasFakeDirection)),
            ("signal with an AI train", f => f.Signals.Any(s => s.Traffic?.Train != null)),
            ("gated crossing with road traffic", f => f.HornZones.Any(z => z.Crossing is { Gates: true, Traffic.Vehicles.Count: > 0 })),
            ("cutting", f => f.Scenery.Cuttings.Count > 0),
            ("river bridge", f => f.Scenery.Bridges.Count > 0),
        };
        foreach ((string name, Func<LevelFile, bool> has) in encounters)
        {
            List<string> where = files.Where(has).Select(f => f.FileName).ToList();
            Assert.True(where.Count >= 2, $"{name} is staged in {where.Count} level(s): {string.Join(", ", where)}");
        }

        // Each stop count from 1 to 4 needs one level at least.
        for (int stops = 1; stops <= 4; stops++)
        {
            Assert.Contains(files, f => f.Stops == stops);
        }

        // platforms on both sides
        Assert.Contains(files, f => f.Stations.Any(s => s.Side == Side.Right));
    }

    [Fact]
    public void No_two_levels_are_the_same_place()
    {
        List<LevelFile> files = CampaignLevels().Select(l => LevelLoader.Load(l.Path).Data).ToList();
        // Distinct drops repeats, so the counts match only if no seed, and below no name, is used
        // twice.
        Assert.Equal(files.Count, files.Select(f => f.Scenery.Seed).Distinct().Count());
        Assert.Equal(files.Count, files.Select(f => f.Name).Distinct().Count());

        // the line's shape: the main chain's pieces
        static string Shape(LevelFile f) => string.Join(
            " ",
            f.Chains[0].Pieces.Select(p => p.Kind == PieceKind.Straight
                ? "s" + p.Length.ToString("0", CultureInfo.InvariantCulture)
                : "c" + p.Radius.ToString("0", CultureInfo.InvariantCulture) + "/" + p.Angle.ToString("0", CultureInfo.InvariantCulture) + p.Turn));
        // A straight of 120.4 is written "s120" and a curve of radius 300 over 45 degrees
        // "c300/45" plus its turn. Rounding to whole numbers means that lines differing only by
        // fractions still count as the same.
        List<string> shapes = files.Select(Shape).ToList();
        Assert.Equal(shapes.Count, shapes.Distinct().Count());
    }
}
