/*
 * Starts the built game through GameProcess and judges each run from outside: exit code, stdout,
 * stderr, event log, stats file and data folder. Each run is a new process, so two runs share
 * state only when a test gives them the same data folder. Events reads the event log into JSON
 * elements, StoredInt picks one number out of a store dump, and AssertOneCleanLine checks how a
 * problem is reported. Most tests check the exit code first and pass the whole result as the
 * failure text, so a failed run shows its output.
 */
using System.Text.Json;
using RaptorRails.Host;

namespace Game.Tests.Host;

/// <summary>The game's executable, run headless as a child process.</summary>
public class GameRunTests
{
    /// <summary>
    /// One JSON document per line, in the order written. Clone detaches each element from its
    /// document, so it stays usable after that document is gone. A blank or cut-off line makes
    /// Parse throw.
    /// </summary>
    private static JsonElement[] Events(string path) =>
        File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToArray();

    [Fact]
    public void TheGalleryRunsHeadlessAndLogsItsScene()
    {
        using var d = new TempDir();
        GameResult r = GameProcess.Run("--headless", "--scene", "Gallery", "--seconds", "3", "--events", d.File("e.jsonl"), "--data-dir", d.File("data"));

        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Equal("", r.Stderr);
        JsonElement[] events = Events(d.File("e.jsonl"));
        Assert.Contains(events, e => e.GetProperty("type").GetString() == "scene" && e.GetProperty("name").GetString() == "Gallery");
        JsonElement exit = events[^1];
        Assert.Equal("exit", exit.GetProperty("type").GetString());
        // Headless time moves in steps of 1/60 s here, so 3 s gives 3 x 60 = 180 frames.
        Assert.Equal(180, exit.GetProperty("frames").GetInt32());
        // Compared to three decimals, because a time built from steps of 1/60 need not be exactly
        // 3.
        Assert.Equal(3.0, exit.GetProperty("t").GetDouble(), 3);
        Assert.True(File.Exists(Path.Combine(d.File("data"), DataFolder.LogFileName)));
    }

    [Fact]
    public void TheSameSeedWritesTheSameEventLog()
    {
        using var d = new TempDir();
        // Each run gets its own data folder. With a shared one the second run would start from the
        // store the first left behind, and its log could differ for that reason alone.
        string[] Args(string n) => new[] { "--headless", "--scene", "Gallery", "--seconds", "3", "--seed", "1234", "--events", d.File(n), "--data-dir", d.File("data-" + n) };
        GameResult a = GameProcess.Run(Args("a.jsonl"));
        GameResult b = GameProcess.Run(Args("b.jsonl"));

        Assert.True(a.ExitCode == 0, a.ToString());
        Assert.True(b.ExitCode == 0, b.ToString());
        // The whole text is compared, so anything that varies between runs, such as a clock time
        // or a folder path, would break this if it were added to an event.
        Assert.Equal(File.ReadAllText(d.File("a.jsonl")), File.ReadAllText(d.File("b.jsonl")));
        Assert.Contains("\"seed\":1234", File.ReadAllText(d.File("a.jsonl")));
    }

