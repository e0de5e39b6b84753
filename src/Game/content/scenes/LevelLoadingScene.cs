using System.Globalization;
using RaptorRails.Content.Builder;
using RaptorRails.Core;
using RaptorRails.Level.Format;

namespace RaptorRails.Content.Scenes;

/// <summary>
/// "LevelLoading": the level card a window shows while the level of --level or --benchmark is built
/// behind it, a part a frame (<see cref="TitleCard"/> with the level's name under the title). It loads
/// <see cref="GlobalVariables.sSceneToBeLoaded"/>, the theme scene the level's start chose (any other
/// scene is built behind the plain title card); a target that names no scene is refused in the log
/// and the menu is loaded instead.
/// </summary>
public static class LevelLoadingScene
{
    public const string Name = "LevelLoading";

    public static void Build()
    {
        UI.Localization.LanguageHandler.Ensure();
        string target = GlobalVariables.sSceneToBeLoaded;

        // the level's name only when a level's theme scene is what is built behind the card
        bool level = target == ThemeScenes.SceneOf(GlobalVariables.iCurrentTheme);
        TitleCard card = TitleCard.Build(level ? Subtitle(GlobalVariables.iCurrentTheme, GlobalVariables.iCurrentLevel) : null);
        card.LoadOnStart = target;
    }

    /// <summary>"FOREST · LEVEL 3".</summary>
    public static string Subtitle(int theme, int level) =>
        string.Create(CultureInfo.InvariantCulture, $"{LevelCatalog.ThemeName(theme).ToUpperInvariant()}  ·  LEVEL {level}");
}
