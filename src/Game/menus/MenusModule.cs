using Engine.Scene;
using RaptorRails.Content.Builder;
using RaptorRails.Core;
using RaptorRails.Host;
using RaptorRails.Menus.Loading;
using RaptorRails.Menus.MainMenu;
using RaptorRails.UI.Localization;

namespace RaptorRails.Menus;

/// <summary>
/// Registers the loading page and the main menu, makes the menu the scene the start-up scene moves
/// on to, and starts the language handler's listening (after the desktop module, so the texts it
/// adds to a scene are in the language too).
/// </summary>
internal sealed class MenusModule : IGameModule
{
    public void Register()
    {
        SceneManager.Register(SceneNames.Loading, LoadingScene.Build);
        SceneManager.RegisterSteps(SceneNames.Menu, MenuScene.BuildInParts);
        GameHooks.FirstSceneAfterStartUp = SceneNames.Menu;
        SceneFlow.LevelExists = ThemeScenes.HasLevelFile;
        LanguageHandler.Install();
    }
}