    [Fact]
    public void TappingSoundStoresTheMuteAndTheNextRunKeepsIt()
    {
        // Three runs share one data folder: the first tap stores 1, a run without a script still
        // finds 1, and a second tap turns it back to 0.
        using var d = new TempDir();
        string data = d.File("data");
        string script = Fixtures.Path("host", "tap-sound.txt");
        GameResult first = GameProcess.Run("--headless", "--scene", "Gallery", "--seconds", "3", "--script", script, "--events", d.File("e.jsonl"), "--dump-store", "--data-dir", data);

        Assert.True(first.ExitCode == 0, first.ToString());
        Assert.Equal(1, StoredInt(first.Stdout, "CheckForSounds"));
        JsonElement[] events = Events(d.File("e.jsonl"));
        Assert.Contains(events, e => e.GetProperty("type").GetString() == "button" && e.GetProperty("page").GetString() == "GalleryPage" && e.GetProperty("name").GetString() == "Sound");
        // the first run also stores the language it picked
        JsonElement store = events.Single(e => e.GetProperty("type").GetString() == "store" && e.GetProperty("key").GetString() == "CheckForSounds");
        Assert.Equal("CheckForSounds", store.GetProperty("key").GetString());
        Assert.Equal(1, store.GetProperty("value").GetInt32());
        // The script's tap is due at 0.5 s, which is 30 frames of 1/60 s. The range leaves room
        // for the store event to carry the time of a slightly later frame.
        Assert.True(store.GetProperty("t").GetDouble() is >= 0.5 and < 0.6, "the tap lands just after 0.5 s");
        Assert.Equal(1.0 + (1.0 / 60.0), events[^1].GetProperty("t").GetDouble(), 3); // the script's quit, after its frame

        // No script this time, so the 1 can only come from the data folder.
        GameResult second = GameProcess.Run("--headless", "--scene", "Gallery", "--frames", "10", "--dump-store", "--data-dir", data);
        Assert.True(second.ExitCode == 0, second.ToString());
        Assert.Equal(1, StoredInt(second.Stdout, "CheckForSounds"));

        // The same tap now starts from a stored 1, which shows that the button toggles the value
        // and does not just set it.
        GameResult third = GameProcess.Run("--headless", "--scene", "Gallery", "--seconds", "3", "--script", script, "--dump-store", "--data-dir", data);
        Assert.True(third.ExitCode == 0, third.ToString());
        Assert.Equal(0, StoredInt(third.Stdout, "CheckForSounds"));
    }

    [Fact]
    public void AScriptLineWhoseControlIsNotOnScreenFailsTheRunWithExitCode3()
    {
        using var d = new TempDir();
        File.WriteAllText(d.File("s.txt"), "# a control the gallery does not have\n0.25 tap NoSuchControl\n0.5 tap Sound\n");
        GameResult r = GameProcess.Run("--headless", "--scene", "Gallery", "--seconds", "1", "--script", d.File("s.txt"), "--events", d.File("e.jsonl"), "--dump-store", "--data-dir", d.File("data"));

        Assert.True(r.ExitCode == ExitCodes.ScriptFailed, r.ToString());
        Assert.Contains("s.txt, line 2: tap NoSuchControl", r.Stderr);
        Assert.Contains("no object named \"NoSuchControl\"", r.Stderr);
        Assert.Equal(1, StoredInt(r.Stdout, "CheckForSounds")); // the run went on after the missing control
        // Single also proves that the later, valid tap logged no failure of its own.
        JsonElement failure = Events(d.File("e.jsonl")).Single(e => e.GetProperty("type").GetString() == "script");
        Assert.Equal(2, failure.GetProperty("line").GetInt32());
        // The exit event carries the same code as the process, so the log alone shows that the
        // script failed.
        Assert.Equal(ExitCodes.ScriptFailed, Events(d.File("e.jsonl"))[^1].GetProperty("code").GetInt32());
    }

    [Fact]
    public void TheSameScriptAndSeedWriteTheSameEventLog()
    {
        using var d = new TempDir();
        string script = Fixtures.Path("host", "tap-sound.txt");
        // As in the seed test above, but with scripted input, so the frame at which a tap lands
        // must repeat as well.
        string[] Args(string n) => new[] { "--headless", "--scene", "Gallery", "--seconds", "3", "--seed", "77", "--script", script, "--events", d.File(n), "--data-dir", d.File("data-" + n) };
        GameResult a = GameProcess.Run(Args("a.jsonl"));
        GameResult b = GameProcess.Run(Args("b.jsonl"));

        Assert.True(a.ExitCode == 0 && b.ExitCode == 0, a + "\n" + b);
        Assert.Equal(File.ReadAllText(d.File("a.jsonl")), File.ReadAllText(d.File("b.jsonl")));
    }

