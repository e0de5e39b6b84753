/*
 * Tests how touches are matched to controls, which feedback they give and which names are
 * reported, along with text scaling and the button animations. A test calls Canvas first, then
 * usually Control for each image and Touch last, because the touch component gathers its controls
 * when it is enabled. Down, Up and Tap inject a touch and advance a frame, so results can be read
 * straight after them. Names arrive through the static ClickEventManager and collect in a list,
 * while the back key and bound buttons also reach registered pages.
 */
using System.Numerics;
using Engine.Input;
using Engine.Loop;
using Engine.Render;
using Engine.Scene;
using Engine.Timing;
using Engine.UI;
using RaptorRails.Content.Audio;
using RaptorRails.UI;

namespace Game.Tests.Ui;

/// <summary>
/// The touch component on a small page built here: controls are images on a 1280x720 canvas,
/// pressed through injected touches exactly as a finger would.
/// </summary>
[Collection("World")]
public sealed class TouchButtonTests : IDisposable
{
    private readonly List<string> reported = new();
    /// <summary>
    /// Null until Canvas() has run. Control and Touch read it, so a test has to call Canvas()
    /// before either.
    /// </summary>
    private Canvas canvas = null!;

    public TouchButtonTests()
    {
        UiWorld.Reset();
        ClickEventManager.ResetForTests();
        ClickEventManager.GuiClicked += Reported;
    }

    public void Dispose()
    {
        // The event is static and would otherwise keep calling into this finished instance.
        ClickEventManager.GuiClicked -= Reported;
        ClickEventManager.ResetForTests();
        InputSystem.ClearInjected();
        // One test pauses the game with a time scale of 0, and the text tests change the screen
        // size, so both are put back for whatever runs next.
        Time.TimeScale = 1f;
        World.Reset();
        FrameLoop.Reset();
        Screen.SetSize(1280, 720);
    }

    // ---- which control a touch belongs to --------------------------------------------

    [Fact]
    public void A_tap_on_empty_screen_gives_no_feedback_no_sound_and_no_name()
    {
        Canvas();
        Control("Play", new Vector2(-300, 0));
        GUIClickEvent touch = Touch();

        // The control is centred at x = 640 - 300 = 340 and is 200 wide, covering 240 to 440, so a
        // touch at x = 1200 misses it.
        Tap(new Vector2(1200, 40));

        Assert.Empty(reported);
        Assert.Null(touch._selected);
        Assert.False(touch._selectedTexture!.Enabled);
        Assert.False(touch._audioSource!.IsPlaying);
    }

    [Fact]
    public void A_tap_on_a_control_plays_the_press_sound_shows_the_overlay_then_reports_its_name()
    {
        Canvas();
        Image play = Control("Play", Vector2.Zero);
        GUIClickEvent touch = Touch();

        // The press alone brings the sound and the overlay. The name has to wait for the release,
        // which is why the list is still empty below.
        Down(Centre);
        Assert.True(touch._audioSource!.IsPlaying);
        Assert.True(touch._selectedTexture!.Enabled);
        // The overlay is moved under the pressed control, so it takes that control's place on the
        // page.
        Assert.Same(play.Transform, touch._selectedTexture.Transform.Parent);
        Assert.Equal(new Vector3(0f, 0f, 10f), touch._selectedTexture.Transform.LocalPosition);
        Assert.Empty(reported);

        Up(Centre);
        Assert.Equal(["Play"], reported);
        Assert.False(touch._selectedTexture.Enabled);
        // The release hides the overlay but leaves _selected on the control last resolved.
        Assert.Same(play.GameObject, touch._selected);
    }

    [Fact]
    public void Of_overlapping_controls_the_greatest_world_z_wins()
    {
        Canvas();
        // The winner is created between the other two, so neither "first" nor "last" in the list
        // could pass for the z rule.
        Control("Low", Vector2.Zero, z: 0f);
        Image high = Control("High", Vector2.Zero, z: 5f);
        Control("Middle", Vector2.Zero, z: 2f);
        GUIClickEvent touch = Touch();

        Down(Centre);
        Assert.Same(high.Transform, touch._selectedTexture!.Transform.Parent);
        Up(Centre);
        Assert.Equal(["High"], reported);
    }

