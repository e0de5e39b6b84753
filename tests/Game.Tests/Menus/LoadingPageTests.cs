using Engine.Loop;
using Engine.Scene;
using Game.Tests.Level;
using RaptorRails.Core;
using RaptorRails.Menus.Loading;

namespace Game.Tests.Menus;

/// <summary>The loading page in a world of its own: its figure, its refusal of a target that is no scene.</summary>
[Collection("World")]
public sealed class LoadingPageTests : IDisposable
{
    public LoadingPageTests() => LevelRig.ResetStatics();

    public void Dispose() => LevelRig.ResetStatics();

    /// <summary>
    /// Nothing clamps the figure: 1 / 0.9 is 1.11, shown as 111%, while 0.3 / 0.9 is cut to 33%.
    /// </summary>
    [Theory]
    [InlineData(0f, "0%")]
    [InlineData(0.45f, "50%")]
    [InlineData(0.9f, "100%")]
    [InlineData(1f, "111%")]
    [InlineData(0.3f, "33%")]
    public void The_percentage_is_the_progress_over_nine_tenths_truncated(float progress, string text) =>
        Assert.Equal(text, LoadingPage.PercentText(progress));

    [Theory]
    [InlineData("Nowhere")]
    [InlineData("")]
    [InlineData("LoadingScene")]
    public void A_target_that_is_no_other_scene_is_refused_and_the_menu_loads_instead(string target)
    {
        SceneManager.Register(SceneNames.Loading, LoadingScene.Build);
        SceneManager.Register(SceneNames.Menu, () => new GameObject("MenuStandIn"));
        SceneManager.LoadSceneImmediate(SceneNames.Loading);
        // Set after the scene loads but before the first tick, so the running page has to pick it
        // up.
        GlobalVariables.sSceneToBeLoaded = target;
        LoadingPage page = GameObject.FindObjectOfType<LoadingPage>()!;

        // "0%" and no load for the first two seconds
        for (int i = 0; i < 115; i++)
        {
            FrameLoop.Tick(1f / 60f);
        }

        // 115 ticks are about 1.92 s, just short of the wait; the ten that follow reach about 2.08
        // s.
        Assert.Null(page._async);
        Assert.Equal("0%", page.LoadingText!.Content);
        Assert.NotEmpty(page.Fact_text!.Content);
        for (int i = 0; i < 10; i++)
        {
            FrameLoop.Tick(1f / 60f);
        }

        Assert.Equal(SceneNames.Menu, SceneManager.ActiveSceneName);
        Assert.Equal(SceneNames.Menu, GlobalVariables.sSceneToBeLoaded);
        Assert.NotNull(GameObject.Find("MenuStandIn"));
    }
}