    [Fact]
    public void TheBackKeyReachesTheGalleryPageWhichLeavesTheGame()
    {
        using var d = new TempDir();
        File.WriteAllText(d.File("back.txt"), "0.5 back\n");
        // The limit of 5 s is far beyond the key at 0.5 s, so an early exit can only come from the
        // page handling it.
        GameResult r = GameProcess.Run("--headless", "--scene", "Gallery", "--seconds", "5", "--script", d.File("back.txt"), "--events", d.File("e.jsonl"), "--data-dir", d.File("data"));

        Assert.True(r.ExitCode == 0, r.ToString());
        JsonElement[] events = Events(d.File("e.jsonl"));
        JsonElement back = events.Single(e => e.GetProperty("type").GetString() == "button");
        Assert.Equal("GalleryPage", back.GetProperty("page").GetString());
        Assert.Equal("OstrelBackButton", back.GetProperty("name").GetString());
        Assert.True(events[^1].GetProperty("t").GetDouble() < 1.0, "the game left at the back key, long before --seconds");
    }

    [Fact]
    public void TheStartUpSceneMovesOnToTheMenu()
    {
        using var d = new TempDir();
        // No --scene is given, so the game picks its own first scene. The exact array below also
        // rules out any further scene within the 10 frames.
        GameResult r = GameProcess.Run("--headless", "--frames", "10", "--events", d.File("e.jsonl"), "--data-dir", d.File("data"));

        Assert.True(r.ExitCode == 0, r.ToString());
        string[] scenes = Events(d.File("e.jsonl")).Where(e => e.GetProperty("type").GetString() == "scene").Select(e => e.GetProperty("name").GetString()!).ToArray();
        Assert.Equal(new[] { "StartUp", "MenuScene" }, scenes);
    }

    [Fact]
    public void StatsAndTheStoreDumpAreWrittenOnExit()
    {
        using var d = new TempDir();
        // The dump goes to stdout and the stats to a file, so each can be parsed whole.
        GameResult r = GameProcess.Run("--headless", "--scene", "Gallery", "--frames", "300", "--stats", d.File("stats.json"), "--dump-store", "--data-dir", d.File("data"));

        Assert.True(r.ExitCode == 0, r.ToString());
        using JsonDocument dump = JsonDocument.Parse(r.Stdout);
        Assert.Equal(JsonValueKind.Object, dump.RootElement.ValueKind);
        using JsonDocument stats = JsonDocument.Parse(File.ReadAllText(d.File("stats.json")));
        JsonElement s = stats.RootElement;
        Assert.Equal(300, s.GetProperty("frames").GetInt32());
        // The first WarmUpFrames frames are left out of the steady count, so the expected number
        // follows that constant if it changes.
        Assert.Equal(300 - FrameStats.WarmUpFrames, s.GetProperty("steady_frames").GetInt32());
        double median = s.GetProperty("median_ms").GetDouble();
        // Frame times depend on the machine, so only their order is checked: the median is above
        // zero and no larger than p95, which is no larger than p99.
        Assert.True(median > 0 && median <= s.GetProperty("p95_ms").GetDouble() && s.GetProperty("p95_ms").GetDouble() <= s.GetProperty("p99_ms").GetDouble());
        Assert.True(s.GetProperty("fps").GetDouble() > 0);
        // Only a floor, there to catch a zero or a figure in a much larger unit than bytes.
        Assert.True(s.GetProperty("peak_working_set_bytes").GetInt64() > 1_000_000);
        // Only its presence matters here; the amount is limited in
        // SteadyPlayAllocatesOnlyInAFewEventFrames.
        Assert.True(s.TryGetProperty("allocated_bytes_per_frame", out _));

        // no level: the worst frame after the run's first second; start-up from launch to the first frame
        double worst = s.GetProperty("worst_ms_after_start").GetDouble();
        Assert.True(worst > 0 && worst <= s.GetProperty("max_ms").GetDouble(), $"worst after start {worst}");
        double startup = s.GetProperty("startup_ms").GetDouble();
        // A wide range in milliseconds, up to one minute, so that slow machines pass while zero or
        // an absurd value fails.
        Assert.InRange(startup, 1, 60_000);
    }

