using System.Text.Json;
using Game.Tests.Host;

namespace Game.Tests.Desktop;

/// <summary>The game executable on a level with scripted keys: the desktop controls are in the level scene and drive it.</summary>
public sealed class DesktopGameRunTests
{
    private const string Script = """
        # the opening tour is over by 3 s
        3.0 keydown W
        3.75 keyup W
        4.0 key L
        4.5 key F1
        5.0 back
        5.5 keydown Space
        6.0 keyup Space
        6.5 back
        """;

    [Fact]
    public void Scripted_keys_drive_a_level_and_F1_and_Escape_work_the_help_card()
    {
        using var d = new TempDir();
        File.WriteAllText(d.File("keys.txt"), Script);
        GameResult r = GameProcess.Run(
            "--headless", "--level", "forest:2", "--seconds", "7.5", "--seed", "3",
            "--script", d.File("keys.txt"), "--events", d.File("events.jsonl"), "--data-dir", d.File("data"));
        Assert.True(r.ExitCode == 0, r.ToString());

        List<JsonElement> events = Read(d.File("events.jsonl"));
        double driving = First(events, "state", e => e.GetProperty("to").GetString() == "GamePlay");
        Assert.True(driving < 3.0, $"driving began at {driving} s, after the first key");

        // W held for 0.75 s: half the throttle, and it stays until the brake
        Assert.Contains(events, e => Type(e) == "speed" && T(e) > 3.75 && T(e) < 5.5 && Math.Abs(e.GetProperty("throttle").GetDouble() - 0.5) < 0.03);

        Assert.Equal(4.0, First(events, "button", e => e.GetProperty("name").GetString() == "Light"), 1);

        // the card opens on F1; the back action closes it and goes no further
        Assert.Equal(4.5, First(events, "panel", e => e.GetProperty("name").GetString() == "HelpOverlay" && e.GetProperty("shown").GetBoolean()), 1);
        Assert.Equal(5.0, First(events, "panel", e => e.GetProperty("name").GetString() == "HelpOverlay" && !e.GetProperty("shown").GetBoolean()), 1);

        // Space: the brake button, pressed once, its click on release
        Assert.Single(events, e => Type(e) == "sound" && e.GetProperty("role").GetString() == "Brake");
        Assert.Equal(5.5, First(events, "sound", e => e.GetProperty("role").GetString() == "Brake"), 1);
        Assert.Equal(6.0, First(events, "button", e => e.GetProperty("name").GetString() == "BrakeButton"), 1);

        // only the second back reaches the level
        Assert.Equal(6.5, First(events, "state", e => e.GetProperty("to").GetString() == "ExitPopUp"), 1);
    }

    private static List<JsonElement> Read(string path)
    {
        var list = new List<JsonElement>();
        foreach (string line in File.ReadAllLines(path))
        {
            if (line.Length > 0)
            {
                using var doc = JsonDocument.Parse(line);
                list.Add(doc.RootElement.Clone());
            }
        }

        return list;
    }

    private static string? Type(JsonElement e) => e.GetProperty("type").GetString();

    private static double T(JsonElement e) => e.GetProperty("t").GetDouble();

    private static double First(List<JsonElement> events, string type, Func<JsonElement, bool> match)
    {
        foreach (JsonElement e in events)
        {
            if (Type(e) == type && match(e))
            {
                return T(e);
            }
        }

        Assert.Fail($"no {type} event of that kind in the log");
        return -1;
    }
}

/// <summary>The help card in the window, under Xvfb with Mesa's software OpenGL. Needs DISPLAY.</summary>
public sealed class DesktopWindowTests
{
    [Fact]
    public void The_card_is_drawn_over_the_level_with_its_keys_in_yellow()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return; // no display: the window cannot open here (scripts/test.sh runs the tests under Xvfb)
        }

        using var d = new TempDir();
        File.WriteAllText(d.File("help.txt"), "0.2 key F1\n");
        string shot = d.File("help.png");
        GameResult r = GameProcess.Run("--level", "forest:2", "--seconds", "2", "--script", d.File("help.txt"), "--screenshot", shot, "--data-dir", d.File("data"));
        Assert.True(r.ExitCode == 0, r.ToString());

        PngImage png = PngImage.Load(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));

        // the card: dark slate over the middle of the view, from below the title to the footer
        int dark = png.Count((cr, cg, cb) => cr < 45 && cg < 50 && cb < 55, 400, 200, 880, 560);
        Assert.True(dark > 480 * 360 * 6 / 10, $"card: {dark} dark pixels");

        // the keyboard column: yellow key names; the gamepad column: blue button names; the action column: white words
        int yellow = png.Count((cr, cg, cb) => cr > 200 && cg > 150 && cb < 80, 760, 240, 945, 560);
        Assert.True(yellow > 400, $"keys: {yellow} yellow pixels");
        int blue = png.Count((cr, cg, cb) => cr < 150 && cg > 170 && cb > 220, 950, 240, 1140, 560);
        Assert.True(blue > 300, $"gamepad: {blue} blue pixels");
        int white = png.Count((cr, cg, cb) => cr > 220 && cg > 220 && cb > 220, 140, 195, 465, 560);
        Assert.True(white > 800, $"actions: {white} white pixels");
    }
}
