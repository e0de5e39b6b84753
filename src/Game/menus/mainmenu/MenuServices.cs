using Engine.Core;
using Engine.Store;
using RaptorRails.Core;
using RaptorRails.Services;

namespace RaptorRails.Menus.MainMenu;

/// <summary>What the menu asks of the rest of the game while parts of it are still to come.</summary>
public static class MenuServices
{
    /// <summary>The promo check of the service host (the typed code is not logged: it may be the code).</summary>
    public static void CheckPromo(string code) => AdsManager.Ensure().PromoCallback(code);

    /// <summary>
    /// "Play" without train selection in the build: the first train and the highest unlocked Forest
    /// level (or level 1), through the loading page.
    /// </summary>
    public static void PlayWithoutSelection()
    {
        int level = Prefs.IsOpen ? Prefs.GetInt(GameConstants.UnloackedDinoLevelsCount + "1", 1) : 1;
        if (level < 1 || SceneFlow.LevelExists?.Invoke(1, level) != true)
        {
            level = 1;
        }

        GlobalVariables.iCurrentTheme = 1;
        GlobalVariables.iCurrentLevel = level;
        GlobalVariables.sCurrentTheme = "ForestTheme";
        SceneFlow.PlayingTheme = SceneNames.ForestTheme;
        Log.Info($"menu: play: no train selection in this build; Forest level {level}");
        SceneFlow.ViaLoading(SceneNames.ForestTheme);
    }
}