    [Fact]
    public void Of_overlapping_controls_at_equal_z_the_earliest_in_the_list_wins()
    {
        // Position and z are the same for both controls, which leaves the list order as the
        // tie-break.
        Canvas();
        Control("First", Vector2.Zero);
        Control("Second", Vector2.Zero);
        Touch();

        Tap(Centre);
        Assert.Equal(["First"], reported);
    }

    [Fact]
    public void A_release_belongs_to_the_control_under_it_not_the_one_pressed()
    {
        Canvas();
        Control("Left", new Vector2(-300, 0));
        Control("Right", new Vector2(300, 0));
        GUIClickEvent touch = Touch();

        // The finger goes down at x = 340 on Left and comes up at x = 940 on Right, and Right
        // alone is named.
        Down(Centre + new Vector2(-300, 0));
        Up(Centre + new Vector2(300, 0));
        Assert.Equal(["Right"], reported);

        // lifted over nothing: the feedback goes and no name is reported
        Down(Centre + new Vector2(-300, 0));
        Assert.True(touch._selectedTexture!.Enabled);
        Up(new Vector2(20, 20));
        Assert.False(touch._selectedTexture.Enabled);
        // The list still holds the one name from the first gesture, so the second one added
        // nothing.
        Assert.Equal(["Right"], reported);
    }

    [Fact]
    public void Two_fingers_lifting_in_one_frame_are_each_resolved_in_touch_order()
    {
        Canvas();
        Control("Left", new Vector2(-300, 0));
        Control("Right", new Vector2(300, 0));
        Touch();

        // Finger 0 is on Right and finger 1 on Left, the reverse of the order in which the
        // controls were made. The expected order can then come from the touches alone.
        InputSystem.InjectTouchDown(Centre + new Vector2(300, 0), 0);
        InputSystem.InjectTouchDown(Centre + new Vector2(-300, 0), 1);
        Frame();
        InputSystem.InjectTouchUp(Centre + new Vector2(300, 0), 0);
        InputSystem.InjectTouchUp(Centre + new Vector2(-300, 0), 1);
        Frame();
        Assert.Equal(["Right", "Left"], reported);
    }

    [Fact]
    public void The_back_key_in_the_frame_a_finger_lifts_is_all_that_is_reported()
    {
        Canvas();
        Control("Play", Vector2.Zero);
        Touch();

        Down(Centre);
        InputSystem.InjectTouchUp(Centre);
        // The finger lifts and the key goes down before the same frame. The key wins, and Play is
        // dropped.
        InputSystem.InjectKeyDown(KeyCode.Escape);
        Frame();
        Assert.Equal(["OstrelBackButton"], reported);
        InputSystem.InjectKeyUp(KeyCode.Escape);
        Frame();
        // Neither the key's release nor the dropped touch produces a late report one frame on.
        Assert.Equal(["OstrelBackButton"], reported);
    }

    [Fact]
    public void A_control_without_touch_effect_is_resolved_but_shows_no_feedback()
    {
        Canvas();
        Image quiet = Control("Quiet", Vector2.Zero);
        quiet.GameObject.Tag = "ButtonWithNoTouchEffect";
        GUIClickEvent touch = Touch(t => t.popupEffect = false);

        // The tag suppresses the overlay, and the scale stays at one. The release is still
        // resolved and reports the name.
        Down(Centre);
        Assert.False(touch._selectedTexture!.Enabled);
        Assert.Equal(Vector3.One, quiet.Transform.LocalScale);
        Up(Centre);
        Assert.Equal(["Quiet"], reported);
    }

    [Fact]
    public void The_popup_effect_shrinks_the_pressed_control_and_any_release_leaves_it_at_the_release_scale()
    {
        Canvas();
        Image ok = Control("Ok", Vector2.Zero);
        GUIClickEvent touch = Touch(t => t.popupEffect = true);

        // With the popup effect the control itself shrinks to 0.2 in x and y, and the overlay
        // stays off.
        Down(Centre);
        Assert.Equal(new Vector3(0.2f, 0.2f, 1f), ok.Transform.LocalScale);
        Assert.False(touch._selectedTexture!.Enabled);
        Assert.Same(ok.GameObject, touch._ref);
        // The finger lifts far from the control, yet the control still goes to 0.001, because _ref
        // remembers which one was pressed. No name is reported, since nothing lies under the
        // release point.
        Up(new Vector2(10, 10));
        Assert.Equal(new Vector3(0.001f, 0.001f, 1f), ok.Transform.LocalScale);
        Assert.Same(ok.GameObject, touch._ref);
        Assert.Empty(reported);
    }

