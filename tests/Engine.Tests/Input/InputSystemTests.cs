/*
 * Checks the path from raw input events to the state that game code polls. Events come from the
 * static `Inject` calls or from a `FakeSource` standing in for a window; an `InputSystem` added to
 * the frame loop takes them in on each tick, and the static `In` class then answers for that
 * frame. A test therefore installs the system, queues events, calls `Frame()` and only then
 * asserts. Because the queue, the loop and the screen size are static, the constructor resets them
 * before each test.
 */
using System.Numerics;
using Engine.Input;
using Engine.Loop;
using Engine.Render;
using Engine.Scene;
using In = Engine.Input.Input;

namespace Engine.Tests.Input;

[Collection("World")]
public class InputSystemTests
{
    public InputSystemTests()
    {
        World.Reset();
        FrameLoop.Reset();
        In.Reset();
        // Events left in the static queue by an earlier test would otherwise arrive in this test's
        // first frame.
        InputSystem.ClearInjected();
        Screen.SetSize(1280, 720);
    }

    private static void Frame() => FrameLoop.Tick(1f / 60f);

    /// <summary>
    /// A null source means a headless run where only injected events arrive. Call this after the
    /// loop has been reset, as the constructor does, or two input systems would be ticking.
    /// </summary>
    private static InputSystem Install(IInputSource? source = null)
    {
        var s = new InputSystem(source);
        FrameLoop.AddSystem(s);
        return s;
    }

    [Fact]
    public void Injected_key_gives_down_then_held_then_up_edges_one_frame_each()
    {
        Install();
        InputSystem.InjectKeyDown(KeyCode.H);
        Frame();
        Assert.True(In.GetKeyDown(KeyCode.H));
        Assert.True(In.GetKey(KeyCode.H));
        Assert.True(In.AnyKeyDown);

        // No event is queued here: the down edge lapses by itself, while the held state lasts
        // until a key up arrives.
        Frame();
        Assert.False(In.GetKeyDown(KeyCode.H));
        Assert.True(In.GetKey(KeyCode.H));
        Assert.True(In.AnyKey);

        InputSystem.InjectKeyUp(KeyCode.H);
        Frame();
        Assert.True(In.GetKeyUp(KeyCode.H));
        Assert.False(In.GetKey(KeyCode.H));

        Frame();
        Assert.False(In.GetKeyUp(KeyCode.H));
        Assert.False(In.AnyKey);
    }

    [Fact]
    public void Press_and_release_in_one_frame_is_seen_as_two_frames()
    {
        Install();
        // Queues both the press and the release before any tick. If both were applied in one frame
        // the key would never read as held, so the release is put off to the next frame.
        InputSystem.InjectKey(KeyCode.Space);
        Frame();
        Assert.True(In.GetKeyDown(KeyCode.Space));
        Assert.False(In.GetKeyUp(KeyCode.Space));
        Frame();
        Assert.True(In.GetKeyUp(KeyCode.Space));
        Assert.False(In.GetKeyDown(KeyCode.Space));
    }

    [Fact]
    public void Two_taps_of_a_key_in_one_frame_give_two_separate_presses()
    {
        Install();
        InputSystem.InjectKey(KeyCode.C);
        InputSystem.InjectKey(KeyCode.C);
        var downs = new List<int>();
        var ups = new List<int>();
        for (int f = 0; f < 6; f++)
        {
            Frame();
            if (In.GetKeyDown(KeyCode.C))
            {
                downs.Add(f);
            }

            if (In.GetKeyUp(KeyCode.C))
            {
                ups.Add(f);
            }
        }

        // Four queued edges spread over four frames: down in 0, up in 1, down in 2, up in 3. The
        // last two frames show that nothing further follows.
        Assert.Equal(new[] { 0, 2 }, downs);
        Assert.Equal(new[] { 1, 3 }, ups);
    }

    [Fact]
    public void Back_action_is_escape_for_one_frame()
    {
        Install();
        InputSystem.InjectBack();
        Frame();
        Assert.True(In.BackPressed);
        Assert.True(In.GetKeyDown(KeyCode.Escape));
        // The release needs no second call: the injected back action brings its own key up, seen
        // one frame later.
        Frame();
        Assert.False(In.BackPressed);
        Assert.True(In.GetKeyUp(KeyCode.Escape));
    }

