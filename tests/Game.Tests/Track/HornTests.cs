/*
 * Checks how the horn zone changes the score and how OnTriggerFunctionalities lowers the crossing
 * gates. The constructor puts HornCheckScript on the HUD's horn button and ends the tour, so each
 * test starts on a fresh rig with the level being driven. Tests enter and leave the zone through
 * OnResetHornBool, press the button by injecting touches at its centre, and step frames before
 * reading mi_XPPoint and the logged warnings.
 */
using System.Numerics;
using Engine.Input;
using Engine.Scene;
using Engine.UI;
using Game.Tests.Level;
using RaptorRails.Train.Switching;

namespace Game.Tests.Track;

/// <summary>
/// Classes of one xUnit collection do not run in parallel, which matters here because the input
/// system and the scene are static.
/// </summary>
[Collection("World")]
public sealed class HornTests : IDisposable
{
    /// <summary>
    /// The field initialiser runs before the constructor body, so the HUD already exists when the
    /// horn button is looked up.
    /// </summary>
    private readonly LevelRig rig = new();

    public HornTests()
    {
        HornButton = LevelRig.Shown("Horn")!;
        Horn = HornButton.AddComponent<HornCheckScript>();
        rig.EndTour();
    }

    public void Dispose() => rig.Dispose();

    private GameObject HornButton { get; }

    private HornCheckScript Horn { get; }

    private RaptorRails.Level.GamePlayManager M => rig.Manager;

    /// <summary>
    /// Collects the texts of the logged warnings in order; comparing the whole list also proves
    /// that no other warning appeared.
    /// </summary>
    private List<string> Warnings()
    {
        var list = new List<string>();
        foreach (System.Text.Json.JsonElement e in rig.EventsOf("warning"))
        {
            list.Add(e.GetProperty("text").GetString()!);
        }

        return list;
    }

    private Vector2 ButtonCentre => UiQuery.ScreenCenterOf(HornButton)!.Value;

    [Fact]
    public void Holding_the_horn_into_the_zone_pays_250_on_the_first_frame_inside_and_only_once()
    {
        M.mi_XPPoint = 40;
        InputSystem.InjectTouchDown(ButtonCentre);
        rig.Run(0.5f);
        Assert.True(Horn.isHornClick);
        Assert.Equal(40, M.mi_XPPoint); // no zone yet: nothing

        M.OnResetHornBool(true); // the engine enters the horn zone
        rig.Step();
        // The payment comes with the frame, not with the call: 40 + 250 = 290. mb_HornEnabled is
        // then off, and another second of holding the horn adds nothing.
        Assert.Equal(290, M.mi_XPPoint);
        Assert.False(M.mb_HornEnabled);
        rig.Run(1f);
        Assert.Equal(290, M.mi_XPPoint);

        M.OnResetHornBool(false); // leaving after the horn costs nothing
        InputSystem.InjectTouchUp(ButtonCentre);
        rig.Step(2);
        Assert.False(Horn.isHornClick);
        Assert.Equal(290, M.mi_XPPoint);
        Assert.Equal(["250XP"], Warnings());
    }

