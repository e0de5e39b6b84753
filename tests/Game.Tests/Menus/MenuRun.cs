/*
 * Starts the game as a separate process with a fixed seed and turns what it leaves behind into
 * values tests can assert on. Run writes the script, launches the game, then reads the event file
 * and the log; Scenes and MenuStates filter those events, and Stored reads the store dumped on
 * standard output. The data folder belongs to the caller, so successive runs in it can build on
 * stored progress.
 */
using System.Text.Json;
using Game.Tests.Host;
using Game.Tests.Play;

namespace Game.Tests.Menus;

/// <summary>A headless run of the whole game in a data folder the caller keeps, with its events, log and store.</summary>
internal static class MenuRun
{
    public static (GameResult Game, List<PlayEvent> Events, string Log) Run(string data, string? script, double seconds, IDictionary<string, string?>? env = null, params string[] extra)
    {
        // A fresh name per run keeps events of earlier runs in the same folder out of this result.
        string events = Path.Combine(data, "events-" + Guid.NewGuid().ToString("N") + ".jsonl");
        // Invariant formatting writes 7.5 with a point even where the machine's culture uses a
        // comma.
        var args = new List<string> { "--headless", "--seed", "5", "--data-dir", data, "--events", events, "--dump-store", "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        if (script != null)
        {
            string path = Path.Combine(data, "script-" + Guid.NewGuid().ToString("N") + ".txt");
            // Writing the script fails if the folder does not exist yet, as on a first run.
            Directory.CreateDirectory(data);
            File.WriteAllText(path, script);
            args.Add("--script");
            args.Add(path);
        }

        args.AddRange(extra);
        var environment = new Dictionary<string, string?> { ["LANG"] = "en_GB.UTF-8", ["LC_ALL"] = null, ["LC_MESSAGES"] = null };
        if (env != null)
        {
            foreach (KeyValuePair<string, string?> kv in env)
            {
                // Caller entries are applied last, so they replace the language defaults above.
                environment[kv.Key] = kv.Value;
            }
        }

        GameResult game = GameProcess.Run(args, 180, environment);
        var list = new List<PlayEvent>();
        // A run that ended before writing events yields an empty list, leaving the caller to
        // report the exit code and log.
        if (File.Exists(events))
        {
            foreach (string line in File.ReadLines(events))
            {
                if (line.Length > 0)
                {
                    JsonElement e = JsonDocument.Parse(line).RootElement.Clone();
                    // An event lacking "t" or "type" throws here instead of being skipped.
                    list.Add(new PlayEvent(e.GetProperty("t").GetDouble(), e.GetProperty("type").GetString()!, e));
                }
            }
        }

        string logPath = Path.Combine(data, "raptorrails.log");
        return (game, list, File.Exists(logPath) ? File.ReadAllText(logPath) : "(no log)");
    }

    public static List<string> Scenes(List<PlayEvent> events) => events.Where(e => e.Type == "scene").Select(e => e.Str("name")).ToList();

    public static List<(double T, string From, string To)> MenuStates(List<PlayEvent> events) =>
        events.Where(e => e.Type == "menu").Select(e => (e.T, e.Str("from"), e.Str("to"))).ToList();

    /// <summary>
    /// Gives null when the key is absent or holds text; output that is not a single JSON document
    /// throws.
    /// </summary>
    public static int? Stored(string stdout, string key)
    {
        using JsonDocument doc = JsonDocument.Parse(stdout);
        return doc.RootElement.TryGetProperty(key, out JsonElement v) && v.ValueKind == JsonValueKind.Number ? v.GetInt32() : null;
    }
}
