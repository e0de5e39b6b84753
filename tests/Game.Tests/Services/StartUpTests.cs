/*
 * Loads the start-up scene, ticks the frame loop until the next scene is active and checks that
 * the same services host is still there. Settings, preferences, the world, the frame loop and the
 * adverts manager are reached through statics, so the constructor sets them up and Dispose puts
 * them back. The World collection keeps its tests from running in parallel over that shared state.
 */
using Engine.Loop;
using Engine.Scene;
using Engine.Store;
using Game.Tests.Level;
using RaptorRails.Services;
using RaptorRails.Services.Overlays;

namespace Game.Tests.Services;

/// <summary>The start-up scene's services: they survive the move to the next scene, and the consent card asks on a first run.</summary>
[Collection("World")]
public sealed class StartUpTests : IDisposable
{
    public StartUpTests()
    {
        LevelRig.ResetStatics();
        Prefs.OpenInMemory();
        ServiceSettings.Current = ServicesRig.Fixture with { nextSceneName = "Next" };
    }

    public void Dispose()
    {
        ServiceSettings.Current = new ServiceSettings();
        Prefs.Close();
        World.Reset();
        FrameLoop.Reset();
        AdsManager.ResetForTests();
    }

    [Fact]
    public void The_host_moves_on_to_its_next_scene_and_stays_the_same_host()
    {
        SceneManager.Register("StartUp", RaptorRails.Services.ServicesModule.BuildStartUp);
        SceneManager.Register("Next", () => new GameObject("NextThing"));
        SceneManager.LoadSceneImmediate("StartUp");
        AdsManager host = AdsManager.Instance!;
        // 120 frames of 1/60 s give the host two seconds to move on.
        for (int i = 0; i < 120; i++)
        {
            FrameLoop.Tick(1f / 60f);
        }

        Assert.Equal("Next", SceneManager.ActiveSceneName);
        Assert.Same(host, AdsManager.Instance);
        Assert.NotNull(TalvaneLibHandler.Instance);
        Assert.NotNull(admanager.instance);
        Assert.True(admanager.instance!.Second.IsInitialized);
        Assert.True(ServicesRig.IsOnScreen(ConsentCard.AcceptName));
    }
}
