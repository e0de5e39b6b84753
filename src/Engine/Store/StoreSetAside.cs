using System.Globalization;

namespace Engine.Store;

/// <summary>
/// Moves an unreadable store file out of the way under a new name next to it, with its journal
/// files ("-wal", "-shm", "-journal") renamed to match, so the old file can still be opened and
/// nothing of it is lost.
/// </summary>
internal static class StoreSetAside
{
    private static readonly string[] Companions = { "-wal", "-shm", "-journal" };

    /// <summary>Moves <paramref name="path"/> aside and returns its new path.</summary>
    public static string MoveAside(string path, string folder)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = $"{path}.corrupt-{stamp}";
        for (int n = 1; Exists(target); n++)
        {
            target = $"{path}.corrupt-{stamp}-{n}";
        }

        try
        {
            File.Move(path, target);
            foreach (string suffix in Companions)
            {
                if (File.Exists(path + suffix))
                {
                    File.Move(path + suffix, target + suffix);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StoreUnavailableException(folder, $"The progress store '{path}' is unreadable and could not be moved aside: {e.Message}", e);
        }

        return target;
    }

    private static bool Exists(string target)
    {
        if (File.Exists(target))
        {
            return true;
        }

        foreach (string suffix in Companions)
        {
            if (File.Exists(target + suffix))
            {
                return true;
            }
        }

        return false;
    }
}
