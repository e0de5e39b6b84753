using System.Text.Json;
using RaptorRails.Host;

namespace Game.Tests.Host;

/// <summary>
/// The first frame of a window run is a card, drawn at once: the title card while the menu is built a
/// part a frame behind it, the level card while a --level's level is. The build's progress shows on
/// the card (the event log's `loading` lines), and the built scene takes over from it.
/// </summary>
[Collection("Game windows")]
public sealed class StartUpCardTests
{
    private static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    private static readonly (byte R, byte G, byte B) Sky = (32, 58, 78);
    private static readonly (byte R, byte G, byte B) Accent = (255, 196, 40);

    [Fact]
    public void The_first_frame_is_the_title_card_and_the_menu_is_built_behind_it()
    {
        if (!HasDisplay)
        {
            return; // scripts/test.sh runs the tests under Xvfb
        }

        using var d = new TempDir();
        using PrivateDisplay? own = PrivateDisplay.Start(1920, 1080);
        (GameResult first, JsonElement[] firstEvents) = Run(d, own, "first", "--frames", "1", "--screenshot", d.File("first.png"));
        Assert.True(first.ExitCode == 0, first.ToString());
        Assert.Equal(new[] { "scene StartUp", "loading MenuScene 0%" }, Story(firstEvents));
        PngImage png = PngImage.Load(d.File("first.png"));
        AssertCard(png, subtitle: false);

        (GameResult r, JsonElement[] events) = Run(d, own, "run", "--seconds", "3");
        Assert.True(r.ExitCode == 0, r.ToString());
        string[] story = Story(events);
        Assert.Equal("scene StartUp", story[0]);
        Assert.Equal("scene MenuScene", story[^1]);
        int[] shown = Percents(story, "MenuScene");

        // the menu is built in its parts, one a frame, and the bar only ever moves on
        Assert.True(shown.Length >= 3, string.Join(", ", story));
        Assert.Equal(0, shown[0]);
        Assert.Equal(shown.OrderBy(p => p).Distinct(), shown);

        // the frames behind the card take no game time: the menu opens at the time it opened when it was built in one frame
        Assert.True(SceneTime(events, "MenuScene") <= 0.05, $"the menu opened at {SceneTime(events, "MenuScene")} s");
    }

    [Fact]
    public void A_level_is_built_behind_its_card_and_played_when_built()
    {
        if (!HasDisplay)
        {
            return;
        }

        using var d = new TempDir();
        using PrivateDisplay? own = PrivateDisplay.Start(1920, 1080);
        (GameResult first, JsonElement[] firstEvents) = Run(d, own, "first", "--level", "forest:2", "--frames", "1", "--screenshot", d.File("first.png"));
        Assert.True(first.ExitCode == 0, first.ToString());
        Assert.Equal(new[] { "scene LevelLoading", "loading ForestTheme_Zorp 0%" }, Story(firstEvents));
        AssertCard(PngImage.Load(d.File("first.png")), subtitle: true);

        (GameResult r, JsonElement[] events) = Run(d, own, "run", "--level", "forest:2", "--autopilot", "--seconds", "4", "--stats", d.File("stats.json"));
        Assert.True(r.ExitCode == 0, r.ToString());
        string[] story = Story(events);
        Assert.Equal("scene LevelLoading", story[0]);
        int loaded = Array.IndexOf(story, "scene ForestTheme_Zorp");
        Assert.True(loaded > 0, string.Join(", ", story));
        int[] shown = Percents(story[..loaded], "ForestTheme_Zorp");
        Assert.True(shown.Length >= 5, string.Join(", ", story));
        Assert.Equal(shown.OrderBy(p => p).Distinct(), shown);
        Assert.Equal(100, shown[^1]);
        Assert.True(SceneTime(events, "ForestTheme_Zorp") <= 0.05, $"the level opened at {SceneTime(events, "ForestTheme_Zorp")} s");

        // the level is played once built: its opening hands the train over and the autopilot drives on
        Assert.Contains(events.Skip(1), e => Type(e) == "state");

        // the card's frames are the build: counted as frames, kept out of the frame-time percentiles
        using JsonDocument stats = JsonDocument.Parse(File.ReadAllText(d.File("stats.json")));
        JsonElement st = stats.RootElement;
        long loading = st.GetProperty("loading_frames").GetInt64();
        Assert.True(loading >= shown.Length - 1 && loading < st.GetProperty("frames").GetInt64() / 2, $"{loading} loading frames of {st.GetProperty("frames").GetInt64()}");
        Assert.True(st.GetProperty("p99_ms").GetDouble() <= st.GetProperty("max_ms").GetDouble());
    }

