namespace Game.Tests.Play;

/// <summary>
/// The autopilot drives the proving ground and Forest 1-3 to three stars at coarse frame steps too:
/// it plans its braking from the step it is given, so it neither runs a red signal nor overshoots a
/// station. One class per step, so the steps run side by side.
/// </summary>
public abstract class AutopilotStepTests
{
    /// <summary>The frame step, as given to --fixed-dt.</summary>
    protected abstract string Step { get; }

    [Theory]
    [InlineData("--scene", "ProvingGround")]
    [InlineData("--level", "forest:1")]
    [InlineData("--level", "forest:2")]
    [InlineData("--level", "forest:3")]
    public void The_level_is_driven_to_three_stars_without_a_penalty(string option, string value)
    {
        PlayResult r = PlayRun.Run(new[] { option, value, "--autopilot", "--fixed-dt", Step, "--seconds", "900" }, timeoutSeconds: 300);

        Assert.True(r.Game.ExitCode == 0, r.Explain());
        Assert.Empty(r.Failures);
        PlayEvent complete = Assert.IsType<PlayEvent>(r.Complete);
        Assert.Equal(3, complete.Int("stars"));
        Assert.DoesNotContain("Signal broke -100xp", r.Warnings);
        Assert.DoesNotContain("- 100XP", r.Warnings);
    }
}

public sealed class AutopilotAtATenthTests : AutopilotStepTests
{
    protected override string Step => "0.1";
}

public sealed class AutopilotAtAQuarterTests : AutopilotStepTests
{
    protected override string Step => "0.25";
}

public sealed class AutopilotAtAHalfTests : AutopilotStepTests
{
    protected override string Step => "0.5";
}
