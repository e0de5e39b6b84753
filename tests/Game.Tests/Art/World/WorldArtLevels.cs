using Engine.Loop;
using Engine.Scene;
using Game.Tests.LevelFormat;
using RaptorRails.Content.Art.World;
using RaptorRails.Level.Format;

namespace Game.Tests.Art.WorldArt;

/// <summary>
/// The shipped levels and their built scenery, made once per test run: building a level's land
/// takes a good part of a second, and the data it leaves (heights, plants, meshes) outlives the
/// scene objects, which later tests reset away.
/// </summary>
internal static class WorldArtLevels
{
    private static readonly Dictionary<string, ForestScenery> Built = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    public static TheoryData<string> Files()
    {
        var data = new TheoryData<string>();
        foreach (string f in Directory.GetFiles(LevelPaths.ShippedLevels, "*.json").OrderBy(f => f, StringComparer.Ordinal))
        {
            data.Add(Path.GetFileName(f));
        }

        return data;
    }

    /// <summary>Builds a level's scenery as a window sees it, with its plants' meshes (a headless run leaves them out).</summary>
    public static ForestScenery BuildDrawn(LoadedLevel level, string rootName = "Level")
    {
        bool headless = Application.IsHeadless;
        Application.IsHeadless = false;
        try
        {
            return ForestArt.Build(level, new GameObject(rootName));
        }
        finally
        {
            Application.IsHeadless = headless;
        }
    }

    public static LoadedLevel Load(string file) => LevelLoader.Load(Path.Combine(LevelPaths.ShippedLevels, file));

    /// <summary>The scenery of a shipped level (built in a fresh world the first time it is asked for).</summary>
    public static ForestScenery Scenery(string file)
    {
        lock (Gate)
        {
            if (!Built.TryGetValue(file, out ForestScenery? s))
            {
                World.Reset();
                FrameLoop.Reset();
                s = BuildDrawn(Load(file));
                Built[file] = s;
            }

            return s;
        }
    }
}