    [Fact]
    public void The_back_key_on_the_level_card_ends_the_run_before_the_level_is_built()
    {
        if (!HasDisplay)
        {
            return;
        }

        using var d = new TempDir();
        using PrivateDisplay? own = PrivateDisplay.Start(1920, 1080);
        File.WriteAllText(d.File("back.txt"), "0 key Escape\n");
        (GameResult r, JsonElement[] events) = Run(d, own, "run", "--level", "forest:3", "--script", d.File("back.txt"), "--seconds", "20");

        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.DoesNotContain("scene ForestTheme_Zorp", Story(events));
        JsonElement exit = events[^1];
        Assert.Equal("exit", Type(exit));
        Assert.True(exit.GetProperty("frames").GetInt32() < 10, exit.ToString());
    }

    /// <summary>A next scene in the settings that names no scene: the run warns and moves on to the menu, in a window behind the card too.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_next_scene_that_is_not_there_moves_on_to_the_menu(bool headless)
    {
        if (!headless && !HasDisplay)
        {
            return;
        }

        using var d = new TempDir();
        Directory.CreateDirectory(d.File("data-run"));
        File.WriteAllText(Path.Combine(d.File("data-run"), "services.json"), "{ \"nextSceneName\": \"NoSuchScene\" }");
        using PrivateDisplay? own = headless ? null : PrivateDisplay.Start(1920, 1080);
        string[] extra = headless ? ["--headless", "--seconds", "2"] : ["--seconds", "3"];
        (GameResult r, JsonElement[] events) = Run(d, own, "run", extra);

        Assert.True(r.ExitCode == 0, r.ToString());
        string[] story = Story(events);
        Assert.Equal("scene StartUp", story[0]);
        Assert.Equal("scene MenuScene", story[^1]);
        Assert.Equal(headless, !story.Contains("loading MenuScene 0%"));
        string log = File.ReadAllText(Path.Combine(d.File("data-run"), DataFolder.LogFileName));
        Assert.Contains("the configured next scene 'NoSuchScene' does not exist; loading 'MenuScene'", log);
    }

    /// <summary>The card: the evening sky across the top, the white title, the yellow rule and bar, and the level's name in yellow on the level card.</summary>
    private static void AssertCard(PngImage png, bool subtitle)
    {
        Assert.Equal((1280, 720), (png.Width, png.Height));
        (byte r, byte g, byte b) = png[40, 20];
        Assert.True(Near(r, Sky.R) && Near(g, Sky.G) && Near(b, Sky.B), $"the sky at the top is {r},{g},{b}");
        int white = png.Count((cr, cg, cb) => cr > 225 && cg > 225 && cb > 225, 300, 60, 980, 170);
        Assert.True(white > 8000, $"title: {white} white pixels");
        int rule = png.Count(IsAccent, 480, 170, 800, 182);
        Assert.True(rule > 1500, $"rule: {rule} yellow pixels");
        int words = png.Count(IsAccent, 300, 185, 980, 232);
        Assert.True(subtitle ? words > 600 : words == 0, $"subtitle: {words} yellow pixels");
        int bar = png.Count((cr, cg, cb) => cr < 70 && cg < 70 && cb < 70, 240, 240, 1040, 280);
        Assert.True(bar > 8000, $"progress plate: {bar} dark pixels");
    }

    private static bool IsAccent(byte r, byte g, byte b) => Near(r, Accent.R) && Near(g, Accent.G) && Near(b, Accent.B);

    private static bool Near(byte v, int want) => Math.Abs(v - want) <= 24;

    private static (GameResult Result, JsonElement[] Events) Run(TempDir d, PrivateDisplay? own, string name, params string[] args)
    {
        var all = new List<string>(args) { "--events", d.File(name + ".jsonl"), "--data-dir", d.File("data-" + name) };
        var env = new Dictionary<string, string?>();
        if (own != null)
        {
            env["DISPLAY"] = own.Name;
        }

        GameResult r = GameProcess.Run(all, 120, env);
        JsonElement[] events = File.Exists(d.File(name + ".jsonl"))
            ? File.ReadAllLines(d.File(name + ".jsonl")).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToArray()
            : [];
        return (r, events);
    }

    private static string Type(JsonElement e) => e.GetProperty("type").GetString()!;

    /// <summary>The game time at which the scene was loaded.</summary>
    private static double SceneTime(JsonElement[] events, string scene) =>
        events.First(e => Type(e) == "scene" && e.GetProperty("name").GetString() == scene).GetProperty("t").GetDouble();

    /// <summary>The run's scenes and loading lines, in order: "scene NAME", "loading TARGET TEXT".</summary>
    private static string[] Story(JsonElement[] events) => events
        .Where(e => Type(e) is "scene" or "loading")
        .Select(e => Type(e) == "scene"
            ? "scene " + e.GetProperty("name").GetString()
            : $"loading {e.GetProperty("target").GetString()} {e.GetProperty("text").GetString()}")
        .ToArray();

    private static int[] Percents(string[] story, string target) => story
        .Where(s => s.StartsWith($"loading {target} ", StringComparison.Ordinal))
        .Select(s => int.Parse(s[(s.LastIndexOf(' ') + 1)..^1], System.Globalization.CultureInfo.InvariantCulture))
        .ToArray();
}
