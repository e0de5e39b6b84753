using System.Globalization;
using System.Text.Json;
using Game.Tests.Host;

namespace Game.Tests.Play;

/// <summary>One event of a run's log: its time, type and the whole line to read fields from.</summary>
internal sealed record PlayEvent(double T, string Type, JsonElement Line)
{
    public string Str(string field) => Line.TryGetProperty(field, out JsonElement v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : string.Empty;

    public int Int(string field) => Line.TryGetProperty(field, out JsonElement v) && v.ValueKind == JsonValueKind.Number ? v.GetInt32() : int.MinValue;

    public bool Bool(string field) => Line.TryGetProperty(field, out JsonElement v) && v.ValueKind == JsonValueKind.True;

    public override string ToString() => Line.GetRawText();
}

/// <summary>What a whole run of the game did: its exit, its store dump and its event log.</summary>
internal sealed class PlayResult
{
    public PlayResult(GameResult game, List<PlayEvent> events, string log)
    {
        Game = game;
        Events = events;
        Log = log;
    }

    public GameResult Game { get; }

    public List<PlayEvent> Events { get; }

    /// <summary>The game's log file (for messages when something fails).</summary>
    public string Log { get; }

    public IEnumerable<PlayEvent> OfType(string type) => Events.Where(e => e.Type == type);

    /// <summary>The game states in order, as "From>To".</summary>
    public List<string> States => OfType("state").Select(e => e.Str("from") + ">" + e.Str("to")).ToList();

    /// <summary>When the named panel was shown (true) or hidden (false), in order.</summary>
    public List<(double T, bool Shown)> Panel(string name) => OfType("panel").Where(e => e.Str("name") == name).Select(e => (e.T, e.Bool("shown"))).ToList();

    public List<string> Warnings => OfType("warning").Select(e => e.Str("text")).ToList();

    public PlayEvent? Complete => OfType("complete").FirstOrDefault();

    public List<string> Failures => OfType("failed").Select(e => e.Str("cause")).ToList();

    /// <summary>The stored keys and values the run printed with --dump-store.</summary>
    public Dictionary<string, JsonElement> Store()
    {
        using JsonDocument doc = JsonDocument.Parse(Game.Stdout);
        return doc.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.Clone());
    }

    /// <summary>Everything a failed assertion needs to explain itself.</summary>
    public string Explain() => $"{Game}\nstates: {string.Join(", ", States)}\nlog:\n{Log}";
}

/// <summary>
/// Runs the built game headless as a child process with an event log, a fresh data folder and, when
/// given, a script and a folder of fixture levels; reads back what it did.
/// </summary>
internal static class PlayRun
{
    /// <summary>The play fixtures: levels and scripts under tests/fixtures/play.</summary>
    public static string FixtureLevels => Fixtures.Path("play", "levels");

    public static string Script(string name) => Fixtures.Path("play", Path.Combine("scripts", name));

    /// <summary>Runs the game with <paramref name="args"/> after --headless; --events, --data-dir and --dump-store are added.</summary>
    public static PlayResult Run(IEnumerable<string> args, string? levels = null, int timeoutSeconds = 180, IDictionary<string, string?>? env = null)
    {
        using var dir = new TempDir();
        string events = dir.File("events.jsonl");
        var all = new List<string> { "--headless", "--seed", "7" };
        all.AddRange(args);
        all.AddRange(new[] { "--events", events, "--data-dir", dir.Path, "--dump-store" });
        var environment = new Dictionary<string, string?>(env ?? new Dictionary<string, string?>()) { ["RAPTORRAILS_LEVELS"] = levels };
        GameResult game = GameProcess.Run(all, timeoutSeconds, environment);
        var list = new List<PlayEvent>();
        if (File.Exists(events))
        {
            foreach (string line in File.ReadLines(events))
            {
                if (line.Length == 0)
                {
                    continue;
                }

                using JsonDocument doc = JsonDocument.Parse(line);
                JsonElement e = doc.RootElement.Clone();
                list.Add(new PlayEvent(e.GetProperty("t").GetDouble(), e.GetProperty("type").GetString()!, e));
            }
        }

        string logPath = dir.File("raptorrails.log");
        string log = File.Exists(logPath) ? File.ReadAllText(logPath) : "(no log)";
        return new PlayResult(game, list, log);
    }

    /// <summary>A fixture level played with a script for <paramref name="seconds"/>.</summary>
    public static PlayResult Scripted(int level, string script, double seconds) => Run(
        new[] { "--level", "forest:" + level.ToString(CultureInfo.InvariantCulture), "--script", Script(script), "--seconds", seconds.ToString(CultureInfo.InvariantCulture) },
        FixtureLevels);
}
