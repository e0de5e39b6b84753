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
