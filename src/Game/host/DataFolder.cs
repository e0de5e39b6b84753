using System.Text;

namespace RaptorRails.Host;

/// <summary>The folder of the progress store, the settings and the log file.</summary>
public static class DataFolder
{
    public const string FolderName = "RaptorRails";

    public const string LogFileName = "raptorrails.log";

    /// <summary>Once the log is this big it is moved to raptorrails.log.1 at start-up.</summary>
    public const long LogRollBytes = 4 * 1024 * 1024;

    /// <summary>
    /// The user's data folder: $XDG_DATA_HOME/RaptorRails, else ~/.local/share/RaptorRails on
    /// Linux; the local application-data folder on Windows and macOS.
    /// </summary>
    public static string Default()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
            {
                return Path.Combine(xdg, FolderName);
            }

            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (string.IsNullOrEmpty(home))
            {
                home = Environment.GetEnvironmentVariable("HOME") ?? ".";
            }

            return Path.Combine(home, ".local", "share", FolderName);
        }

        string local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        return Path.Combine(string.IsNullOrEmpty(local) ? "." : local, FolderName);
    }

    /// <summary>
    /// Creates the folder when needed and proves it can be written by writing and removing a
    /// small file. Throws <see cref="HostExitException"/> naming the folder when it cannot.
    /// </summary>
    public static string Prepare(string? given)
    {
        string folder;
        try
        {
            folder = Path.GetFullPath(given ?? Default());
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new HostExitException($"The data folder '{given}' is not a usable path: {e.Message}");
        }

        string hint = given == null ? " Choose another folder with --data-dir DIR." : " Choose another folder with --data-dir.";
        for (string? up = folder; !string.IsNullOrEmpty(up); up = Path.GetDirectoryName(up))
        {
            if (File.Exists(up))
            {
                string what = up == folder ? "it is a file, not a folder" : $"'{up}' is a file, not a folder";
                throw new HostExitException($"The data folder '{folder}' cannot be used: {what}.{hint}");
            }

            if (Directory.Exists(up))
            {
                break;
            }
        }

        CheckStorePath(folder, hint);
        try
        {
            Directory.CreateDirectory(folder);
            string probe = Path.Combine(folder, $".write-test-{Environment.ProcessId}");
            File.WriteAllText(probe, "ok", Encoding.ASCII);
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new HostExitException($"The data folder '{folder}' cannot be written: {Reason(e)}.{hint}", ExitCodes.BadInput, e);
        }

        return folder;
    }

    /// <summary>The store's path is checked before the store opens, so the player reads why rather than a bare SQLite error.</summary>
    private static void CheckStorePath(string folder, string hint)
    {
        string store = Path.Combine(folder, Engine.Store.Prefs.DefaultFileName);
        int bytes = Encoding.UTF8.GetByteCount(store);
        if (bytes >= MaxStorePathBytes)
        {
            throw new HostExitException($"The data folder '{folder}' cannot be used: the path of its progress store is {bytes} bytes long, and it must be under {MaxStorePathBytes}.{hint}");
        }

        var info = new FileInfo(store);
        if (info.LinkTarget is string target && info.ResolveLinkTarget(returnFinalTarget: true) is not { Exists: true })
        {
            if (!Directory.Exists(store))
            {
                throw new HostExitException($"The progress store '{store}' cannot be opened: it is a link to '{target}', which does not exist.{hint}");
            }
        }

        if (Directory.Exists(store))
        {
            throw new HostExitException($"The progress store '{store}' cannot be opened: it is a folder, not a file.{hint}");
        }
    }

    /// <summary>The longest path SQLite opens on Unix is 512 bytes with its terminator; the journal's "-journal" must fit too.</summary>
    public const int MaxStorePathBytes = 512 - 8;

    /// <summary>The log file's path in the folder, rolling an old big log aside first.</summary>
    public static string LogPath(string folder)
    {
        string path = Path.Combine(folder, LogFileName);
        try
        {
            var info = new FileInfo(path);
            if (info.Exists && info.Length > LogRollBytes)
            {
                File.Move(path, path + ".1", overwrite: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // an old log that cannot be moved is appended to
        }

        return path;
    }

    private static string Reason(Exception e) => e switch
    {
        UnauthorizedAccessException => "permission denied",
        _ => e.Message.TrimEnd('.'),
    };
}