    [Fact]
    public void Touch_goes_through_began_stationary_moved_ended_and_then_is_gone()
    {
        Install();
        InputSystem.InjectTouchDown(new Vector2(100, 200));
        Frame();
        Assert.Equal(1, In.TouchCount);
        Assert.Equal(TouchPhase.Began, In.GetTouch(0).Phase);
        Assert.Equal(new Vector2(100, 200), In.GetTouch(0).Position);

        // A finger that sends no event stays in the list and turns stationary, with its delta
        // cleared.
        Frame();
        Assert.Equal(TouchPhase.Stationary, In.GetTouch(0).Phase);
        Assert.Equal(Vector2.Zero, In.GetTouch(0).DeltaPosition);

        InputSystem.InjectTouchMove(new Vector2(110, 190));
        // Two moves in one frame merge into one: the delta runs from the last frame's position to
        // the final one, (130, 180) - (100, 200) = (30, -20).
        InputSystem.InjectTouchMove(new Vector2(130, 180));
        Frame();
        Touch t = In.GetTouch(0);
        Assert.Equal(TouchPhase.Moved, t.Phase);
        Assert.Equal(new Vector2(30, -20), t.DeltaPosition);

        InputSystem.InjectTouchUp(new Vector2(130, 180));
        Frame();
        Assert.Equal(TouchPhase.Ended, In.GetTouch(0).Phase);

        // An ended touch stays readable for the one frame that reports it, then leaves the list,
        // so index 0 is out of range.
        Frame();
        Assert.Equal(0, In.TouchCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => In.GetTouch(0));
    }

    [Fact]
    public void A_tap_injected_at_once_begins_in_one_frame_and_ends_in_the_next()
    {
        Install();
        InputSystem.InjectTap(new Vector2(640, 360));
        Frame();
        Assert.Equal(TouchPhase.Began, In.GetTouch(0).Phase);
        // The same tap also drives the left mouse button, with its down and up edges in the same
        // frames as the touch phases.
        Assert.True(In.GetMouseButtonDown(0));
        Frame();
        Assert.Equal(TouchPhase.Ended, In.GetTouch(0).Phase);
        Assert.True(In.GetMouseButtonUp(0));
        Assert.Equal(new Vector2(640, 360), In.MousePosition);
    }

    [Fact]
    public void Finger_zero_is_the_left_mouse_button_and_moves_the_pointer()
    {
        Install();
        InputSystem.InjectTouchDown(new Vector2(5, 6));
        // The second argument is the finger id; calls without it act on finger 0.
        InputSystem.InjectTouchDown(new Vector2(50, 60), 1);
        Frame();
        Assert.Equal(2, In.TouchCount);
        Assert.True(In.GetMouseButton(0));
        Assert.Equal(new Vector2(5, 6), In.MousePosition);
        Assert.Equal(1, In.GetTouch(1).FingerId);

        InputSystem.InjectTouchMove(new Vector2(70, 80), 1);
        Frame();
        // Only finger 0 steers the pointer, so moving finger 1 leaves the mouse position alone.
        Assert.Equal(new Vector2(5, 6), In.MousePosition);
        Assert.Equal(TouchPhase.Stationary, In.GetTouch(0).Phase);
        Assert.Equal(TouchPhase.Moved, In.GetTouch(1).Phase);
    }

    [Fact]
    public void Cancelled_touch_releases_the_mouse_button_without_ending()
    {
        Install();
        InputSystem.InjectTouchDown(new Vector2(5, 6));
        Frame();
        // A cancel must still free the mouse button, or it would stay held with no finger down.
        InputSystem.InjectTouchCancel();
        Frame();
        Assert.Equal(TouchPhase.Canceled, In.GetTouch(0).Phase);
        Assert.False(In.GetMouseButton(0));
    }

    [Fact]
    public void Typed_characters_and_the_wheel_last_one_frame()
    {
        Install();
        // The emoji is two UTF-16 units but counts as one character, so the text gives three
        // entries, not four, and the last is the full code point 0x1F600.
        InputSystem.InjectText("Hé😀");
        InputSystem.InjectScroll(1.5f);
        // Wheel steps within a frame add up: 1.5 - 0.5 = 1.
        InputSystem.InjectScroll(-0.5f);
        Frame();
        Assert.Equal(3, In.CharCount);
        Assert.Equal('H', In.GetChar(0));
        Assert.Equal('é', In.GetChar(1));
        Assert.Equal(0x1F600, In.GetChar(2));
        Assert.Equal(1f, In.ScrollDelta);
        Frame();
        Assert.Equal(0, In.CharCount);
        Assert.Equal(0f, In.ScrollDelta);
    }

    [Fact]
    public void Window_events_and_script_events_take_the_same_path_window_first()
    {
        var source = new FakeSource();
        Install(source);
        source.Next.TouchDown(0, new Vector2(10, 10));
        // This move makes sense only once the window's touch down has been applied. Ending the
        // frame as Began at (20, 30) shows the window's events went first and the move did not
        // replace the phase.
        InputSystem.InjectTouchMove(new Vector2(20, 30));
        Frame();
        Touch t = In.GetTouch(0);
        Assert.Equal(TouchPhase.Began, t.Phase);
        Assert.Equal(new Vector2(20, 30), t.Position);
        Assert.True(In.MousePresent);
        // The size comes from the source's 800 by 600, replacing the 1280 by 720 set in the
        // constructor.
        Assert.Equal(800, Screen.Width);
        Assert.Equal(600, Screen.Height);

        InputSystem.InjectTouchUp(new Vector2(20, 30));
        Frame();
        Assert.Equal(TouchPhase.Ended, In.GetTouch(0).Phase);
    }