    /// <summary>
    /// Press and release are filtered by separate rules, hence the two flags. The tag Blood and the
    /// name BOARD block the press but not the release, while NotUi does the reverse.
    /// </summary>
    public static TheoryData<string, bool, bool> Filters => new()
    {
        // what is different about the control, whether a press gives feedback, whether a release resolves it
        { "plain", true, true },
        { "tag BG", false, false },
        { "tag Blood", false, true },
        { "named BOARD", false, true },
        { "tag NotUi", true, false },
        { "transparent", false, false },
        { "invisible layer", false, false },
        { "image disabled", false, false },
        { "parent inactive", false, false },
        { "object inactive", false, false },
        { "canvas hidden", false, false },
    };

    [Theory]
    [MemberData(nameof(Filters))]
    public void Press_and_release_filters(string variant, bool pressFeedback, bool released)
    {
        Canvas();
        var panel = new GameObject("Panel", canvas.Transform);
        RectTransform.Of(panel).Stretch();
        // The name is part of the variant and has to be set at creation. The other variants are
        // applied later, in the switch.
        Image c = Control(variant == "named BOARD" ? "BOARD" : "Control", Vector2.Zero, parent: panel.Transform);
        GUIClickEvent touch = Touch();
        // The changes come after Touch() has gathered the controls, so the component has to test
        // them when a touch arrives and cannot rely on what it saw when enabled. "plain" matches
        // no case and is the unchanged reference.
        switch (variant)
        {
            case "tag BG": c.GameObject.Tag = "BG"; break;
            case "tag Blood": c.GameObject.Tag = "Blood"; break;
            case "tag NotUi": c.GameObject.Tag = "NotUi"; break;
            case "transparent": c.Alpha = 0f; break;
            case "invisible layer": c.GameObject.Layer = 31; break;
            case "image disabled": c.Enabled = false; break;
            case "parent inactive": panel.SetActive(false); break;
            case "object inactive": c.GameObject.SetActive(false); break;
            case "canvas hidden": canvas.Enabled = false; break;
        }

        Down(Centre);
        Assert.Equal(pressFeedback, touch._selectedTexture!.Enabled);
        Assert.Equal(pressFeedback, touch._audioSource!.IsPlaying);
        Up(Centre);
        // A control that is filtered out on release gives an empty list, not a blank name.
        Assert.Equal(released ? [c.GameObject.Name] : [], reported);
    }

    [Fact]
    public void Controls_made_after_the_component_was_enabled_wait_for_its_next_enabling()
    {
        Canvas();
        GUIClickEvent touch = Touch();
        // Late is created after Touch(), so it is missing from the gathered list and the first tap
        // finds nothing.
        Control("Late", Vector2.Zero);
        Tap(Centre);
        Assert.Empty(reported);

        // Switching the component off and on gathers the controls again. No frame is needed
        // between enabling it and the tap.
        touch.Enabled = false;
        Frame();
        touch.Enabled = true;
        Tap(Centre);
        Assert.Equal(["Late"], reported);
    }

    [Fact]
    public void The_overlay_is_not_lost_when_the_control_it_sat_on_is_destroyed()
    {
        Canvas();
        Image play = Control("Play", Vector2.Zero);
        GUIClickEvent touch = Touch();
        // The tap leaves the overlay a child of Play, where destroying Play could take it along.
        Tap(Centre);
        GameObject.Destroy(play.GameObject);
        // The frame gives the destruction time to finish before the overlay is checked.
        Frame();
        Assert.False(touch._selectedTexture!.IsDestroyed);
    }

    // ---- the back key reaches the page -----------------------------------------------

    private sealed class Page : Behaviour, IButtonPage
    {
        public readonly List<string> Names = new();

        public void OnButtonClick(string name) => Names.Add(name);

        /// <summary>
        /// Registration follows the enabled state. The page enabled last receives the clicks, and
        /// disabling it hands them back to the page registered before it.
        /// </summary>
        protected override void OnEnable() => ClickEventManager.RegisterPage(this);

        protected override void OnDisable() => ClickEventManager.UnregisterPage(this);
    }

