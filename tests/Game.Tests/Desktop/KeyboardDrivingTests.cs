/*
 * Tests that keys work the level's HUD as a finger would: held keys move sliders and hold buttons,
 * tap keys click, and a control that cannot be touched ignores its key. Each test injects keys
 * through a DesktopRig, steps frames and then reads the sliders, the buttons, the level manager
 * and the recorded clicks. Tests that expect nothing to happen take a Snapshot before and after
 * and compare the two. Input, time scale and world are static, so the rig is disposed of after
 * each test.
 */
using System.Numerics;
using Engine.Input;
using Engine.Scene;
using Engine.Timing;
using Engine.UI;
using Game.Tests.Level;
using RaptorRails.Core;
using RaptorRails.Desktop;
using RaptorRails.Train.Motion;
using RaptorRails.Train.Switching;
using Color = Engine.Render.Color;

namespace Game.Tests.Desktop;

[Collection("World")]
public sealed class KeyboardDrivingTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test and each data row, so every case starts with a
    /// fresh level that has its opening tour behind it.
    /// </summary>
    private readonly DesktopRig rig = new();

    public void Dispose() => rig.Dispose();

    [Theory]
    [InlineData(KeyCode.UpArrow)]
    [InlineData(KeyCode.W)]
    public void A_held_throttle_key_raises_the_slider_at_its_rate_and_stops_at_the_top(KeyCode key)
    {
        rig.Down(key, 45); // 0.75 s of the 1.5 s travel
        Assert.InRange(rig.Throttle.Value, 0.49f, 0.51f);
        Assert.Equal(rig.Throttle.Value, rig.Level.Manager.f_DiffInSpeed); // the level follows the slider as it follows a drag

        // The full travel takes 1.5 s and half of it is done, so this run goes well past the end
        // and shows that the value is clamped.
        rig.Run(1.5f);
        Assert.Equal(rig.Throttle.MaxValue, rig.Throttle.Value);
        rig.Up(key);
        Assert.Equal(rig.Throttle.MaxValue, rig.Throttle.Value); // let go, the throttle stays where it was put
    }

    [Theory]
    [InlineData(KeyCode.DownArrow)]
    [InlineData(KeyCode.S)]
    public void A_held_lower_key_brings_the_throttle_down_to_the_bottom(KeyCode key)
    {
        rig.Throttle.Value = 0.9f;
        // 30 frames are 0.5 s, a third of the travel: 0.9 - 0.33 = 0.57. The following second
        // could take off another 0.67, more than is left, so the slider ends at its minimum.
        rig.Down(key, 30);
        Assert.InRange(rig.Throttle.Value, 0.55f, 0.59f);
        rig.Run(1f);
        Assert.Equal(rig.Throttle.MinValue, rig.Throttle.Value);
        rig.Up(key);
    }

    [Fact]
    public void Up_and_down_together_hold_the_throttle_and_a_frozen_game_does_not_move_it()
    {
        rig.Throttle.Value = 0.4f;
        // Injected without a step, so that both keys go down in the same frame. If W had a frame
        // to itself, the slider would already have risen above 0.4.
        InputSystem.InjectKeyDown(KeyCode.W);
        rig.Down(KeyCode.S, 20);
        Assert.Equal(0.4f, rig.Throttle.Value);

        // W still held: a frozen game (the pause, an instruction) leaves the throttle where it is
        Time.TimeScale = 0f;
        // From here only W is held, so nothing but the time scale of 0 keeps the throttle still.
        rig.Up(KeyCode.S);
        rig.Run(0.5f);
        Assert.Equal(0.4f, rig.Throttle.Value);
        Time.TimeScale = 1f;
        // Six frames are 0.1 s, or 0.1 / 1.5 = 0.067 of the travel, which takes 0.4 to about
        // 0.467. The time spent frozen is not caught up.
        rig.Step(6);
        Assert.InRange(rig.Throttle.Value, 0.46f, 0.47f);
    }

    [Fact]
    public void Space_holds_the_brake_button_and_lets_it_go()
    {
        rig.Throttle.Value = 0.6f;
        rig.Step();
        Button button = rig.Control<Button>(KeyboardDriving.BrakeName);

        rig.Down(KeyCode.Space);
        Assert.True(rig.Level.Manager.mb_IsBreak);
        Assert.True(button.IsPointerDown); // the button looks pressed, as under a finger
        Assert.Equal(0f, rig.Throttle.Value); // the brake press drops the throttle

        // Holding the key for a second keeps the brake on without any click, because a click
        // belongs to the release.
        rig.Run(1f);
        Assert.True(rig.Level.Manager.mb_IsBreak);
        Assert.Equal(0, rig.ClicksOf(KeyboardDriving.BrakeName));

        rig.Up(KeyCode.Space);
        Assert.False(rig.Level.Manager.mb_IsBreak);
        Assert.False(button.IsPointerDown);
        Assert.Equal(1, rig.ClicksOf(KeyboardDriving.BrakeName)); // released over the button: its click, once
    }

    [Fact]
    public void H_holds_the_horn_so_a_horn_zone_entered_while_it_sounds_pays()
    {
        HornCheckScript horn = rig.Control<HornCheckScript>(KeyboardDriving.HornName);
        rig.Down(KeyCode.H, 10);
        Assert.True(horn.isHornClick);
        Assert.Equal(0, rig.Level.Manager.mi_XPPoint);

        // The horn is already sounding when the zone opens. The 250 points must therefore come
        // from the hold itself in the next frames, not from a new press.
        rig.Level.Manager.OnResetHornBool(true);
        rig.Step(5);
        Assert.Equal(250, rig.Level.Manager.mi_XPPoint);

        rig.Up(KeyCode.H);
        Assert.False(horn.isHornClick);
        Assert.Equal(1, rig.ClicksOf(KeyboardDriving.HornName));
        Assert.Equal(250, rig.Level.Manager.mi_XPPoint); // the click after the held reward pays nothing more
    }

    [Theory]
    [InlineData(KeyCode.LeftArrow, -1f)]
    [InlineData(KeyCode.RightArrow, 1f)]
    public void An_arrow_swipes_the_direction_slider_to_its_end_and_it_springs_back(KeyCode key, float end)
    {
        // Unlike the throttle, the direction slider does not move at a rate: the arrow puts it at
        // its end, and SwipeDirection keeps the sign for as long as the key is held.
        rig.Down(key, 5);
        Assert.Equal(end, rig.Direction.Value);
        Assert.Equal(MathF.Sign(end), rig.Keys.SwipeDirection);

        // the other arrow while one is held: one finger, nothing changes
        KeyCode other = key == KeyCode.LeftArrow ? KeyCode.RightArrow : KeyCode.LeftArrow;
        rig.Down(other, 2);
        Assert.Equal(end, rig.Direction.Value);
        rig.Up(other);

        rig.Up(key);
        Assert.Equal(0f, rig.Direction.Value);
        Assert.Equal(0, rig.Keys.SwipeDirection);
    }

    [Fact]
    public void A_swipe_throws_the_armed_switch_the_way_a_drag_does()
    {
        var track = new TrackChangeHandler { _CurrentTrack = new GameObject("TrackA").Transform, _NewTrack = new GameObject("TrackB").Transform };
        // The switch is armed by hand: the manager gets a list with one handler and Right as the
        // awaited direction. A swipe the other way must leave both untouched.
        rig.Level.Manager._scrTrackChangeHandlerInOrder = [new GameObject("Switch1").AddComponent(track)];
        rig.Level.Manager.mDirectionToChange = eDIRECTION_TO_CHANGE.Right;
        rig.Tap(KeyCode.LeftArrow); // the wrong way: nothing
        Assert.Equal(eDIRECTION_TO_CHANGE.Right, rig.Level.Manager.mDirectionToChange);

        Assert.False(track.IsThrown);

        rig.Tap(KeyCode.RightArrow);
        Assert.True(track.IsThrown);
        // Throwing the switch also clears the awaited direction, which disarms it.
        Assert.Equal(eDIRECTION_TO_CHANGE.None, rig.Level.Manager.mDirectionToChange);
        Assert.Equal(0f, rig.Direction.Value);
    }

    [Theory]
    [InlineData(KeyCode.C, KeyboardDriving.CameraName)]
    [InlineData(KeyCode.P, KeyboardDriving.PauseName)]
    [InlineData(KeyCode.L, KeyboardDriving.LightName)]
    public void A_tap_key_presses_its_button_down_with_the_key_and_clicks_when_it_comes_up(KeyCode key, string name)
    {
        Button button = rig.Control<Button>(name);
        // The button looks pressed for three frames, but its page hears nothing until the key
        // comes up.
        rig.Down(key, 3);
        Assert.True(button.IsPointerDown);
        Assert.Equal(0, rig.ClicksOf(name));

        rig.Up(key);
        Assert.False(button.IsPointerDown);
        Assert.Equal(1, rig.ClicksOf(name));
        // The list holds clicks of every name, so this also proves that the key reached no other
        // button.
        Assert.Single(rig.Clicks);
    }

    [Fact]
    public void The_tap_keys_do_what_their_buttons_do()
    {
        int view = rig.Level.Manager.iCameraCurrentView;
        rig.Tap(KeyCode.C);
        Assert.NotEqual(view, rig.Level.Manager.iCameraCurrentView);

        // The light key is a toggle: the first tap turns the lights on and the second turns them
        // off.
        rig.Tap(KeyCode.L);
        Assert.True(rig.Level.Manager.isLightsOn);
        rig.Tap(KeyCode.L);
        Assert.False(rig.Level.Manager.isLightsOn);

        rig.Tap(KeyCode.P);
        Assert.Equal(eGAME_STATE.Station, LevelRig.State); // the pause is on its way, the HUD has gone
        // The pause is not immediate. The state is Station at first and becomes Pause within this
        // second.
        rig.Run(1f);
        Assert.Equal(eGAME_STATE.Pause, LevelRig.State);
        Assert.False(rig.Hud.Enabled);
    }

    /// <summary>
    /// The driving keys, with both alternatives for raising and lowering the throttle. A new
    /// driving key has to be added here to be covered by the two theories that use this list.
    /// </summary>
    public static TheoryData<KeyCode> AllKeys => new()
    {
        KeyCode.UpArrow, KeyCode.W, KeyCode.DownArrow, KeyCode.S, KeyCode.Space, KeyCode.H,
        KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.C, KeyCode.P, KeyCode.L,
    };

    [Theory]
    [MemberData(nameof(AllKeys))]
    public void Keys_do_nothing_while_the_hud_is_hidden(KeyCode key)
    {
        // The throttle starts in the middle so that a key could move it either way. At 0, a
        // lowering key that wrongly worked would go unnoticed.
        rig.Throttle.Value = 0.5f;
        rig.Hud.Enabled = false;
        // One frame lets the level take in the new throttle and the hidden HUD, so the snapshot
        // holds a settled state.
        rig.Step();
        Snapshot before = Snapshot.Of(rig);

        // 20 frames are a third of a second, enough to move the throttle by about 0.22 if the key
        // got through.
        rig.Down(key, 20);
        rig.Up(key, 2);

        Assert.Equal(before, Snapshot.Of(rig));
        Assert.Empty(rig.Clicks);
    }

    [Theory]
    [MemberData(nameof(AllKeys))]
    public void Keys_do_nothing_while_something_drawn_over_the_hud_catches_the_touches(KeyCode key)
    {
        rig.Throttle.Value = 0.5f;
        Canvas cover = UiFactory.Canvas("Cover", 100);
        // The panel is half transparent, so the HUD can still be seen through it. What counts is
        // that it catches touches, not that it hides anything.
        UiFactory.Panel(cover.Transform, "CoverPanel", new Color(0f, 0f, 0f, 0.5f));
        rig.Step();
        Snapshot before = Snapshot.Of(rig);

        rig.Down(key, 20);
        rig.Up(key, 2);
        Assert.Equal(before, Snapshot.Of(rig));
        Assert.Empty(rig.Clicks);

        // the same cover letting touches through: the key works again
        cover.GameObject.AddComponent(new CanvasGroup { BlocksRaycasts = false });
        rig.Down(key, 20);
        // Compared while the key is still down, because brake, horn and direction return to rest
        // on release. For the tap keys the difference at this point is the pressed button, which
        // Snapshot counts.
        Assert.NotEqual(before, Snapshot.Of(rig));
        rig.Up(key, 2);
    }

    [Theory]
    [InlineData(KeyCode.L, KeyboardDriving.LightName)]
    [InlineData(KeyCode.H, KeyboardDriving.HornName)]
    [InlineData(KeyCode.Space, KeyboardDriving.BrakeName)]
    [InlineData(KeyCode.W, KeyboardDriving.ThrottleName)]
    [InlineData(KeyCode.RightArrow, KeyboardDriving.DirectionName)]
    public void Keys_do_nothing_on_a_control_that_is_not_interactable(KeyCode key, string name)
    {
        // Selectable covers the buttons and the sliders alike, so one theory can switch off either
        // kind.
        rig.Control<Selectable>(name).Interactable = false;
        rig.Step();
        Snapshot before = Snapshot.Of(rig);

        rig.Down(key, 20);
        // Checked before the release, since a control that springs back would hide a wrong
        // reaction afterwards.
        Assert.Equal(before, Snapshot.Of(rig));
        Assert.False(rig.Control<Selectable>(name).IsPointerDown);
        rig.Up(key, 2);
        Assert.Empty(rig.Clicks);
    }

    [Fact]
    public void A_control_hidden_while_its_key_is_held_gets_its_release_but_no_click()
    {
        HornCheckScript horn = rig.Control<HornCheckScript>(KeyboardDriving.HornName);
        rig.Down(KeyCode.H, 3);
        Assert.True(horn.isHornClick);

        rig.Hud.Enabled = false; // a popup took the HUD away
        // The key comes up when its control can no longer be touched. The release must still
        // arrive, or the horn would stay on, but a click needs a control that can be reached.
        rig.Up(KeyCode.H);
        Assert.False(horn.isHornClick);
        Assert.Empty(rig.Clicks);
    }

    [Fact]
    public void Switching_the_keyboard_off_lets_go_of_everything_it_holds()
    {
        HornCheckScript horn = rig.Control<HornCheckScript>(KeyboardDriving.HornName);
        // The first two keys are only queued. The arrow's Down runs the frames, so all three are
        // held together.
        InputSystem.InjectKeyDown(KeyCode.H);
        InputSystem.InjectKeyDown(KeyCode.Space);
        rig.Down(KeyCode.LeftArrow, 2);
        Assert.True(horn.isHornClick);
        Assert.True(rig.Level.Manager.mb_IsBreak);
        Assert.Equal(-1f, rig.Direction.Value);

        // No frame is stepped between this line and the checks, so turning the component off must
        // release everything at once.
        rig.Keys.Enabled = false;
        Assert.False(horn.isHornClick);
        Assert.False(rig.Level.Manager.mb_IsBreak);
        Assert.Equal(0f, rig.Direction.Value);
        Assert.Empty(rig.Clicks); // let go as a cancelled touch: no clicks
    }

    [Fact]
    public void Only_one_keyboard_drives_the_hud()
    {
        int drivers = 0;
        foreach (Component c in rig.Hud.GameObject.Components)
        {
            // Matching by type name also finds a class of the same name from another namespace on
            // the HUD. Disabled ones do not count, since they drive nothing.
            if (c is Behaviour { Enabled: true } b && b.GetType().Name == nameof(KeyboardDriving))
            {
                drivers++;
            }
        }

        foreach (Component c in rig.Object.Components)
        {
            if (c is KeyboardDriving { Enabled: true })
            {
                drivers++;
            }
        }

        Assert.Equal(1, drivers);
        Assert.Same(rig.Object, DesktopModule.Attach()); // a second attach to the same scene adds nothing
    }

    [Fact]
    public void Keys_leave_the_controls_alone_while_a_text_field_has_the_keyboard()
    {
        Canvas c = UiFactory.Canvas("Dialog", 50);
        InputField field = UiFactory.InputField(c.Transform, "Name", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 50f), "name");
        // The selected field owns the keyboard, so typing a "w" or an "l" into it must not move
        // the throttle or switch the lights.
        EventSystem.Current!.SetSelectedGameObject(field.GameObject);
        rig.Down(KeyCode.W, 30);
        Assert.Equal(0f, rig.Throttle.Value);
        rig.Up(KeyCode.W);
        rig.Tap(KeyCode.L);
        Assert.False(rig.Level.Manager.isLightsOn);
    }

    [Fact]
    public void Held_keys_allocate_nothing_per_frame()
    {
        rig.Level.Manager.OnResetHornBool(false);
        InputSystem.InjectKeyDown(KeyCode.W);
        InputSystem.InjectKeyDown(KeyCode.H);
        InputSystem.InjectKeyDown(KeyCode.C);
        rig.Down(KeyCode.LeftArrow, 3);
        // Back to the bottom, so the throttle has its whole travel ahead and keeps changing during
        // the measured steps.
        rig.Throttle.Value = 0f;
        // A few unmeasured rounds get one-time costs, such as compiling the methods, out of the
        // way before the count starts.
        for (int i = 0; i < 10; i++)
        {
            rig.Keys.Step();
        }

        // This counter covers the current thread only, so work on other threads does not disturb
        // it. The steps are called directly, which keeps the rest of the frame out of the
        // measurement.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            rig.Keys.Step();
            rig.Help.Step();
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.True(rig.Throttle.Value > 0f); // the throttle path ran
    }

    /// <summary>What the keys can change.</summary>
    private readonly record struct Snapshot(float Throttle, float Direction, bool Brake, bool Horn, bool Lights, int View, eGAME_STATE State, int Pressed)
    {
        /// <summary>
        /// A record struct compares field by field, so Assert.Equal on two snapshots checks
        /// everything in one go, with the float values exact.
        /// </summary>
        public static Snapshot Of(DesktopRig rig)
        {
            int pressed = 0;
            // Only buttons are counted as pressed. The two sliders are covered by their values.
            foreach (string name in new[] { KeyboardDriving.BrakeName, KeyboardDriving.HornName, KeyboardDriving.CameraName, KeyboardDriving.PauseName, KeyboardDriving.LightName })
            {
                if (rig.Control<Selectable>(name).IsPointerDown)
                {
                    pressed++;
                }
            }

            return new Snapshot(
                rig.Throttle.Value,
                rig.Direction.Value,
                rig.Level.Manager.mb_IsBreak,
                rig.Control<HornCheckScript>(KeyboardDriving.HornName).isHornClick,
                rig.Level.Manager.isLightsOn,
                rig.Level.Manager.iCameraCurrentView,
                LevelRig.State,
                pressed);
        }
    }
}
