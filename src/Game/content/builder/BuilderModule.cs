using Engine.Loop;
using Engine.Scene;
using RaptorRails.Content.Scenes;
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
        GameHooks.ReadLevelAhead = ReadLevelAhead;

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

    private static (LevelChoice Choice, Task Reading)? readingAhead;

    /// <summary>Reads and checks the level's file on a worker thread; <see cref="StartLevel"/> waits for it and takes the result.</summary>
    internal static void ReadLevelAhead(LevelChoice choice)
    {
        WaitForReadingAhead();
        readingAhead = (choice, Task.Run(() => ThemeScenes.TryLoad(choice.ThemeIndex, choice.Number, out _)));
    }

    private static void WaitForReadingAhead()
    {
        if (readingAhead is { } r)
        {
            readingAhead = null;

            // a fault is found again, and reported, by the reading that follows
            try
            {
                r.Reading.Wait();
            }
            catch (AggregateException e)
            {
                Engine.Core.Log.Warn($"level file read ahead: {e.InnerException?.Message}");
            }
        }
    }

    /// <summary>Checks the level's file, sets the theme and level the scene picks, and loads the theme scene (in a window, behind the level card).</summary>
    internal static string? StartLevel(LevelChoice choice)
    {
        // the file read ahead is in the reader's cache by now: this look takes it from there
        WaitForReadingAhead();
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

        // in a window the level is built a part a frame behind its card, which keeps drawing and answering;
        // headless it is built at once, in the first frame
        SceneManager.LoadScene(Application.IsHeadless ? scene : LevelLoadingScene.Name);
        return null;
    }
}
