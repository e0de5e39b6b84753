using System.Text.Json;
using RaptorRails.Track;

namespace RaptorRails.Level.Format;

/// <summary>A level file that has been read, checked and turned into track geometry.</summary>
public sealed class LoadedLevel
{
    internal LoadedLevel(LevelFile data, TrackNetwork track)
    {
        Data = data;
        Track = track;
    }

    public LevelFile Data { get; }

    public TrackNetwork Track { get; }
}

/// <summary>
/// Reads level files. A file that is malformed or inconsistent is refused with
/// <see cref="LevelFormatException"/>, whose message names the file, the level and each faulty field.
/// </summary>
public static class LevelLoader
{
    internal static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 32,
    };

    /// <summary>Largest level file read; a real one is a few tens of kilobytes.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    public static LoadedLevel Load(string path)
    {
        LoadedLevel? level = TryLoad(path, out IReadOnlyList<LevelError> errors);
        return level ?? throw new LevelFormatException(errors);
    }

    /// <summary>Reads and checks a file; null with the faults when it cannot be used.</summary>
    public static LoadedLevel? TryLoad(string path, out IReadOnlyList<LevelError> errors)
    {
        string name = System.IO.Path.GetFileName(path);
        string? text = ReadText(path, name, out LevelError? readError);
        if (text == null)
        {
            errors = new[] { readError! };
            return null;
        }

        return TryParse(text, name, out errors);
    }

    /// <summary>Checks the text of a level file named <paramref name="fileName"/>.</summary>
    public static LoadedLevel Parse(string json, string fileName)
    {
        LoadedLevel? level = TryParse(json, fileName, out IReadOnlyList<LevelError> errors);
        return level ?? throw new LevelFormatException(errors);
    }

    public static LoadedLevel? TryParse(string json, string fileName, out IReadOnlyList<LevelError> errors)
    {
        var sink = new ErrorSink(fileName);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            sink.Level = GuessLevel(json);
            sink.Add(string.Empty, NotJson(e));
            errors = sink.Errors;
            return null;
        }

        using (doc)
        {
            sink.Level = LevelParser.PeekLevel(doc.RootElement);
            LevelFile data = LevelParser.Parse(doc.RootElement, sink);
            if (sink.HasErrors)
            {
                errors = sink.Errors;
                return null;
            }

            TrackNetwork? track = TrackNetwork.Build(data, sink);
            if (track != null)
            {
                LevelValidator.Validate(data, track, sink);
            }

            errors = sink.Errors;
            return sink.HasErrors || track == null ? null : new LoadedLevel(data, track);
        }
    }

    internal static string? ReadText(string path, string name, out LevelError? error)
    {
        error = null;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                error = new LevelError(name, null, string.Empty, "no such file");
                return null;
            }

            if (info.Length > MaxFileBytes)
            {
                error = new LevelError(name, null, string.Empty, $"the file is {info.Length} bytes; a level file is at most {MaxFileBytes}");
                return null;
            }

            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = new LevelError(name, null, string.Empty, "cannot be read: " + e.Message);
            return null;
        }
    }

    /// <summary>The level number of a file that is not valid JSON, when a "level": N is still readable in it.</summary>
    internal static int? GuessLevel(string text)
    {
        System.Text.RegularExpressions.Match m = System.Text.RegularExpressions.Regex.Match(text, "\"level\"\\s*:\\s*(\\d{1,2})\\b");
        return m.Success ? int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) : null;
    }

    internal static string NotJson(JsonException e)
    {
        string where = e.LineNumber.HasValue
            ? $" at line {e.LineNumber.Value + 1}, column {(e.BytePositionInLine ?? 0) + 1}"
            : string.Empty;
        return "not valid JSON" + where;
    }
}
