using Engine.Core;
using Engine.Scene;
using RaptorRails.Host;

namespace RaptorRails.Content.Scenes;

/// <summary>
/// The first scene of a run: it holds the process-wide service objects (they keep themselves
/// alive across loads) and moves straight on to the configured next scene. Until the services
/// register <see cref="GameHooks.BuildStartUp"/>, a plain loader does the moving on.
/// </summary>
public static class StartUpScene
{
    public const string Name = "StartUp";

    public static void Build()
    {
        // the process-wide services: the languages, and the service host with the advert layer
        RaptorRails.UI.Localization.LanguageHandler.Ensure();
        if (GameHooks.BuildStartUp is { } services)
        {
            services();
            return;
        }

        RaptorRails.Services.AdsManager.Ensure();

        var go = new GameObject("StartUp");
        StartUpLoader loader = go.AddComponent<StartUpLoader>();
        loader.nextSceneName = GameHooks.FirstSceneAfterStartUp;
    }
}

/// <summary>Loads the configured next scene as soon as the start-up scene starts.</summary>
public sealed class StartUpLoader : Behaviour
{
    /// <summary>The scene to move on to.</summary>
    public string nextSceneName = RaptorRails.Core.SceneNames.Menu;

    protected override void Start()
    {
        if (!SceneManager.Exists(nextSceneName))
        {
            Log.Error($"start-up: the next scene '{nextSceneName}' does not exist; staying in the start-up scene");
            return;
        }

        SceneManager.LoadScene(nextSceneName);
    }
}
