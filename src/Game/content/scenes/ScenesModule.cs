using Engine.Scene;
using RaptorRails.Host;

namespace RaptorRails.Content.Scenes;

/// <summary>Registers the start-up scene and the gallery.</summary>
internal sealed class ScenesModule : IGameModule
{
    public void Register()
    {
        SceneManager.Register(StartUpScene.Name, StartUpScene.Build);
        SceneManager.Register(GalleryScene.Name, GalleryScene.Build);
    }
}