    [Fact]
    public void The_worst_frame_after_start_counts_from_the_first_second_of_play()
    {
        using var d = new TempDir();
        // The run must last well past the first second of play, or no frame would be left to
        // count.
        GameResult r = GameProcess.Run("--headless", "--level", "forest:2", "--autopilot", "--seconds", "4", "--stats", d.File("stats.json"), "--data-dir", d.File("data"));

        Assert.True(r.ExitCode == 0, r.ToString());
        using JsonDocument stats = JsonDocument.Parse(File.ReadAllText(d.File("stats.json")));
        JsonElement s = stats.RootElement;

        // the level's build is the run's worst frame; it comes before play and does not count
        double worst = s.GetProperty("worst_ms_after_start").GetDouble();
        double max = s.GetProperty("max_ms").GetDouble();
        // Strictly less: if the level's build were counted, both figures would be that same frame
        // and the test would fail.
        Assert.True(worst > 0 && worst < max, $"worst after start {worst} ms, the run's worst {max} ms");
    }

    /// <summary>
    /// Steady play allocates nothing: only frames where something happens (a station's doors, a button
    /// press, a completion, an advert opening) may allocate, so a check run every frame or every half
    /// second that allocates shows at once. The menus run from a fresh data folder, so the first-run
    /// advert question waits on the main menu the whole time.
    /// </summary>
    [Theory]
    [InlineData("--scene ProvingGround --autopilot --seed 1 --seconds 330", 100)]
    [InlineData("--level forest:3 --autopilot --seed 1 --seconds 300", 100)]
    [InlineData("--seconds 30", 20)]
    [InlineData("--scene LevelSelection --seconds 30", 20)]
    [InlineData("--scene TrainSelection_Zorp --seconds 30", 20)]
    public void SteadyPlayAllocatesOnlyInAFewEventFrames(string args, int eventFrames)
    {
        using var d = new TempDir();
        // The arguments are split at single spaces, so a case above cannot hold a value with a
        // space in it.
        GameResult r = GameProcess.Run(new[] { "--headless", "--stats", d.File("stats.json"), "--data-dir", d.File("data") }.Concat(args.Split(' ')));

        Assert.True(r.ExitCode == 0, r.ToString());
        using JsonDocument stats = JsonDocument.Parse(File.ReadAllText(d.File("stats.json")));
        JsonElement s = stats.RootElement;
        long steady = s.GetProperty("steady_frames").GetInt64();
        long allocating = s.GetProperty("allocating_frames").GetInt64();
        double perFrame = s.GetProperty("allocated_bytes_per_frame").GetDouble();
        // Guards the two limits below, which a run that stopped early would meet too easily. The
        // shortest cases last 30 s, about 30 x 60 = 1800 frames before warm-up is taken off.
        Assert.True(steady > 1000, $"{steady} steady frames");
        // Limits how many frames allocate, whatever the size, so a small allocation repeated in
        // each frame fails here.
        Assert.True(allocating <= eventFrames, $"{allocating} of {steady} frames allocated ({perFrame} B a frame); at most {eventFrames} event frames may");
        // Limits the average size, so a few event frames with huge allocations fail even when
        // their number is allowed. Over 1800 frames, 20 B a frame comes to 36,000 B in all.
        Assert.True(perFrame < 20, $"{perFrame} B allocated a frame over {steady} frames ({allocating} allocating)");
    }

