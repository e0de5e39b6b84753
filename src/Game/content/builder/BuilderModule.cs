using Engine.Scene;
using RaptorRails.Core;
using RaptorRails.Host;

namespace RaptorRails.Content.Builder;

/// <summary>Registers the theme scenes and the proving ground, and starts a level for --level.</summary>
internal sealed class BuilderModule : IGameModule
{
    public void Register()
    {
        SceneManager.RegisterSteps(ThemeScenes.ForestSceneName, ThemeScenes.BuildForestInParts);
        SceneManager.RegisterSteps(ThemeScenes.LavaSceneName, ThemeScenes.BuildLavaInParts);
        SceneManager.Register(ThemeScenes.ProvingGroundSceneName, ThemeScenes.BuildProvingGround);
        GameHooks.StartLevel = StartLevel;

        // a level left behind is not kept alive by the note of what was built last
        SceneManager.SceneUnloaded -= ThemeScenes.Forget;
        SceneManager.SceneUnloaded += ThemeScenes.Forget;

        // the busiest level of the campaign so far: a switch, a signal with its crossing train, two stops
        GameHooks.Benchmark ??= new BenchmarkPlan(new LevelChoice(LevelTheme.Forest, BenchmarkLevel), 0, BenchmarkSeconds);
    }

    /// <summary>The Forest level the --benchmark run plays with the autopilot.</summary>
    public const int BenchmarkLevel = 3;

    /// <summary>Seconds of the --benchmark run: from the opening through the first stop and the switch.</summary>
    public const double BenchmarkSeconds = 120;

    /// <summary>Checks the level's file, sets the theme and level the scene picks, and loads the theme scene.</summary>
    internal static string? StartLevel(LevelChoice choice)
    {
        if (ThemeScenes.TryLoad(choice.ThemeIndex, choice.Number, out string error) == null)
        {
            return error;
        }

        GlobalVariables.iCurrentTheme = choice.ThemeIndex;
        GlobalVariables.iCurrentLevel = choice.Number;
        GlobalVariables.sCurrentTheme = ThemeScenes.ThemeNameOf(choice.ThemeIndex);
        string scene = ThemeScenes.SceneOf(choice.ThemeIndex);
        GlobalVariables.sSceneToBeLoaded = scene;
        SceneFlow.PlayingTheme = scene;
        SceneManager.LoadScene(scene);
        return null;
    }
}