    [Fact]
    public void The_back_key_reaches_the_active_page_as_OstrelBackButton()
    {
        Canvas();
        Touch();
        Page menu = new GameObject("Menu").AddComponent<Page>();
        Page popup = new GameObject("Popup").AddComponent<Page>();

        InputSystem.InjectBack();
        Frame();
        // A second frame shows that one back press reaches the page once and is not repeated.
        Frame();
        Assert.Equal(["OstrelBackButton"], popup.Names);
        // The popup registered after the menu, so the menu hears nothing while the popup is
        // active.
        Assert.Empty(menu.Names);

        // the popup closes: the page under it takes the back key again
        popup.Enabled = false;
        InputSystem.InjectBack();
        Frame();
        Frame();
        Assert.Equal(["OstrelBackButton"], menu.Names);
    }

    [Fact]
    public void A_bound_button_passes_its_name_to_the_page_and_to_the_button_listeners()
    {
        Canvas();
        Image play = Control("Play", Vector2.Zero);
        Button button = play.GameObject.AddComponent<Button>();
        Touch();
        Page page = new GameObject("Menu").AddComponent<Page>();
        var seen = new List<string>();
        void Clicked(IButtonPage p, string n) => seen.Add(n);
        ClickEventManager.ButtonClicked += Clicked;
        try
        {
            // One tap travels two ways: the bound button passes its name to the page and to
            // ButtonClicked, and the touch component reports it through GuiClicked. Each of the
            // three lists must hold the name once.
            ClickEventManager.Bind(button, page);
            Tap(Centre);
        }
        finally
        {
            // This static listener is local to the test, so it is removed here even if the tap
            // throws.
            ClickEventManager.ButtonClicked -= Clicked;
        }

        Assert.Equal(["Play"], page.Names);
        Assert.Equal(["Play"], seen);
        Assert.Equal(["Play"], reported);
    }

    // ---- text scaling ------------------------------------------------------------------

    [Theory]
    [InlineData(1280, 40, 40)]
    [InlineData(2560, 40, 80)]
    [InlineData(1920, 30, 45)]
    [InlineData(1920, 0, 0)]
    [InlineData(1920, 2000, 2000)]
    public void Text_sizes_follow_the_screen_width_on_a_pixel_canvas(int width, int size, int expected)
    {
        // Sizes scale by width / 1280: 40 becomes 80 at 2560, and 30 becomes 45 at 1920. The last
        // two rows are left alone: 0 stays 0, and 2000 stays 2000 where the ratio would give 3000.
        Screen.SetSize(width, 720);
        Canvas(pixels: true);
        Text t = new GameObject("Label", canvas.Transform).AddComponent<Text>();
        // The size is set before Touch() so that the component finds it when it does the scaling.
        t.FontSize = size;
        Touch();
        Frame();
        Assert.Equal(expected, t.FontSize);
    }

    [Fact]
    public void Text_on_a_canvas_that_scales_with_the_screen_keeps_its_size()
    {
        // the canvas already doubles it on a 2560-wide screen; doubling the size too would make it four times larger
        Screen.SetSize(2560, 1440);
        Canvas();
        Text t = new GameObject("Label", canvas.Transform).AddComponent<Text>();
        t.FontSize = 40;
        Touch();
        Frame();
        Assert.Equal(40, t.FontSize);
    }

    // ---- per-control decorations ----------------------------------------------------------

    [Fact]
    public void Button_animation_works_while_the_game_is_paused()
    {
        Canvas();
        Image play = Control("Play", Vector2.Zero);
        ButtonAnimation anim = play.GameObject.AddComponent(new ButtonAnimation { Scalval = new Vector3(1.2f, 1.2f, 1f) });
        Touch();
        // With a time scale of 0, an animation driven by scaled time would stand still and the
        // checks below would fail.
        Time.TimeScale = 0f;

        Down(Centre);
        Frame();
        Assert.True(anim.mb_btnDown);
        // Pressing takes x and y to 0.9 and leaves z at 1.
        Assert.Equal(0.9f, play.Transform.LocalScale.X, 4);
        Assert.Equal(0.9f, play.Transform.LocalScale.Y, 4);
        Assert.Equal(1f, play.Transform.LocalScale.Z, 4);

        Up(Centre);
        Frame();
        Assert.False(anim.mb_btnDown);
        // After the release the control rests at Scalval, 1.2, and not at the scale of 1 it had
        // before the press.
        Assert.Equal(1.2f, play.Transform.LocalScale.X, 4);
        Assert.Equal(1.2f, play.Transform.LocalScale.Y, 4);
    }

