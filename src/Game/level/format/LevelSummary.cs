/*
 * Reads just the handful of level fields a menu needs and checks them with the same JsonFields
 * readers the full parser uses. Read throws on errors, TryRead returns null with the error list,
 * and both end in TryParse, which works on text already in memory. The result is all or nothing: a
 * single recorded error withholds the summary. Unknown fields and sections that are not shown pass
 * without a message.
 */
using System.Text.Json;

namespace RaptorRails.Level.Format;

/// <summary>
/// What level selection shows of a level (stops, time, XP, coins), read from the level's own file
/// without building its track, so the menu and the level can never disagree.
/// </summary>
public sealed class LevelSummary
{
    public string Path { get; init; } = string.Empty;

    public string FileName { get; init; } = string.Empty;

    public string? Name { get; init; }

    public int Theme { get; init; }

    public int Level { get; init; }

    public int Stops { get; init; }

    /// <summary>
    /// One entry per stop, in file order; TryParse refuses a file where the counts differ.
    /// </summary>
    public IReadOnlyList<int> SegmentTimes { get; init; } = Array.Empty<int>();

    /// <summary>All segment times together, in seconds.</summary>
    public int TotalSeconds { get; init; }

    public int MaxXp { get; init; }

    public int Coins { get; init; }

    public static LevelSummary Read(string path)
    {
        LevelSummary? s = TryRead(path, out IReadOnlyList<LevelError> errors);
        return s ?? throw new LevelFormatException(errors);
    }

    public static LevelSummary? TryRead(string path, out IReadOnlyList<LevelError> errors)
    {
        string name = System.IO.Path.GetFileName(path);
        string? text = LevelLoader.ReadText(path, name, out LevelError? readError);
        if (text == null)
        {
            // A file that can't be read gives exactly one error, since there is no text to look at
            // further.
            errors = new[] { readError! };
            return null;
        }

        return TryParse(text, name, path, out errors);
    }

    public static LevelSummary? TryParse(string json, string fileName, string path, out IReadOnlyList<LevelError> errors)
    {
        var sink = new ErrorSink(fileName);
        JsonDocument? doc = LevelLoader.ParseDocument(json, sink);
        if (doc == null)
        {
            errors = sink.Errors;
            return null;
        }

        using (doc)
        {
            // Set before any field is read, so that the messages that follow can name the level.
            sink.Level = LevelParser.PeekLevel(doc.RootElement);
            var root = new JsonFields(doc.RootElement, string.Empty, sink);
            if (!root.IsObject)
            {
                sink.Add(string.Empty, "the file must hold one JSON object { ... }");
                errors = sink.Errors;
                return null;
            }

            // These limits repeat those in LevelParser.Parse. Change both together, or the menu
            // and the level will accept different files.
            int theme = root.Int("theme", 1, 2);
            int level = root.Int("level", 1, 99);
            int maxXp = root.Int("maxXp", 1, 1000000);
            int coins = root.Int("coins", 0, 1000000);
            var times = new List<int>();
            int total = 0;
            foreach (JsonFields t in root.Arr("segmentTimes", true))
            {
                int v = root.ReadInt(t.Element, t.Path, 5, 3600, 0);
                times.Add(v);
                // Times of 90 and 120 give a total of 210. Values from bad entries are added too,
                // but the error check below discards that total.
                total += v;
            }

            // Stations are only counted; their fields are not read here.
            int stops = root.Arr("stations", true).Count;
            // Both fields must be present, so a missing one does not also cause a count message.
            if (root.Has("stations") && root.Has("segmentTimes") && stops != times.Count)
            {
                sink.Add("segmentTimes", LevelValidator.SegmentCountMessage(times.Count, stops));
            }

            if (root.Has("stations") && stops == 0)
            {
                sink.Add("stations", "needs at least one station");
            }

            errors = sink.Errors;
            if (sink.HasErrors)
            {
                return null;
            }

            return new LevelSummary
            {
                Path = path,
                FileName = fileName,
                Name = root.OptStr("name"),
                Theme = theme,
                Level = level,
                Stops = stops,
                SegmentTimes = times,
                TotalSeconds = total,
                MaxXp = maxXp,
                Coins = coins,
            };
        }
    }
}
