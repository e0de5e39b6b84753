using RaptorRails.Autopilot;
using RaptorRails.Content.Builder;
using RaptorRails.Content.Scenes;
using RaptorRails.Desktop;
using RaptorRails.Menus;
using RaptorRails.Menus.Achievements;
using RaptorRails.Menus.LevelSelection;
using RaptorRails.Menus.TrainSelection;
using RaptorRails.Services;

namespace RaptorRails.Host;

/// <summary>Registers every <see cref="IGameModule"/> of the game, once a process, in the order listed.</summary>
public static class GameModules
{
    private static bool registered;

    /// <summary>
    /// The game's parts in the order they register: the start-up scene and the gallery first, then
    /// the theme scenes and --level, the driving bot, the desktop controls that look for what the
    /// others put in a scene, and last the menus, whose language pass sees every text of a scene. A new part of the game is one line here.
    /// </summary>
    private static IGameModule[] CreateAll() =>
    [
        new ScenesModule(),
        new ServicesModule(),
        new BuilderModule(),
        new TrainSelectionModule(),
        new LevelSelectionModule(),
        new AchievementsModule(),
        new AutopilotModule(),
        new DesktopModule(),
        new MenusModule(),
    ];

    /// <summary>Registers every module (again after <see cref="Forget"/>).</summary>
    public static void RegisterAll()
    {
        if (registered)
        {
            return;
        }

        registered = true;
        foreach (IGameModule m in CreateAll())
        {
            m.Register();
        }
    }

    /// <summary>Lets <see cref="RegisterAll"/> run again (after the world was reset, in tests).</summary>
    public static void Forget() => registered = false;
}
