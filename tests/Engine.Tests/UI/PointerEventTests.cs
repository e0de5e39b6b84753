/*
 * Checks how presses, releases, hovering and drags reach UI controls, without opening a window.
 * The constructor builds a fresh 1280 by 720 virtual screen; a test then places controls, injects
 * touches and steps frames by hand. Injected input is only queued, so nothing is delivered until a
 * frame runs. Outcomes are read from the static log that Recorder components fill, or from click
 * counts and button state. World, input and log are shared statics, so the class joins the "World"
 * collection, which keeps its tests from running in parallel with others there.
 */
using System.Numerics;
using Engine.Input;
using Engine.Scene;
using Engine.UI;

namespace Engine.Tests.UI;

[Collection("World")]
public class PointerEventTests
{
    /// <summary>
    /// Middle of the 1280 by 720 virtual screen, so a control placed at Vector2.Zero under a root
    /// canvas lies beneath it. It must change together with the default size in UiWorld.Reset.
    /// </summary>
    private static readonly Vector2 Centre = new(640f, 360f);

    /// <summary>
    /// xUnit makes a new instance for each test, so this runs before each one. UiWorld.Reset does
    /// not touch the static log, hence the separate Clear.
    /// </summary>
    public PointerEventTests()
    {
        UiWorld.Reset();
        Recorder.Log.Clear();
    }

    /// <summary>
    /// Adds a Recorder to a box centred on its parent. The object's name becomes the prefix of its
    /// log entries, so controls in one test need different names.
    /// </summary>
    private static Image Control(Transform parent, string name, Vector2 pos, float size = 100f)
    {
        Image img = UiWorld.Box(parent, name, pos, new Vector2(size, size));
        img.GameObject.AddComponent<Recorder>();
        return img;
    }

    [Fact]
    public void A_tap_gives_down_up_and_click_in_that_order()
    {
        Canvas c = UiWorld.Canvas();
        Control(c.Transform, "Play", Vector2.Zero);
        // The tap is spread over two frames, the press in the first and the release in the second.
        // The finger is gone after the release, so the exit comes last.
        InputSystem.InjectTap(Centre);
        UiWorld.Frame();
        Assert.Equal(new[] { "Play:enter", "Play:down" }, Recorder.Log);
        UiWorld.Frame();
        Assert.Equal(new[] { "Play:enter", "Play:down", "Play:up", "Play:click", "Play:exit" }, Recorder.Log);
    }

    [Fact]
    public void A_press_on_a_child_without_handlers_bubbles_to_the_parent()
    {
        Canvas c = UiWorld.Canvas();
        Image button = Control(c.Transform, "Button", Vector2.Zero, 200f);
        // The icon covers the centre of the button and has no Recorder, so the tap lands on it and
        // only its parent can answer.
        UiWorld.Box(button.Transform, "Icon", Vector2.Zero, new Vector2(50f, 50f));
        UiWorld.Tap(Centre);
        Assert.Contains("Button:down", Recorder.Log);
        Assert.Contains("Button:click", Recorder.Log);
    }

    [Fact]
    public void A_disabled_handler_is_skipped_and_the_press_goes_further_up()
    {
        Canvas c = UiWorld.Canvas();
        Image outer = Control(c.Transform, "Outer", Vector2.Zero, 300f);
        Image inner = Control(outer.Transform, "Inner", Vector2.Zero, 100f);
        // Inner's image still lies in front of Outer at the tapped point; only its handler is off.
        // The exact list below shows that enter and exit pass it over as well.
        inner.GetComponent<Recorder>()!.Enabled = false;
        UiWorld.Tap(Centre);
        Assert.Equal(new[] { "Outer:enter", "Outer:down", "Outer:up", "Outer:click", "Outer:exit" }, Recorder.Log);
    }

