using Engine.Scene;
using Engine.UI;
using Game.Tests.Level;
using RaptorRails.Content.Art.Cab;
using RaptorRails.Core;
using RaptorRails.Level;

namespace Game.Tests.Look;

/// <summary>The driver's cab in a level: shown in the driver view only, its throttle lever following the throttle and its brake gauge the brake.</summary>
[Collection("World")]
public sealed class DriverCabTests : IDisposable
{
    private readonly LevelRig rig = new(train: LevelRig.StandingTrain(), camera: true);
    private readonly DriverCab cab;

    public DriverCabTests()
    {
        cab = rig.Camera!.GameObject.AddComponent<DriverCab>();
        rig.Run(1f); // the opening tour
    }

    public void Dispose() => rig.Dispose();

    private Transform Part(string name) => rig.Camera!.Transform.FindDeep(name) ?? throw new Xunit.Sdk.XunitException($"no {name} in the cab");

    private static float Turn(Transform t) => MathF.Atan2(t.LocalRotation.Z, t.LocalRotation.W) * 2f * 180f / MathF.PI;

    [Fact]
    public void The_cab_shows_in_the_driver_view_only()
    {
        Assert.False(cab.Showing);
        rig.Tap(HudNames.Camera);
        Assert.Equal(e_CAMERA_MODE.DriverView, GlobalVariables.mCameraMode);
        rig.Step();
        Assert.True(cab.Showing);
        rig.Tap(HudNames.Camera);
        rig.Step();
        Assert.False(cab.Showing);
    }

    [Fact]
    public void The_throttle_lever_follows_the_throttle_and_the_brake_builds_pressure()
    {
        rig.Tap(HudNames.Camera);
        rig.Step();
        Slider throttle = rig.Parts.Throttle;
        Transform lever = Part("ThrottleLever");
        var turns = new List<float>();
        foreach (float v in new[] { 0f, 0.5f, 1f })
        {
            throttle.Value = v;
            rig.Step(2);
            turns.Add(Turn(lever));
        }

        // shut it leans one way, wide open the other, in step with the slider
        Assert.Equal(DriverCabArt.LeverRest, turns[0], 1);
        Assert.Equal(DriverCabArt.LeverRest - (DriverCabArt.LeverSweep * 0.5f), turns[1], 1);
        Assert.Equal(DriverCabArt.LeverRest - DriverCabArt.LeverSweep, turns[2], 1);

        // holding the brake builds the pressure over a moment; letting go bleeds it off
        Assert.Equal(0f, cab.Pressure);
        rig.Manager.mb_IsBreak = true;
        rig.Run(DriverCab.BrakeApply * 0.5f);
        Assert.InRange(cab.Pressure, 0.3f, 0.7f);
        rig.Run(DriverCab.BrakeApply);
        Assert.Equal(1f, cab.Pressure);
        Assert.Equal(DriverCabArt.HandleApplied, Turn(Part("BrakeHandle")), 1);
        rig.Manager.mb_IsBreak = false;
        rig.Run(DriverCab.BrakeRelease + 0.1f);
        Assert.Equal(0f, cab.Pressure);
        Assert.Equal(DriverCabArt.NeedleAngle(0f), Turn(Part("BrakeNeedle")), 1);
    }
}