    [Fact]
    public void Button_scale_pulse_swings_between_1_and_its_target()
    {
        Canvas();
        Image star = Control("Star", Vector2.Zero);
        star.GameObject.AddComponent(new ButtonScaleAnim { timeForAnim = 0.2f, newChangeValue = 0.1f });
        float min = float.MaxValue, max = float.MinValue;
        // Sixty frames are one second, enough for several swings of 0.2.
        for (int i = 0; i < 60; i++)
        {
            Frame();
            float s = star.Transform.LocalScale.X;
            min = MathF.Min(min, s);
            max = MathF.Max(max, s);
        }

        // The peak is 1 + 0.1 = 1.1. Sampling once a frame can miss the exact turning point, so
        // the range reaches a little below it, and the lower limit is treated likewise.
        Assert.InRange(max, 1.09f, 1.1001f);
        Assert.InRange(min, 0.999f, 1.02f);
    }

    [Fact]
    public void Scale_effect_keeps_one_swing_running_though_it_asks_every_frame()
    {
        Canvas();
        Image gem = Control("Gem", Vector2.Zero);
        gem.GameObject.AddComponent(new ScaleEffect { Is_Scale = true, _val = 1.5f, _time = 0.5f });
        float max = 0f;
        // Forty frames are about 0.67 s, longer than one swing of 0.5, so the peak of 1.5 falls
        // inside the loop.
        for (int i = 0; i < 40; i++)
        {
            Frame();
            max = MathF.Max(max, gem.Transform.LocalScale.X);
            // The tween count is checked in each frame, because a new swing started on top of the
            // running one would show up here before it disturbed the scale.
            Assert.True(Engine.Tween.Tweener.Count(gem.GameObject) <= 1);
        }

        Assert.InRange(max, 1.45f, 1.5001f);
    }

    // ---- helpers ----------------------------------------------------------------------

    private static Vector2 Centre => new(640f, 360f);

    private void Reported(string name) => reported.Add(name);

    /// <summary>
    /// By default the canvas keeps its own scale mode. With pixels set, one canvas unit is one
    /// screen pixel, the mode in which text sizes have to follow the width.
    /// </summary>
    private void Canvas(bool pixels = false)
    {
        var root = new GameObject("Canvas");
        canvas = root.AddComponent<Canvas>();
        if (pixels)
        {
            canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
            canvas.ScaleFactor = 1f;
        }
    }

    /// <summary>A 200x100 control at an offset (canvas units, y up) from the canvas centre.</summary>
    private Image Control(string name, Vector2 offset, float z = 0f, Transform? parent = null)
    {
        // Without a parent the control sits directly on the canvas. The filter test passes a panel
        // so that it can switch off an ancestor.
        var obj = new GameObject(name, parent ?? canvas.Transform);
        Image img = obj.AddComponent<Image>();
        RectTransform.Of(obj).Place(new Vector2(0.5f, 0.5f), offset, new Vector2(200f, 100f));
        // Place takes two-dimensional values, so the position is set again to add z, which the
        // overlap tests depend on. The offset is repeated to keep the control where it was placed.
        obj.Transform.LocalPosition = new Vector3(offset.X, offset.Y, z);
        return img;
    }

    /// <summary>
    /// Creation enables the component, so controls and labels have to exist before this call. The
    /// optional callback is passed on to Create to set options such as popupEffect.
    /// </summary>
    private GUIClickEvent Touch(Action<GUIClickEvent>? configure = null) =>
        GUIClickEvent.Create(canvas.Transform, SoundBank.Shared.ButtonClick, new Color(1f, 1f, 1f, 0.4f), configure);

    private static void Frame() => FrameLoop.Tick(1f / 60f);

    /// <summary>
    /// An injected touch is handled in the next frame, so the helper runs one before it returns.
    /// </summary>
    private static void Down(Vector2 p)
    {
        InputSystem.InjectTouchDown(p);
        Frame();
    }

    private static void Up(Vector2 p)
    {
        InputSystem.InjectTouchUp(p);
        Frame();
    }

    /// <summary>
    /// Press and release fall in two separate frames, as they would with a real finger.
    /// </summary>
    private static void Tap(Vector2 p)
    {
        Down(p);
        Up(p);
    }
}
