using System.Text;

namespace Engine.Core;

/// <summary>
/// Diagnostics log. Lines go to the log file (never to the player); until a file is
/// opened they are kept in memory so early start-up messages are not lost.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static StreamWriter? writer;
    private static readonly List<string> Early = new();

    /// <summary>Full path of the open log file, or null.</summary>
    public static string? FilePath { get; private set; }

    /// <summary>Optional echo of every line (tests hook this).</summary>
    public static Action<string>? Echo { get; set; }

    public static void Open(string path)
    {
        lock (Gate)
        {
            Close();
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false)) { AutoFlush = true };
            FilePath = path;
            foreach (string line in Early)
            {
                writer.WriteLine(line);
            }

            Early.Clear();
        }
    }

    public static void Close()
    {
        lock (Gate)
        {
            writer?.Dispose();
            writer = null;
            FilePath = null;
        }
    }

    public static void Info(string message) => Write("INFO", message);

    public static void Warn(string message) => Write("WARN", message);

    public static void Error(string message) => Write("ERROR", message);

    private static void Write(string level, string message)
    {
        string line = $"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {level} {message}";
        lock (Gate)
        {
            if (writer != null)
            {
                writer.WriteLine(line);
            }
            else if (Early.Count < 1000)
            {
                Early.Add(line);
            }
        }

        Echo?.Invoke(line);
    }
}
