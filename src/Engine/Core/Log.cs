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
            lost = false;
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
                TryWrite(line);
            }
            else if (FilePath == null && !lost && Early.Count < 1000)
            {
                Early.Add(line);
            }
        }

        Echo?.Invoke(line);
    }

    /// <summary>True once the log file stopped taking lines (a full disk, a file gone bad): the run goes on without it.</summary>
    public static bool Lost
    {
        get
        {
            lock (Gate)
            {
                return lost;
            }
        }
    }

    private static bool lost;

    /// <summary>
    /// Writes a line to the open file. A diagnostics log must never stop the game: when the file refuses
    /// a line, it is let go and later lines are dropped.
    /// </summary>
    private static void TryWrite(string line)
    {
        try
        {
            writer!.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            StreamWriter w = writer!;
            writer = null;
            FilePath = null;
            lost = true;
            try
            {
                w.BaseStream.Dispose();
            }
            catch (IOException)
            {
                // the stream's own flush may fail the same way; the handle is released all the same
            }
        }
    }
}