    [Fact]
    public void Headless_screen_keeps_its_virtual_size()
    {
        // Differs from the constructor's size, so the check can't pass on a leftover value.
        Screen.SetSize(1920, 1080);
        Install();
        Frame();
        Assert.Equal(1920, Screen.Width);
        Assert.Equal(1080, Screen.Height);
        Assert.False(In.MousePresent);
    }

    [Fact]
    public void Gamepad_buttons_and_axes_arrive_with_edges()
    {
        var source = new FakeSource();
        Install(source);
        source.Next.GamepadConnected(true);
        source.Next.GamepadButtonDown(GamepadButton.A);
        source.Next.GamepadAxis(GamepadAxis.LeftY, -0.75f);
        Frame();
        Assert.True(In.GamepadConnected);
        Assert.True(In.GetGamepadButtonDown(GamepadButton.A));
        Assert.Equal(-0.75f, In.GetGamepadAxis(GamepadAxis.LeftY));
        // Only the disconnect is sent, with no button up or axis event: losing the pad must itself
        // release the button, with an up edge, and bring the axis back to 0.
        source.Next.GamepadConnected(false);
        Frame();
        Assert.False(In.GetGamepadButton(GamepadButton.A));
        Assert.True(In.GetGamepadButtonUp(GamepadButton.A));
        Assert.Equal(0f, In.GetGamepadAxis(GamepadAxis.LeftY));
    }

    /// <summary>
    /// Covers case, surrounding spaces, a single digit meaning the number row key, and aliases such
    /// as "back", "Up" and "enter".
    /// </summary>
    [Theory]
    [InlineData("space", KeyCode.Space)]
    [InlineData("Escape", KeyCode.Escape)]
    [InlineData("back", KeyCode.Escape)]
    [InlineData("h", KeyCode.H)]
    [InlineData("W", KeyCode.W)]
    [InlineData("1", KeyCode.Alpha1)]
    [InlineData("F3", KeyCode.F3)]
    [InlineData("f12", KeyCode.F12)]
    [InlineData("Up", KeyCode.UpArrow)]
    [InlineData("LeftArrow", KeyCode.LeftArrow)]
    [InlineData("enter", KeyCode.Return)]
    [InlineData(" p ", KeyCode.P)]
    public void Key_names_read_as_scripts_write_them(string name, KeyCode expected)
    {
        Assert.True(KeyCodes.TryParse(name, out KeyCode k));
        Assert.Equal(expected, k);
    }

    /// <summary>
    /// Numbers matter here because .NET's enum parsing accepts numeric text as a raw value; "12",
    /// "-3" and "5000" must not become keys that way. "None" is refused too, although it reads like
    /// a key name.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("None")]
    [InlineData("12")]
    [InlineData("-3")]
    [InlineData("5000")]
    [InlineData("Spacebar")]
    public void Unknown_key_names_are_refused(string name)
    {
        Assert.False(KeyCodes.TryParse(name, out _));
    }

    [Fact]
    public void Steady_input_frames_allocate_nothing()
    {
        var source = new FakeSource();
        Install(source);
        InputSystem.InjectTouchDown(new Vector2(100, 100));
        InputSystem.InjectKeyDown(KeyCode.W);
        // Warm-up frames let one-time costs, such as compiling methods and growing buffers, fall
        // outside the measurement.
        for (int i = 0; i < 30; i++)
        {
            Frame();
        }

        // This counter covers the current thread only, which is the one that ticks the loop.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++)
        {
            // The position changes from frame to frame, so the moved-touch path is measured as
            // well as the idle one, alongside typed text and a held key.
            InputSystem.InjectTouchMove(new Vector2(100 + (i % 7), 100));
            source.Next.Char('a');
            Frame();
            _ = In.GetTouch(0);
            _ = In.GetKey(KeyCode.W);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Plays the part of a window: a test fills `Next`, and the following tick hands those events
    /// over through `Poll`.
    /// </summary>
    private sealed class FakeSource : IInputSource
    {
        public InputEventBuffer Next { get; } = new();

        public bool HasMouse => true;

        /// <summary>
        /// Returning true tells the input system that there is a real size to copy to `Screen`.
        /// </summary>
        public bool TryGetScreenSize(out int width, out int height)
        {
            width = 800;
            height = 600;
            return true;
        }

        public void Poll(InputEventBuffer events)
        {
            for (int i = 0; i < Next.Count; i++)
            {
                events.Add(Next[i]);
            }

            // Without the clear, the same events would be delivered again on every later frame.
            Next.Clear();
        }
    }
}
