/*
 * Drives `GamepadKeys` through the real frame loop: each test binds pad buttons or axes to keys,
 * injects raw pad events, ticks a frame and reads the result through the ordinary keyboard
 * queries. Injected events take effect only at the next `Frame()`, so every check follows a tick.
 * Bindings, input state and the loop are static, so the constructor resets them before each test,
 * and the shared "World" collection stops these tests running in parallel with others in it.
 */
using Engine.Input;
using Engine.Loop;
using Engine.Render;
using Engine.Scene;
using In = Engine.Input.Input;

namespace Engine.Tests.Input;

[Collection("World")]
public sealed class GamepadKeysTests : IDisposable
{
    public GamepadKeysTests()
    {
        World.Reset();
        FrameLoop.Reset();
        In.Reset();
        InputSystem.ClearInjected();
        GamepadKeys.Clear();
        GamepadKeys.ResetState();
        Screen.SetSize(1280, 720);
        FrameLoop.AddSystem(new InputSystem(null));
        // The value carries the state for this event: 1 connects the pad, 0 disconnects it.
        InputSystem.Inject(new InputEvent(InputEventKind.GamepadConnected, 0, default, 1f));
        Frame();
    }

    /// <summary>
    /// Bindings are static and would otherwise turn pad events into keys in later test classes.
    /// </summary>
    public void Dispose()
    {
        GamepadKeys.Clear();
        GamepadKeys.ResetState();
    }

    private static void Frame() => FrameLoop.Tick(1f / 60f);

    private static void Pad(GamepadButton b, bool down) =>
        InputSystem.Inject(new InputEvent(down ? InputEventKind.GamepadButtonDown : InputEventKind.GamepadButtonUp, (int)b, default, 0f));

    private static void Axis(GamepadAxis a, float v) => InputSystem.Inject(new InputEvent(InputEventKind.GamepadAxis, (int)a, default, v));

    [Fact]
    public void A_bound_button_holds_its_key_with_the_edges_a_keyboard_gives()
    {
        GamepadKeys.Bind(GamepadButton.A, KeyCode.Space);
        Pad(GamepadButton.A, true);
        Frame();
        Assert.True(In.GetKeyDown(KeyCode.Space));
        Frame();
        Assert.True(In.GetKey(KeyCode.Space));
        Assert.False(In.GetKeyDown(KeyCode.Space));
        Pad(GamepadButton.A, false);
        Frame();
        Assert.True(In.GetKeyUp(KeyCode.Space));
        Assert.False(In.GetKey(KeyCode.Space));
    }

    [Fact]
    public void An_axis_holds_its_key_past_the_threshold_in_its_direction_and_shared_keys_stay_down_while_any_binding_holds()
    {
        GamepadKeys.BindAxis(GamepadAxis.LeftY, -0.5f, KeyCode.UpArrow);
        GamepadKeys.BindAxis(GamepadAxis.RightTrigger, 0.3f, KeyCode.UpArrow);
        // -0.4 has the right sign but falls short of the -0.5 threshold, so the key stays up; -0.8
        // passes it.
        Axis(GamepadAxis.LeftY, -0.4f);
        Frame();
        Assert.False(In.GetKey(KeyCode.UpArrow));
        Axis(GamepadAxis.LeftY, -0.8f);
        Frame();
        Assert.True(In.GetKeyDown(KeyCode.UpArrow));
        Axis(GamepadAxis.RightTrigger, 1f);
        Frame();
        // The stick lets go while the trigger is at 1, past its own 0.3 threshold, so the shared
        // key must not be released yet.
        Axis(GamepadAxis.LeftY, 0f);
        Frame();
        Assert.True(In.GetKey(KeyCode.UpArrow), "the trigger still holds it");
        Axis(GamepadAxis.RightTrigger, 0f);
        Frame();
        Assert.True(In.GetKeyUp(KeyCode.UpArrow));
    }

    [Fact]
    public void A_pad_that_goes_away_lets_go_of_its_keys()
    {
        GamepadKeys.Bind(GamepadButton.X, KeyCode.H);
        Pad(GamepadButton.X, true);
        Frame();
        Assert.True(In.GetKey(KeyCode.H));
        InputSystem.Inject(new InputEvent(InputEventKind.GamepadConnected, 0, default, 0f));
        Frame();
        Assert.False(In.GetKey(KeyCode.H));
    }
}
