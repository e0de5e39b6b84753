using Engine.Core;
using Engine.Store;
using RaptorRails.Core;
using RaptorRails.Services;

namespace RaptorRails.Menus.MainMenu;

/// <summary>What the menu asks of the rest of the game while parts of it are still to come.</summary>
public static class MenuServices
{
    /// <summary>
    /// The promo check while the service host has none of its own: no code is configured, so every
    /// code is refused, as the host refuses every code when its accepted code is empty.
    /// </summary>
    public static void CheckPromo(string code)
    {
        Log.Info("Promocode entered is :: " + code);
        AdsManager.Ensure().ShowToast("Invalid code entered");
    }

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
