using System.Runtime.CompilerServices;

namespace Game.Tests.LevelFormat;

/// <summary>Folders of the checkout, found from this source file so the build's output folder does not matter.</summary>
internal static class LevelPaths
{
    public static string Repo { get; } = FindRepo();

    public static string ShippedLevels => Path.Combine(Repo, "src", "Game", "content", "levels");

    public static string Fixtures => Path.Combine(Repo, "tests", "fixtures", "levels");

    public static string Fixture(string name) => Path.Combine(Fixtures, name);

    private static string FindRepo([CallerFilePath] string here = "")
    {
        string? dir = Path.GetDirectoryName(here);
        while (dir != null && !File.Exists(Path.Combine(dir, "RaptorRails.sln")))
        {
            dir = Path.GetDirectoryName(dir);
        }

        return dir ?? throw new InvalidOperationException("checkout root not found above " + here);
    }
}