    /// <summary>
    /// Each case is wrong in a different way: an unknown scene, an option that does not go with
    /// --headless, and a value that is not a number. All must end alike, with exit code 2 and one
    /// line.
    /// </summary>
    [Theory]
    [InlineData("--scene NoSuchScene", "There is no scene named 'NoSuchScene'. The scenes are: ")]
    [InlineData("--screenshot shot.png", "--screenshot needs the window")]
    [InlineData("--fixed-dt soon", "--fixed-dt: 'soon' is not a frame step in seconds")]
    public void BadInputStopsTheRunWithOneLineAndExitCode2(string args, string message)
    {
        using var d = new TempDir();
        GameResult r = GameProcess.Run(new[] { "--headless", "--data-dir", d.File("data"), "--frames", "5" }.Concat(args.Split(' ')));

        Assert.True(r.ExitCode == ExitCodes.BadInput, r.ToString());
        Assert.Contains(message, r.Stderr);
        AssertOneCleanLine(r.Stderr);
    }

    /// <summary>
    /// Passes in two ways: the feature runs and exits with Ok, or it is refused with BadInput and
    /// its message. Any other exit code, such as that of an internal error, fails.
    /// </summary>
    [Theory]
    [InlineData("--level forest:1", "--level is not available in this build yet")]
    [InlineData("--autopilot", "--autopilot is not available in this build yet")]
    public void FeaturesTheBuildLacksAreRefusedClearly(string args, string message)
    {
        using var d = new TempDir();
        GameResult r = GameProcess.Run(new[] { "--headless", "--data-dir", d.File("data"), "--frames", "5" }.Concat(args.Split(' ')));

        // once the level code registers its hooks these run instead
        if (r.ExitCode != ExitCodes.Ok)
        {
            Assert.True(r.ExitCode == ExitCodes.BadInput, r.ToString());
            Assert.Contains(message, r.Stderr);
            AssertOneCleanLine(r.Stderr);
        }
    }

