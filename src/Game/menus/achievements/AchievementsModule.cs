using Engine.Scene;
using RaptorRails.Host;

namespace RaptorRails.Menus.Achievements;

/// <summary>Registers the achievements page's stand-alone scene.</summary>
internal sealed class AchievementsModule : IGameModule
{
    public void Register() => SceneManager.Register(AchievementsScene.Name, AchievementsScene.Build);
}
