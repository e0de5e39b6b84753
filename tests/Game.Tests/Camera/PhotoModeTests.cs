using Game.Tests.Play;

namespace Game.Tests.Camera;

/// <summary>The free look round the train: the photo mode from the pause popup, and the end views behind the completion popup.</summary>
public class PhotoModeTests
{
    [Fact]
    public void The_photo_mode_opens_from_the_pause_popup_and_back_returns_to_it()
    {
        PlayResult r = PlayRun.Run(new[] { "--level", "lava:1", "--script", PlayRun.Script("photo_mode.txt"), "--seconds", "10" });
        Assert.True(r.Game.ExitCode == 0, r.Explain());
        Assert.Contains("photo mode: open (photo)", r.Log, StringComparison.Ordinal);
        Assert.Contains("photo mode: closed (photo)", r.Log, StringComparison.Ordinal);

        // the pause popup steps aside for the picture and comes back after it; then the game resumes
        List<bool> pause = r.Panel("PausePopUp").Select(p => p.Shown).ToList();
        Assert.Equal(new[] { true, false, true, false }, pause);
        Assert.Contains("Pause>GamePlay", r.States);
    }

    [Fact]
    public void The_completion_view_is_a_free_look_round_the_train()
    {
        PlayResult r = PlayRun.Run(new[] { "--level", "lava:1", "--autopilot", "--seconds", "175" });
        Assert.True(r.Game.ExitCode == 0, r.Explain());
        Assert.NotNull(r.Complete);
        Assert.Contains("photo mode: open (end view)", r.Log, StringComparison.Ordinal);
        Assert.DoesNotContain("photo mode: open (photo)", r.Log, StringComparison.Ordinal);
    }
}
