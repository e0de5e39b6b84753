using Engine.Core;
using Engine.Scene;
using RaptorRails.Core;

namespace RaptorRails.Menus;

/// <summary>
/// The menu pages' ways out: straight to a light scene, or through the loading scene to a heavy
/// one (the target goes into <see cref="GlobalVariables.sSceneToBeLoaded"/> first). A build without
/// the loading scene loads the target directly; a target that is not in the build is logged and
/// the page stays.
/// </summary>
public static class MenuScenes
{
    public const string Loading = "LoadingScene";
    public const string Menu = "MenuScene";
    public const string TrainSelection = "TrainSelection_Zorp";
    public const string LevelSelection = "LevelSelection";
    public const string ForestTheme = "ForestTheme_Zorp";
    public const string LavaTheme = "LavaTheme_Zorp";

    /// <summary>Writes the target and loads the loading scene, which loads the target in the background.</summary>
    public static void GoThroughLoading(string target)
    {
        if (target == Menu && !SceneManager.Exists(Menu) && SceneManager.Exists(SceneFlow.FirstSceneAfterStartUp))
        {
            Log.Info($"menus: no \"{Menu}\" in this build; going to \"{SceneFlow.FirstSceneAfterStartUp}\" instead");
            target = SceneFlow.FirstSceneAfterStartUp;
        }

        GlobalVariables.sSceneToBeLoaded = target;
        if (SceneManager.Exists(Loading))
        {
            SceneManager.LoadScene(Loading);
        }
        else
        {
            GoDirect(target);
        }
    }

    /// <summary>Replaces the current scene with <paramref name="target"/>.</summary>
    public static void GoDirect(string target)
    {
        if (!SceneManager.Exists(target))
        {
            Log.Warn($"menus: scene \"{target}\" is not in this build; staying");
            return;
        }

        SceneManager.LoadScene(target);
    }
}