    /// <summary>
    /// The rows cover nothing to take, a partial loss (60 - 100 stops at 0) and a full one (300 -
    /// 100 = 200).
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(60, 0)]
    [InlineData(300, 200)]
    public void Leaving_the_zone_without_the_horn_costs_100_but_never_below_0(int before, int after)
    {
        M.mi_XPPoint = before;
        M.OnResetHornBool(true);
        rig.Run(2f);
        M.OnResetHornBool(false);
        rig.Step();
        Assert.Equal(after, M.mi_XPPoint);
        Assert.False(M.mb_HornEnabled);
        // The warning has the same text in all rows, even when the score was already 0.
        Assert.Equal(["- 100XP"], Warnings());

        // the horn after the zone is gone pays nothing
        InputSystem.InjectTouchDown(ButtonCentre);
        rig.Run(0.5f);
        InputSystem.InjectTouchUp(ButtonCentre);
        rig.Step(2);
        Assert.Equal(after, M.mi_XPPoint);
    }

    [Fact]
    public void A_press_inside_the_zone_pays_and_a_hidden_button_stops_blowing()
    {
        M.OnResetHornBool(true);
        rig.Step();
        InputSystem.InjectTouchDown(ButtonCentre);
        rig.Step(2);
        Assert.Equal(250, M.mi_XPPoint);
        Assert.True(Horn.isHornClick);

        // the HUD goes away under the finger (a popup): the horn must not go on for ever
        HornButton.SetActive(false);
        // No frame is stepped in between: hiding the button must clear the flag at once.
        Assert.False(Horn.isHornClick);
        HornButton.SetActive(true);
        // The zone is armed again while the old touch is still down; mb_HornEnabled staying true
        // for 30 frames shows that the returned button does not resume blowing by itself.
        M.OnResetHornBool(true);
        rig.Run(0.5f);
        Assert.True(M.mb_HornEnabled);
        InputSystem.InjectTouchUp(ButtonCentre);
        rig.Step();
    }

    [Fact]
    public void The_gates_come_down_over_one_second_when_the_train_nears_the_crossing_and_only_once()
    {
        var armA = new GameObject("GateArmA");
        var armB = new GameObject("GateArmB");
        armA.Transform.LocalEulerAngles = new Vector3(80f, 0f, 0f);
        // The half turn about Y lets the test show that closing changes the pitch and keeps the
        // heading.
        armB.Transform.LocalEulerAngles = new Vector3(80f, 180f, 0f);
        var gates = new GameObject("HornGateClose").AddComponent(new OnTriggerFunctionalities { _ArrayOfObjects = [armA, armB] });
        rig.Step();

        gates.OnTriggered();
        rig.Run(0.5f);
        float mid = armA.Transform.LocalEulerAngles.X;
        // Half of the one-second move from 80 to 0 is about 40 degrees; the window leaves room for
        // frame steps.
        Assert.InRange(mid, 30f, 50f);
        rig.Run(0.6f);
        Assert.Equal(0f, armA.Transform.LocalEulerAngles.X, 2);
        // DeltaAngle compares by the shortest turn, so a reading of 360 would count as 0 too.
        Assert.Equal(0f, Engine.Core.Mathx.DeltaAngle(0f, armB.Transform.LocalEulerAngles.X), 2);
        Assert.Equal(180f, armB.Transform.LocalEulerAngles.Y, 1);
        Assert.Equal(RaptorRails.Core.eTRIGGER_STATE.None, gates.mTriggerState);

        // a second entry does nothing: the gates were closed once
        armA.Transform.LocalEulerAngles = new Vector3(80f, 0f, 0f);
        // The arm was lifted by hand, so a second closing would show as an angle below 80 after
        // the 1.2 s, which is longer than the whole move.
        gates.OnTriggered();
        rig.Run(1.2f);
        Assert.Equal(80f, armA.Transform.LocalEulerAngles.X, 2);
    }

    [Fact]
    public void A_volume_of_another_kind_never_moves_the_gates()
    {
        var arm = new GameObject("GateArm");
        arm.Transform.LocalEulerAngles = new Vector3(80f, 0f, 0f);
        var other = new GameObject("Other").AddComponent(new OnTriggerFunctionalities
        {
            mTriggerState = RaptorRails.Core.eTRIGGER_STATE.Horn,
            _ArrayOfObjects = [arm],
        });
        rig.Step();
        other.OnTriggered();
        rig.Run(1.2f);
        Assert.Equal(80f, arm.Transform.LocalEulerAngles.X, 2);
        // The state is used up by the call even though this kind leaves the arm alone.
        Assert.Equal(RaptorRails.Core.eTRIGGER_STATE.None, other.mTriggerState);
    }
}
