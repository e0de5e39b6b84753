/*
 * Picks the folder and file name for a screenshot and writes the drawn frame there as a PNG.
 * PicturesFolder gathers the environment variables and the text of user-dirs.dirs, then leaves the
 * decision to ResolvePicturesFolder, which touches no files and can be run on plain strings.
 * NewFilePath turns a folder, title and time into a path not yet in use, and CaptureFrame reads
 * the screen back through raylib and saves it. No state is kept between calls.
 */
using System.Globalization;
using Engine.Core;
using Engine.Render.Gpu;
using Raylib_cs;

namespace Engine.Render;

/// <summary>Where screenshots go and how the picture on screen becomes a PNG file.</summary>
public static unsafe class Screenshots
{
    /// <summary>The user's pictures folder: XDG_PICTURES_DIR from user-dirs.dirs on Linux, else ~/Pictures.</summary>
    public static string PicturesFolder()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (!OperatingSystem.IsLinux())
        {
            // The runtime may answer with an empty string when it knows no such folder, hence the
            // second choice under home.
            string pics = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
            return string.IsNullOrEmpty(pics) ? Path.Combine(home, "Pictures") : pics;
        }

        string? config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(config))
        {
            config = Path.Combine(home, ".config");
        }

        // Stays null when the file is missing or unreadable, which ResolvePicturesFolder treats as
        // no setting, so a read failure ends in a default folder instead of an exception.
        string? userDirs = null;
        try
        {
            string file = Path.Combine(config, "user-dirs.dirs");
            if (File.Exists(file))
            {
                userDirs = File.ReadAllText(file);
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }

        return ResolvePicturesFolder(home, userDirs, Environment.GetEnvironmentVariable("XDG_PICTURES_DIR"));
    }

    /// <summary>
    /// The pictures folder from the XDG user-dirs text (lines like XDG_PICTURES_DIR="$HOME/Pictures"),
    /// an explicit override, or home/Pictures. A setting that names home itself means "disabled".
    /// </summary>
    public static string ResolvePicturesFolder(string home, string? userDirsText, string? overrideDir = null)
    {
        string fallback = Path.Combine(home, "Pictures");
        // The override wins over the file text and is returned even if it names home itself; only
        // the file setting gets that check.
        if (!string.IsNullOrWhiteSpace(overrideDir))
        {
            return Expand(overrideDir.Trim().Trim('"'), home);
        }

        if (userDirsText != null)
        {
            foreach (string raw in userDirsText.Split('\n'))
            {
                // Trimming also removes the carriage return left by splitting CRLF text, and a
                // commented line starting with # fails the prefix test below.
                string line = raw.Trim();
                if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal))
                {
                    continue;
                }

                string value = line["XDG_PICTURES_DIR=".Length..].Trim().Trim('"');
                string dir = Expand(value, home);
                // With home /home/u, the value "$HOME/" expands to /home/u/, equals home once the
                // trailing separator is dropped, and so gives /home/u/Pictures.
                if (dir.Length == 0 || Path.TrimEndingDirectorySeparator(dir) == Path.TrimEndingDirectorySeparator(home))
                {
                    return fallback;
                }

                return dir;
            }
        }

        return fallback;
    }

    /// <summary>A new file name "Title 2025-01-31 18.04.05.png" in the folder, numbered if taken.</summary>
    public static string NewFilePath(string folder, string title, DateTime when)
    {
        var safe = new System.Text.StringBuilder();
        foreach (char c in title)
        {
            // Both slashes are tested by hand because the invalid set depends on the platform: on
            // Linux it lacks the backslash.
            safe.Append(Array.IndexOf(Path.GetInvalidFileNameChars(), c) >= 0 || c == '/' || c == '\\' ? '_' : c);
        }

        string stem = $"{(safe.Length == 0 ? "Screenshot" : safe.ToString())} {when.ToString("yyyy-MM-dd HH.mm.ss", CultureInfo.InvariantCulture)}";
        string path = Path.Combine(folder, stem + ".png");
        // The first clash gives "... (2).png", the next "... (3).png". Nothing is created here, so
        // the name stays free until a file is written.
        for (int i = 2; File.Exists(path); i++)
        {
            path = Path.Combine(folder, $"{stem} ({i}).png");
        }

        return path;
    }

    /// <summary>Writes what has been drawn so far this frame to a PNG. Needs an open window.</summary>
    internal static bool CaptureFrame(string path, out string error)
    {
        error = string.Empty;
        if (!GpuContext.Available)
        {
            error = "no window is open";
            return false;
        }

        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            // raylib queues draw calls, so the queue is flushed first; otherwise shapes still
            // waiting in it would be absent from the picture.
            Rlgl.DrawRenderBatchActive();
            Image img = Raylib.LoadImageFromScreen();
            try
            {
                int size = 0;
                byte* png;
                // Native code reads a C string, so the literal carries its own terminating zero;
                // the extension selects the PNG encoder.
                fixed (byte* type = ".png\0"u8)
                {
                    png = Raylib.ExportImageToMemory(img, (sbyte*)type, &size);
                }

                if (png == null || size <= 0)
                {
                    error = "the picture could not be encoded";
                    return false;
                }

                try
                {
                    // The span views native memory without copying it. The stream is written and
                    // disposed before the finally block frees that memory. An existing file at the
                    // path is overwritten.
                    using var f = new FileStream(path, FileMode.Create, FileAccess.Write);
                    f.Write(new ReadOnlySpan<byte>(png, size));
                }
                finally
                {
                    Raylib.MemFree(png);
                }
            }
            finally
            {
                Raylib.UnloadImage(img);
            }

            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // File and path errors become a false result with a message; other exception types
            // pass through to the caller.
            error = e.Message;
            Log.Warn($"screenshot to {path} failed: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Replaces a leading $HOME or ~ with home, so "~/Shots" becomes /home/u/Shots for home
    /// /home/u. Other values, including an empty one, come back unchanged.
    /// </summary>
    private static string Expand(string value, string home)
    {
        if (value.StartsWith("$HOME", StringComparison.Ordinal))
        {
            value = home + value["$HOME".Length..];
        }
        else if (value.StartsWith('~'))
        {
            value = home + value[1..];
        }

        return value;
    }
}
