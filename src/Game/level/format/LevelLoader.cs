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
        JsonDocument? doc = ParseDocument(json, sink);
        if (doc == null)
        {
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

            // a line too long to build is refused before its geometry is made
            if (!LevelValidator.CheckLengths(data, sink))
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

    /// <summary>
    /// The JSON document of a level file's text, or null with the faults in <paramref name="sink"/>: not JSON,
    /// or a field given twice in one object.
    /// </summary>
    internal static JsonDocument? ParseDocument(string json, ErrorSink sink)
    {
        sink.Level = GuessLevel(json);
        if (json.Trim().Length == 0)
        {
            sink.Add(string.Empty, "not valid JSON: the file is empty");
            return null;
        }

        if (!JsonScan.Check(JsonScan.Bytes(json), sink))
        {
            return null;
        }

        try
        {
            return JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            sink.Add(string.Empty, NotJson(e));
            return null;
        }
    }

    internal static string? ReadText(string path, string name, out LevelError? error)
    {
        error = null;
        byte[] bytes;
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
                error = new LevelError(name, null, string.Empty, TooBig(info.Length));
                return null;
            }

            // read at most one byte past the cap: a link to a device or a file still growing says nothing true in its length
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
            var buffer = new MemoryStream();
            byte[] chunk = new byte[81920];
            int n;
            while ((n = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, MaxFileBytes + 1 - buffer.Length))) > 0)
            {
                buffer.Write(chunk, 0, n);
                if (buffer.Length > MaxFileBytes)
                {
                    error = new LevelError(name, null, string.Empty, TooBig(buffer.Length));
                    return null;
                }
            }

            bytes = buffer.ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = new LevelError(name, null, string.Empty, "cannot be read: " + (e is UnauthorizedAccessException ? "permission denied" : e.Message.TrimEnd('.')));
            return null;
        }

        ReadOnlySpan<byte> body = bytes.AsSpan();
        if (body.StartsWith(Utf8Bom))
        {
            body = body[Utf8Bom.Length..];
        }

        if (JsonScan.FirstInvalidUtf8(body) is string where)
        {
            // name the field the bad bytes are in when the JSON around them can be followed
            var sink = new ErrorSink(name) { Level = GuessLevel(System.Text.Encoding.UTF8.GetString(body)) };
            JsonScan.Check(body, sink);
            foreach (LevelError e in sink.Errors)
            {
                if (e.Message.Contains("UTF-8", StringComparison.Ordinal))
                {
                    error = e;
                    return null;
                }
            }

            error = new LevelError(name, sink.Level, string.Empty, $"the file is not valid UTF-8 (at {where}); save it as UTF-8");
            return null;
        }

        return System.Text.Encoding.UTF8.GetString(body);
    }

    private static ReadOnlySpan<byte> Utf8Bom => new byte[] { 0xEF, 0xBB, 0xBF };

    private static string TooBig(long bytes) =>
        bytes == MaxFileBytes + 1
            ? $"the file is over {MaxFileBytes} bytes; a level file is at most {MaxFileBytes}"
            : $"the file is {bytes} bytes; a level file is at most {MaxFileBytes}";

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