    [Fact]
    public void Releasing_over_another_control_is_no_click()
    {
        Canvas c = UiWorld.Canvas();
        Control(c.Transform, "A", new Vector2(-200f, 0f));
        Control(c.Transform, "B", new Vector2(200f, 0f));
        InputSystem.InjectTouchDown(new Vector2(440f, 360f));
        UiWorld.Frame();
        // A spans x 390 to 490 and B 790 to 890, so this one move takes the finger from inside A
        // to inside B.
        InputSystem.InjectTouchMove(new Vector2(840f, 360f));
        UiWorld.Frame();
        InputSystem.InjectTouchUp(new Vector2(840f, 360f));
        UiWorld.Frame();
        Assert.Contains("A:down", Recorder.Log);
        Assert.Contains("A:up", Recorder.Log);
        Assert.DoesNotContain("A:click", Recorder.Log);
        Assert.DoesNotContain("B:click", Recorder.Log);
        Assert.DoesNotContain("B:down", Recorder.Log);
        // The filter drops begindrag, drag and enddrag, since each contains "drag". Hover follows
        // the finger in the move frame, but the release goes to A because A took the press.
        Assert.Equal(new[] { "A:enter", "A:down", "A:exit", "B:enter", "A:up", "B:exit" }, Recorder.Log.Where(s => !s.Contains("drag")));
    }

    [Fact]
    public void A_cancelled_touch_is_released_without_a_click()
    {
        Canvas c = UiWorld.Canvas();
        Control(c.Transform, "Play", Vector2.Zero);
        InputSystem.InjectTouchDown(Centre);
        UiWorld.Frame();
        // The finger is still over Play, where a normal release would click. The up must still
        // arrive, or the control would be left pressed.
        InputSystem.InjectTouchCancel();
        UiWorld.Frame();
        Assert.Contains("Play:up", Recorder.Log);
        Assert.DoesNotContain("Play:click", Recorder.Log);
    }

    [Fact]
    public void Dragging_starts_past_the_threshold_and_reports_each_move()
    {
        Canvas c = UiWorld.Canvas();
        Image pad = Control(c.Transform, "Pad", Vector2.Zero, 400f);
        InputSystem.InjectTouchDown(Centre);
        UiWorld.Frame();
        // Three pixels stay below the drag threshold, so no drag may begin yet.
        InputSystem.InjectTouchMove(Centre + new Vector2(3f, 0f));
        UiWorld.Frame();
        Assert.DoesNotContain("Pad:begindrag", Recorder.Log);
        InputSystem.InjectTouchMove(Centre + new Vector2(20f, 5f));
        UiWorld.Frame();
        InputSystem.InjectTouchMove(Centre + new Vector2(40f, 5f));
        UiWorld.Frame();
        InputSystem.InjectTouchUp(Centre + new Vector2(40f, 5f));
        UiWorld.Frame();
        Assert.Equal(1, Recorder.Log.Count(s => s == "Pad:begindrag"));
        Assert.Equal(2, Recorder.Log.Count(s => s == "Pad:drag"));
        // Each delta runs from the previous position, not from the press: (20,5) - (3,0) = (17,5),
        // then (40,5) - (20,5) = (20,0). The release at an unchanged position adds no entry.
        Assert.Equal(new[] { new Vector2(17f, 5f), new Vector2(20f, 0f) }, pad.GetComponent<Recorder>()!.Drags);
        Assert.Contains("Pad:enddrag", Recorder.Log);

        // still released over the pad: a click too
        Assert.Contains("Pad:click", Recorder.Log);
    }

    [Fact]
    public void Button_clicks_only_when_interactable_and_catches_the_press_either_way()
    {
        Canvas c = UiWorld.Canvas();
        Image back = Control(c.Transform, "Back", Vector2.Zero, 400f);
        Button b = UiFactory.Button(back.Transform, "Play", "PLAY", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 80f), Engine.Render.Color.Green);
        int clicks = 0;
        b.OnClick.AddListener(() => clicks++);

        UiWorld.Tap(b.GameObject);
        Assert.Equal(1, clicks);

        // A button that is not interactable still takes the press, so its parent Back hears
        // nothing.
        b.Interactable = false;
        Recorder.Log.Clear();
        UiWorld.Tap(b.GameObject);
        Assert.Equal(1, clicks);
        Assert.DoesNotContain("Back:down", Recorder.Log);
        Assert.DoesNotContain("Back:click", Recorder.Log);

