using Engine.Core;
using Engine.Loop;
using Engine.Scene;
using RaptorRails.Host;

namespace RaptorRails.Content.Scenes;

/// <summary>
/// The first scene of a run: it holds the process-wide service objects (they keep themselves
/// alive across loads) and the title card, and moves on to the configured next scene, which a
/// window builds a part a frame behind the card (<see cref="MoveOn"/>). Until the services
/// register <see cref="GameHooks.BuildStartUp"/>, a plain loader does the moving on.
/// </summary>
public static class StartUpScene
{
    public const string Name = "StartUp";

    public static void Build()
    {
        // the process-wide services: the languages, and the service host with the advert layer
        RaptorRails.UI.Localization.LanguageHandler.Ensure();
        TitleCard.Build(null);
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

    /// <summary>
    /// Leaves the start-up scene for <paramref name="next"/>: in a window the scene is built a part a
    /// frame while the title card shows its progress, and replaces the start-up scene once built;
    /// headless it is built at once in the next frame.
    /// </summary>
    public static void MoveOn(string next)
    {
        if (Application.IsHeadless)
        {
            SceneManager.LoadScene(next);
            return;
        }

        AsyncOperation op = SceneManager.LoadSceneAsync(next);
        TitleCard.Find()?.Follow(op, next);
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

        StartUpScene.MoveOn(nextSceneName);
    }
}
