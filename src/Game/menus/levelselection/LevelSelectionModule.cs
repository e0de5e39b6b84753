/*
 * Hands the scene manager the scene's name together with its Build method as a callback.
 */
using Engine.Scene;
using RaptorRails.Host;

namespace RaptorRails.Menus.LevelSelection;

/// <summary>Registers level selection.</summary>
internal sealed class LevelSelectionModule : IGameModule
{
    public void Register() => SceneManager.Register(LevelSelectionScene.Name, LevelSelectionScene.Build);
}