        b.Interactable = true;
        // Disabling the component is different: the button no longer counts as a handler and the
        // press bubbles to Back.
        b.Enabled = false;
        UiWorld.Tap(b.GameObject);
        Assert.Equal(1, clicks);
        Assert.Contains("Back:click", Recorder.Log);
    }

    [Fact]
    public void Button_tints_its_image_while_pressed_and_when_disabled()
    {
        Canvas c = UiWorld.Canvas();
        Button b = UiFactory.Button(c.Transform, "Horn", null, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 100f), Engine.Render.Color.White);
        Graphic g = b.TargetGraphic!;
        Assert.Equal(ColorBlock.Default.Normal, g.StateTint);
        InputSystem.InjectTouchDown(Centre);
        UiWorld.Frame();
        Assert.Equal(SelectionState.Pressed, b.CurrentState);
        Assert.Equal(ColorBlock.Default.Pressed, g.StateTint);
        InputSystem.InjectTouchUp(Centre);
        UiWorld.Frame();
        Assert.Equal(ColorBlock.Default.Normal, g.StateTint);
        // No frame runs before the check, so the setter itself has to apply the tint.
        b.Interactable = false;
        Assert.Equal(ColorBlock.Default.Disabled, g.StateTint);
    }

    [Fact]
    public void Two_fingers_press_two_buttons_at_once()
    {
        Canvas c = UiWorld.Canvas();
        Button left = UiFactory.Button(c.Transform, "Left", null, new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(100f, 100f), Engine.Render.Color.White);
        Button right = UiFactory.Button(c.Transform, "Right", null, new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(100f, 100f), Engine.Render.Color.White);
        int l = 0;
        int r = 0;
        left.OnClick.AddListener(() => l++);
        right.OnClick.AddListener(() => r++);
        // Both presses are queued for the same frame, and the finger ids 0 and 1 keep them apart
        // until each release finds its own button.
        InputSystem.InjectTouchDown(UiQuery.ScreenCenterOf(left.GameObject)!.Value, 0);
        InputSystem.InjectTouchDown(UiQuery.ScreenCenterOf(right.GameObject)!.Value, 1);
        UiWorld.Frame();
        Assert.True(left.IsPointerDown && right.IsPointerDown);
        InputSystem.InjectTouchUp(UiQuery.ScreenCenterOf(left.GameObject)!.Value, 0);
        InputSystem.InjectTouchUp(UiQuery.ScreenCenterOf(right.GameObject)!.Value, 1);
        UiWorld.Frame();
        Assert.Equal(1, l);
        Assert.Equal(1, r);
    }

    [Fact]
    public void A_press_over_the_ui_is_reported_so_the_3d_view_can_leave_it()
    {
        Canvas c = UiWorld.Canvas();
        Control(c.Transform, "Brake", Vector2.Zero);
        InputSystem.InjectTouchDown(Centre);
        // Finger 3 lands outside Brake, which spans 590 to 690 by 310 to 410. Empty canvas area
        // does not count as being over the UI.
        InputSystem.InjectTouchDown(new Vector2(10f, 10f), 3);
        UiWorld.Frame();
        Assert.True(EventSystem.Current!.IsPointerOverGameObject(0));
        Assert.False(EventSystem.Current.IsPointerOverGameObject(3));
    }

    [Fact]
    public void Screen_centre_query_finds_shown_controls_only()
    {
        Canvas c = UiWorld.Canvas();
        Image box = UiWorld.Box(c.Transform, "Sound", new Vector2(100f, 50f), new Vector2(80f, 40f));
        // Canvas y points up and screen y down: 640 + 100 = 740 and 360 - 50 = 310.
        Assert.Equal(new Vector2(740f, 310f), UiQuery.ScreenCenterOf(box.GameObject));

        // Each state is put back before the next is tried, so each null has a single cause.
        box.GameObject.SetActive(false);
        Assert.Null(UiQuery.ScreenCenterOf(box.GameObject));
        box.GameObject.SetActive(true);

        c.Enabled = false;
        Assert.Null(UiQuery.ScreenCenterOf(box.GameObject));
        c.Enabled = true;

        box.Transform.LocalScale = Vector3.Zero;
        Assert.Null(UiQuery.ScreenCenterOf(box.GameObject));
        box.Transform.LocalScale = Vector3.One;

        // Puts the centre at x = 640 + 2000 = 2640, beyond the 1280 wide screen.
        box.RectTransform.AnchoredPosition = new Vector2(2000f, 0f);
        Assert.Null(UiQuery.ScreenCenterOf(box.GameObject));

        var loose = new GameObject("NotUi");
        Assert.Null(UiQuery.ScreenCenterOf(loose));
    }
}
