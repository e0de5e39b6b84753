using Engine.Scene;
using RaptorRails.Host;

namespace RaptorRails.Content.Scenes;

/// <summary>Registers the start-up scene, the level card and the gallery.</summary>
internal sealed class ScenesModule : IGameModule
{
    public void Register()
    {
        SceneManager.Register(StartUpScene.Name, StartUpScene.Build);
        SceneManager.Register(LevelLoadingScene.Name, LevelLoadingScene.Build);
        SceneManager.Register(GalleryScene.Name, GalleryScene.Build);
    }
}
