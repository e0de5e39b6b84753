/*
 * Drives the HUD from injected key events and reads the result off the controls and the level
 * controller. The rig supplies the level, and the constructor ends the opening tour so that keys
 * arrive while the game is being driven. Injected keys take effect only when frames run, so a step
 * or run follows before the checks.
 */
using Engine.Input;
using RaptorRails.Core;
using RaptorRails.Level;

namespace Game.Tests.Level;

[Collection("World")]
public sealed class KeyboardTests : IDisposable
{
    private readonly LevelRig rig = new();

    public KeyboardTests() => rig.EndTour();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void Held_keys_move_the_throttle_and_the_swipe_slider_springs_back()
    {
        InputSystem.InjectKeyDown(KeyCode.W);
        rig.Run(0.5f);
        InputSystem.InjectKeyUp(KeyCode.W);
        rig.Step();
        // Half a second of holding gives about 0.3, a climb of roughly 0.6 per second.
        Assert.InRange(rig.Parts.Throttle.Value, 0.28f, 0.33f);
        Assert.Equal(rig.Parts.Throttle.Value, rig.Manager.f_DiffInSpeed);

        rig.Manager.mDirectionToChange = eDIRECTION_TO_CHANGE.Left;
        InputSystem.InjectKeyDown(KeyCode.LeftArrow);
        rig.Step(2);
        Assert.Equal(-1f, rig.Parts.Direction.Value);
        InputSystem.InjectKeyUp(KeyCode.LeftArrow);
        rig.Step(2);
        Assert.Equal(0f, rig.Parts.Direction.Value);
    }

    [Fact]
    public void Keys_press_the_buttons_and_do_nothing_while_the_hud_is_away()
    {
        InputSystem.InjectKey(KeyCode.L);
        rig.Step(2);
        Assert.True(rig.Manager.isLightsOn);

        InputSystem.InjectKey(KeyCode.P);
        rig.Step(2);
        Assert.Equal(eGAME_STATE.Station, LevelRig.State); // the pause is on its way; the HUD has gone
        InputSystem.InjectKey(KeyCode.L);
        rig.Step(2);
        // A second accepted L would have switched the lights off again.
        Assert.True(rig.Manager.isLightsOn);
    }

    [Fact]
    public void H_in_a_horn_zone_pays_once()
    {
        // H is held for about 30 frames, yet must pay 250 once, not per frame.
        rig.Manager.OnResetHornBool(true);
        InputSystem.InjectKeyDown(KeyCode.H);
        rig.Run(0.5f);
        InputSystem.InjectKeyUp(KeyCode.H);
        rig.Step();
        Assert.Equal(250, rig.Manager.mi_XPPoint);
    }
}
