namespace RaptorRails.Level.Format;

/// <summary>One fault found in a level file: which file, which level, which field (a JSON path) and what is wrong.</summary>
public sealed class LevelError
{
    public LevelError(string file, int? level, string path, string message)
    {
        File = file;
        Level = level;
        Path = path;
        Message = message;
    }

    /// <summary>The file's name (not its folder).</summary>
    public string File { get; }

    /// <summary>The level number the file declares, or null when it could not be read.</summary>
    public int? Level { get; }

    /// <summary>JSON path of the field, e.g. <c>stations[1].at</c>; empty for the file as a whole.</summary>
    public string Path { get; }

    public string Message { get; }

    public override string ToString()
    {
        string level = Level.HasValue ? Level.Value.ToString(System.Globalization.CultureInfo.InvariantCulture) : "?";
        // one line each, whatever names and texts the file holds
        string line = Path.Length == 0
            ? $"{File}: level {level}: {Message}"
            : $"{File}: level {level}: {Path}: {Message}";
        return RaptorRails.Core.OneLineText.Escape(line);
    }
}

/// <summary>A level file that cannot be used. <see cref="Exception.Message"/> lists every fault, one a line.</summary>
public sealed class LevelFormatException : Exception
{
    public LevelFormatException(IReadOnlyList<LevelError> errors)
        : base(Describe(errors))
    {
        Errors = errors;
    }

    public IReadOnlyList<LevelError> Errors { get; }

    private static string Describe(IReadOnlyList<LevelError> errors)
    {
        if (errors.Count == 0)
        {
            return "level file rejected";
        }

        var lines = new System.Text.StringBuilder();
        for (int i = 0; i < errors.Count; i++)
        {
            if (i > 0)
            {
                lines.Append('\n');
            }

            lines.Append(errors[i].ToString());
        }

        return lines.ToString();
    }
}

/// <summary>Collects the faults of one file; the first few dozen are kept, which is plenty to fix a file by hand.</summary>
internal sealed class ErrorSink
{
    private const int MaxErrors = 60;
    private readonly List<LevelError> errors = new();

    public ErrorSink(string file) => File = file;

    public string File { get; }

    public int? Level { get; set; }

    public IReadOnlyList<LevelError> Errors => errors;

    public bool HasErrors => errors.Count > 0;

    public int Count => errors.Count;

    public void Add(string path, string message)
    {
        if (errors.Count < MaxErrors)
        {
            errors.Add(new LevelError(File, Level, path, message));
        }
    }
}
