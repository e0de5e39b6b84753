using Engine.Core;
using Engine.Scene;

namespace RaptorRails.Core;

/// <summary>The names of the game's scenes, exactly as they are registered and loaded.</summary>
public static class SceneNames
{
    public const string StartUp = "StartUp";
    public const string Menu = "MenuScene";
    public const string Loading = "LoadingScene";
    public const string TrainSelection = "TrainSelection_Zorp";
    public const string LevelSelection = "LevelSelection";
    public const string ForestTheme = "ForestTheme_Zorp";
    public const string LavaTheme = "LavaTheme_Zorp";
}

/// <summary>
/// How a page moves the game on to another scene. Heavy scenes (the menu, train selection, the
/// theme scenes) are reached through the loading scene: the page writes the target into
/// <see cref="GlobalVariables.sSceneToBeLoaded"/> and loads "LoadingScene", whose page loads the
/// target in the background. Light scenes are loaded directly.
/// </summary>
public static class SceneFlow
{
    /// <summary>The scene the start-up scene moves on to when nothing else says: the main menu.</summary>
    public const string DefaultFirstScene = SceneNames.Menu;

    /// <summary>The scene the start-up scene moves on to.</summary>
    public static string FirstSceneAfterStartUp { get; set; } = DefaultFirstScene;

    /// <summary>The theme scene last started from level selection (or the command line); retry reloads it.</summary>
    public static string? PlayingTheme;

    /// <summary>True when a level file of the theme (1, 2) and number is there (a broken one is refused with its faults when played); set by the level content.</summary>
    public static Func<int, int, bool>? LevelExists;

    /// <summary>Through the loading scene to <paramref name="target"/>; false (and a log line) when there is no loading scene.</summary>
    public static bool ViaLoading(string target)
    {
        GlobalVariables.sSceneToBeLoaded = target;
        if (!SceneManager.Exists(SceneNames.Loading))
        {
            Log.Warn($"scene flow: no \"{SceneNames.Loading}\" in this build; loading \"{target}\" directly");
            return Direct(target);
        }

        Log.Info($"scene flow: via \"{SceneNames.Loading}\" to \"{target}\"");
        SceneManager.LoadScene(SceneNames.Loading);
        return true;
    }

    /// <summary>Straight to <paramref name="scene"/>; false (and a log line) when no such scene is registered.</summary>
    public static bool Direct(string scene)
    {
        if (!SceneManager.Exists(scene))
        {
            Log.Error($"scene flow: there is no scene \"{scene}\"; staying");
            return false;
        }

        SceneManager.LoadScene(scene);
        return true;
    }

    /// <summary>The theme scene of a theme name ("ForestTheme" or "LavaTheme"), or null for any other name.</summary>
    public static string? ThemeSceneOf(string? themeName) => themeName switch
    {
        "ForestTheme" => SceneNames.ForestTheme,
        "LavaTheme" => SceneNames.LavaTheme,
        _ => null,
    };

    /// <summary>Forgets the playing theme; for test runs that share one process.</summary>
    internal static void ResetForTests() => PlayingTheme = null;
}