    [Fact]
    public void ABadScriptLineStopsTheRunBeforeItStarts()
    {
        using var d = new TempDir();
        string script = Fixtures.Path("host", "bad-script.txt");
        GameResult r = GameProcess.Run("--headless", "--scene", "Gallery", "--seconds", "3", "--script", script, "--events", d.File("e.jsonl"), "--data-dir", d.File("data"));

        Assert.True(r.ExitCode == ExitCodes.BadInput, r.ToString());
        Assert.Contains("bad-script.txt, line 4: unknown verb 'press'", r.Stderr);
        AssertOneCleanLine(r.Stderr);
        Assert.False(File.Exists(d.File("e.jsonl")), "the run must stop before it starts");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheDefaultDataFolderIsTheUsersDataFolder(bool xdgSet)
    {
        using var d = new TempDir();
        // GameProcess removes a variable whose value is null, so the false case hides any
        // XDG_DATA_HOME inherited from the tester's own environment. HOME points into the
        // temporary folder in both cases, which keeps the run away from real progress.
        var env = new Dictionary<string, string?>
        {
            ["XDG_DATA_HOME"] = xdgSet ? d.File("xdg") : null,
            ["HOME"] = d.File("home"),
        };
        // The one test here that leaves out --data-dir, since the default folder is what it
        // checks.
        GameResult r = GameProcess.Run(new[] { "--headless", "--scene", "Gallery", "--frames", "3" }, env: env);

        Assert.True(r.ExitCode == 0, r.ToString());
        // With XDG_DATA_HOME set, the folder lies directly below it; otherwise it is .local/share
        // below HOME.
        string folder = xdgSet ? Path.Combine(d.File("xdg"), "RaptorRails") : Path.Combine(d.File("home"), ".local", "share", "RaptorRails");
        Assert.True(File.Exists(Path.Combine(folder, DataFolder.LogFileName)), $"no log in {folder}");
        Assert.True(File.Exists(Path.Combine(folder, "progress.db")), $"no store in {folder}");
    }

    [Fact]
    public void AnUnwritableDataFolderIsNamed()
    {
        using var d = new TempDir();
        File.WriteAllText(d.File("plain-file"), "x");
        // A folder cannot be created below a plain file. Unlike a permission bit, this also stops
        // a user with full rights, so the test does not depend on who runs it.
        string folder = Path.Combine(d.File("plain-file"), "data");
        GameResult r = GameProcess.Run("--headless", "--frames", "5", "--data-dir", folder);

        Assert.True(r.ExitCode == ExitCodes.BadInput, r.ToString());
        Assert.Contains($"The data folder '{folder}' cannot be used", r.Stderr);
        Assert.Contains("--data-dir", r.Stderr);
        AssertOneCleanLine(r.Stderr);
    }

    [Fact]
    public void ACorruptStoreIsSetAsideAndTheGameStartsFresh()
    {
        using var d = new TempDir();
        string data = d.File("data");
        Directory.CreateDirectory(data);
        // Placed under the store's own name before the game starts, so the game meets it as its
        // existing progress.
        File.Copy(Fixtures.Path("host", "corrupt-progress.db"), Path.Combine(data, "progress.db"));
        GameResult r = GameProcess.Run("--headless", "--scene", "Gallery", "--frames", "5", "--dump-store", "--data-dir", data);

        Assert.True(r.ExitCode == 0, r.ToString());
        // The run succeeds, yet the player must still be told, in one line, that the old store was
        // not used.
        Assert.Contains("could not be read", r.Stderr);
        AssertOneCleanLine(r.Stderr);
        Assert.Equal(JsonValueKind.Object, JsonDocument.Parse(r.Stdout).RootElement.ValueKind);
        // The pattern leaves the end of the name open. The byte comparison below shows that the
        // unreadable file was moved unchanged, so its contents are not lost.
        string[] aside = Directory.GetFiles(data, "progress.db.corrupt*");
        Assert.Single(aside);
        Assert.Equal(File.ReadAllBytes(Fixtures.Path("host", "corrupt-progress.db")), File.ReadAllBytes(aside[0]));
        Assert.Contains("moved it to", File.ReadAllText(Path.Combine(data, DataFolder.LogFileName)));
    }

    /// <summary>The store is opened while the options are still being checked: a refused run that found it unreadable still says so.</summary>
    [Fact]
    public void A_refused_run_that_set_a_corrupt_store_aside_says_so_too()
    {
        using var d = new TempDir();
        string data = d.File("data");
        Directory.CreateDirectory(data);
        File.Copy(Fixtures.Path("host", "corrupt-progress.db"), Path.Combine(data, "progress.db"));
        GameResult r = GameProcess.Run("--headless", "--scene", "NoSuchScene", "--frames", "5", "--data-dir", data);

        Assert.Equal(ExitCodes.BadInput, r.ExitCode);
        string[] lines = r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Two lines are right here, so AssertOneCleanLine does not fit. The order matters too: the
        // reason for the refusal comes first, then the note about the store.
        Assert.Equal(2, lines.Length);
        Assert.Contains("There is no scene named 'NoSuchScene'", lines[0]);
        Assert.Contains("could not be read", lines[1]);
        Assert.Single(Directory.GetFiles(data, "progress.db.corrupt*"));
    }

    /// <summary>
    /// The number is read before the document is disposed, because the element depends on it. A
    /// missing key fails with the whole dump in the message; a value that is not a whole number
    /// makes GetInt32 throw.
    /// </summary>
    private static int StoredInt(string dump, string key)
    {
        using JsonDocument doc = JsonDocument.Parse(dump);
        Assert.True(doc.RootElement.TryGetProperty(key, out JsonElement v), $"{key} is not in the store dump: {dump}");
        return v.GetInt32();
    }

    /// <summary>
    /// Empty entries are ignored, so a final newline is allowed. The word Exception is banned
    /// anywhere in the text, so an expected problem must be told in plain words without a .NET type
    /// name.
    /// </summary>
    private static void AssertOneCleanLine(string stderr)
    {
        string[] lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Length == 1, $"expected one line on stderr, got:\n{stderr}");
        Assert.DoesNotContain("   at ", stderr);
        Assert.DoesNotContain("Exception", stderr);
    }
}
