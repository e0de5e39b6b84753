/*
 * Drives the UI controls with injected touches, keys and text, then checks their values, events
 * and visual parts: sliders, dropdowns, input fields, filled images and wrapped text. Tests of
 * input build a control on a fresh canvas, inject through the static InputSystem or UiWorld.Tap,
 * and let UiWorld.Frame process it before they assert. The fill and text tests call the geometry
 * and layout methods directly and need no frames. Screen positions have y running down from the
 * top, while anchors and canvas positions have y running up, so many expected numbers are flipped
 * between the two.
 */
using System.Numerics;
using Engine.Input;
using Engine.Scene;
using Engine.UI;
using Color = Engine.Render.Color;

namespace Engine.Tests.UI;

/// <summary>
/// Input, scene and screen are reached through static members, so tests must not overlap. xUnit
/// does not run classes of the same collection in parallel with each other.
/// </summary>
[Collection("World")]
public class ControlTests
{
    private static readonly Vector2 Mid = new(0.5f, 0.5f);

    /// <summary>
    /// xUnit creates a new instance for each test and each theory row, so the reset runs before
    /// every case.
    /// </summary>
    public ControlTests() => UiWorld.Reset();

    /// <summary>
    /// Centred on the screen by Mid and a zero offset, so the track reaches half of its size to
    /// either side of (640, 360). The expected values in the slider tests depend on that.
    /// </summary>
    private static Slider MakeSlider(SliderDirection dir, Vector2 size, float min = 0f, float max = 1f) =>
        UiFactory.Slider(UiWorld.Canvas().Transform, "Throttle", Mid, Vector2.Zero, size, dir, Color.Gray, Color.Green, Color.White, min, max);

    [Fact]
    public void Horizontal_slider_follows_the_press_and_the_drag()
    {
        Slider s = MakeSlider(SliderDirection.LeftToRight, new Vector2(400f, 40f));
        var seen = new List<float>();
        s.OnValueChanged.AddListener(seen.Add);

        // the track runs from x 440 to 840 on a 1280x720 screen
        InputSystem.InjectTouchDown(new Vector2(540f, 360f));
        // Injected input only reaches the slider when a frame runs. The press alone sets the
        // value: (540 - 440) / 400 = 0.25.
        UiWorld.Frame();
        Assert.Equal(0.25f, s.Value, 3);
        InputSystem.InjectTouchMove(new Vector2(740f, 380f));
        UiWorld.Frame();
        Assert.Equal(0.75f, s.Value, 3);
        // Far beyond the right end and still captured by the drag, so the value is held at the
        // maximum instead of the slider losing the pointer.
        InputSystem.InjectTouchMove(new Vector2(2000f, 380f));
        UiWorld.Frame();
        Assert.Equal(1f, s.Value);
        InputSystem.InjectTouchUp(new Vector2(2000f, 380f));
        UiWorld.Frame();
        // One event each for 0.25, 0.75 and 1. The release at the same point changes nothing and
        // so must not add a fourth.
        Assert.Equal(3, seen.Count);

        Assert.Equal(new Vector2(0f, 0f), s.FillRect!.AnchorMin);
        Assert.Equal(new Vector2(1f, 1f), s.FillRect.AnchorMax);
        // Setting the value from code must move the visuals too, with no frame in between: the
        // fill ends at 0.4 of the width and the handle sits at that same fraction.
        s.Value = 0.4f;
        Assert.Equal(0.4f, s.FillRect.AnchorMax.X, 4);
        Assert.Equal(new Vector2(0.4f, 0f), s.HandleRect!.AnchorMin);
    }

    [Fact]
    public void Vertical_throttle_grows_upwards_in_whole_numbers()
    {
        Slider s = MakeSlider(SliderDirection.BottomToTop, new Vector2(60f, 400f), 0f, 100f);
        s.WholeNumbers = true;

        // 160..560 on screen, bottom (560) is 0
        InputSystem.InjectTouchDown(new Vector2(640f, 557f));
        UiWorld.Frame();
        Assert.Equal(1f, s.Value);
        // (560 - 260) / 400 = 0.75 of the range, so 75. The sideways shift to x 650 has no
        // influence on a vertical slider.
        InputSystem.InjectTouchMove(new Vector2(650f, 260f));
        UiWorld.Frame();
        Assert.Equal(75f, s.Value);
        InputSystem.InjectTouchMove(new Vector2(650f, 0f));
        UiWorld.Frame();
        Assert.Equal(100f, s.Value);
        InputSystem.InjectTouchUp(new Vector2(650f, 0f));
        UiWorld.Frame();

        // SliderPoint is the inverse of the press: it turns a value into the screen point to tap.
        // For 30 that is 560 - 0.3 * 400 = 440, and tapping there must give 30 back.
        Vector2 p = UiQuery.SliderPoint(s.GameObject, 30f)!.Value;
        Assert.Equal(440f, p.Y, 2);
        UiWorld.Tap(p);
        Assert.Equal(30f, s.Value);
        Assert.Equal(new Vector2(1f, 0.3f), s.FillRect!.AnchorMax);
    }

    [Fact]
    public void Top_to_bottom_slider_grows_downwards()
    {
        Slider s = MakeSlider(SliderDirection.TopToBottom, new Vector2(60f, 400f));
        // 100 pixels below the top edge at 160, so 100 / 400 = 0.25.
        UiWorld.Tap(new Vector2(640f, 260f));
        Assert.Equal(0.25f, s.Value, 3);
        // Anchors count upwards, so a fill that hangs from the top keeps its maximum at 1 and
        // lowers its minimum to 1 - 0.25 = 0.75.
        Assert.Equal(new Vector2(0f, 0.75f), s.FillRect!.AnchorMin);
        Assert.Equal(new Vector2(1f, 1f), s.FillRect.AnchorMax);
    }

    [Fact]
    public void Slider_that_is_not_interactable_ignores_presses()
    {
        Slider s = MakeSlider(SliderDirection.LeftToRight, new Vector2(400f, 40f));
        s.Interactable = false;
        // On an interactable slider this tap would give (800 - 440) / 400 = 0.9, so a value of 0
        // shows the press was dropped.
        UiWorld.Tap(new Vector2(800f, 360f));
        Assert.Equal(0f, s.Value);
    }

    /// <summary>
    /// The first two rows go past either end and are clamped. The third has min above max: 4 must
    /// still be accepted, so the limits have to work in either order.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 15f, 10f)]
    [InlineData(0f, 10f, -3f, 0f)]
    [InlineData(10f, 0f, 4f, 4f)]
    public void Slider_value_stays_within_its_range(float min, float max, float set, float expected)
    {
        Slider s = MakeSlider(SliderDirection.LeftToRight, new Vector2(400f, 40f), min, max);
        s.Value = set;
        Assert.Equal(expected, s.Value);
        // NaN fails every ordered comparison and can slip through a plain clamp. The slider has to
        // keep its previous value.
        s.Value = float.NaN;
        Assert.Equal(expected, s.Value);
    }

    [Fact]
    public void Dropdown_opens_on_a_tap_and_takes_the_tapped_option()
    {
        Canvas c = UiWorld.Canvas();
        Dropdown d = UiFactory.Dropdown(c.Transform, "Language", Mid, new Vector2(0f, 100f), new Vector2(300f, 50f), new[] { "ENGLISH", "FRENCH", "GERMAN" });
        // Collects the event arguments, so the test can show that opening the list reports nothing
        // and choosing reports the index once.
        var chosen = new List<int>();
        d.OnValueChanged.AddListener(chosen.Add);
        Assert.Equal("ENGLISH", d.CaptionText!.Content);

        UiWorld.Tap(d.GameObject);
        Assert.True(d.IsExpanded);
        // Options are found by object name, built as "Item", the zero-based index and the caption.
        // Renaming them in the dropdown breaks this lookup.
        GameObject item = GameObject.Find("Item 2: GERMAN")!;
        Assert.NotNull(item);

        // the list opens just below the control
        Rect own = d.GetComponent<Image>()!.ScreenRect;
        Rect first = UiQuery.ScreenRectOf(GameObject.Find("Item 0: ENGLISH")!)!.Value;
        // Screen y runs down, so YMax is the bottom edge of the control and must meet the top edge
        // of the first item.
        Assert.Equal(own.YMax, first.Y, 2);

        UiWorld.Tap(item);
        Assert.False(d.IsExpanded);
        Assert.Equal(2, d.Value);
        Assert.Equal("GERMAN", d.CaptionText.Content);
        Assert.Equal(new[] { 2 }, chosen);
        // The list must no longer be found once an option is taken, or a later lookup by name
        // could return a stale one.
        Assert.Null(GameObject.Find("Dropdown List"));
    }

    [Fact]
    public void A_tap_outside_an_open_dropdown_closes_it_without_choosing()
    {
        Canvas c = UiWorld.Canvas();
        Button behind = UiFactory.Button(c.Transform, "Behind", null, new Vector2(0f, 0f), new Vector2(10f, 10f), new Vector2(100f, 100f), Color.White);
        int pressed = 0;
        behind.OnClick.AddListener(() => pressed++);
        Dropdown d = UiFactory.Dropdown(c.Transform, "Choice", Mid, Vector2.Zero, new Vector2(300f, 50f), new[] { "A", "B" });
        UiWorld.Tap(d.GameObject);
        Assert.True(d.IsExpanded);
        // The button lies in the lower left corner, away from the list. The tap that closes the
        // list is used up by doing so, which is why the button's counter stays at 0.
        UiWorld.Tap(behind.GameObject);
        Assert.False(d.IsExpanded);
        Assert.Equal(0, pressed);
        Assert.Equal(0, d.Value);
    }

    [Fact]
    public void Dropdown_value_is_kept_within_the_options()
    {
        Canvas c = UiWorld.Canvas();
        Dropdown d = UiFactory.Dropdown(c.Transform, "Choice", Mid, Vector2.Zero, new Vector2(300f, 50f), new[] { "A", "B" });
        // Two options allow indexes 0 and 1, so 7 is pulled down to 1, the last one.
        d.Value = 7;
        Assert.Equal(1, d.Value);
        // With no options left there is no valid index. The value falls back to 0 and the caption
        // is emptied rather than showing the old choice.
        d.ClearOptions();
        Assert.Equal(0, d.Value);
        Assert.Equal(string.Empty, d.CaptionText!.Content);
    }

    [Fact]
    public void Input_field_takes_typing_after_a_tap_and_reports_the_end_of_the_edit()
    {
        Canvas c = UiWorld.Canvas();
        InputField f = UiFactory.InputField(c.Transform, "Name", Mid, Vector2.Zero, new Vector2(400f, 60f), "Your name");
        var ends = new List<string>();
        f.OnEndEdit.AddListener(ends.Add);
        Assert.True(f.Placeholder!.Enabled);

        // Typed before the field has focus, so it must be discarded and not held back until the
        // tap.
        InputSystem.InjectText("ignored");
        UiWorld.Frame();
        Assert.Equal(string.Empty, f.Text);

        UiWorld.Tap(f.GameObject);
        Assert.True(f.IsFocused);
        InputSystem.InjectText("Rex");
        UiWorld.Frame();
        Assert.Equal("Rex", f.Text);
        Assert.Equal("Rex", f.TextComponent!.Content);
        Assert.False(f.Placeholder.Enabled);
        // The caret stands after the last typed character: three letters, index 3. Without focus
        // the index is -1, as checked at the end.
        Assert.Equal(3, f.TextComponent.CaretIndex);

        InputSystem.InjectKey(KeyCode.Backspace);
        UiWorld.Frame(2);
        Assert.Equal("Re", f.Text);
        // Home moves the caret to index 0, so the next text goes in front: "T-" + "Re". Without it
        // the result would be "ReT-".
        InputSystem.InjectKey(KeyCode.Home);
        UiWorld.Frame(2);
        InputSystem.InjectText("T-");
        UiWorld.Frame();
        Assert.Equal("T-Re", f.Text);

        InputSystem.InjectKey(KeyCode.Return);
        UiWorld.Frame(2);
        Assert.False(f.IsFocused);
        // The end of the edit is reported once, with the final text, and not for each keystroke.
        Assert.Equal(new[] { "T-Re" }, ends);
        Assert.Equal(-1, f.TextComponent.CaretIndex);
    }

    [Fact]
    public void Input_field_keeps_to_its_character_limit_and_one_line()
    {
        Canvas c = UiWorld.Canvas();
        InputField f = UiFactory.InputField(c.Transform, "Code", Mid, Vector2.Zero, new Vector2(400f, 60f), "");
        f.CharacterLimit = 4;
        // The line break becomes a space first, giving "ab cdef", and the limit of 4 then leaves
        // "ab c". The limit holds for text set from code as well as for typing.
        f.Text = "ab\ncdef";
        Assert.Equal("ab c", f.Text);
        UiWorld.Tap(f.GameObject);
        InputSystem.InjectText("xyz");
        UiWorld.Frame();
        Assert.Equal("ab c", f.Text);
    }

    [Fact]
    public void Escape_restores_the_text_and_a_press_elsewhere_ends_the_edit()
    {
        Canvas c = UiWorld.Canvas();
        InputField f = UiFactory.InputField(c.Transform, "Name", Mid, new Vector2(0f, 200f), new Vector2(400f, 60f), "");
        f.Text = "Old";
        var ends = new List<string>();
        f.OnEndEdit.AddListener(ends.Add);
        UiWorld.Tap(f.GameObject);
        InputSystem.InjectText("er");
        UiWorld.Frame();
        // Back cancels: "Older" returns to "Old", the text from before this edit. The edit still
        // counts as ended, so listeners receive "Old".
        InputSystem.InjectBack();
        UiWorld.Frame(2);
        Assert.Equal("Old", f.Text);
        Assert.False(f.IsFocused);

        UiWorld.Tap(f.GameObject);
        InputSystem.InjectText("!");
        UiWorld.Frame();
        // The field spans y 130 to 190, so this point is well outside it. Unlike Back, a press
        // elsewhere keeps what was typed.
        UiWorld.Tap(new Vector2(640f, 600f));
        Assert.False(f.IsFocused);
        Assert.Equal(new[] { "Old", "Old!" }, ends);
        Assert.Null(EventSystem.Current!.SelectedObject);
    }

    /// <summary>
    /// Expected values are the left, top, right and bottom of the visible part as fractions.
    /// Horizontal origin 0 fills from the left and 1 from the right; vertical origin 0 keeps 0.75
    /// to 1 and origin 1 keeps 0 to 0.25. Amounts outside 0 to 1 are clamped: 7 shows everything
    /// and -1 leaves a box of zero width.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 0f, 0f, 0.25f, 1f)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 0.75f, 0f, 1f, 1f)]
    [InlineData(FillMethod.Vertical, 0, 0.25f, 0f, 0.75f, 1f, 1f)]
    [InlineData(FillMethod.Vertical, 1, 0.25f, 0f, 0f, 1f, 0.25f)]
    [InlineData(FillMethod.Horizontal, 0, 7f, 0f, 0f, 1f, 1f)]
    [InlineData(FillMethod.Horizontal, 0, -1f, 0f, 0f, 0f, 1f)]
    public void Fill_amount_shows_the_right_part(FillMethod method, int origin, float amount, float u0, float v0, float u1, float v1)
    {
        Canvas c = UiWorld.Canvas();
        Image img = UiWorld.Box(c.Transform, "Bar", Vector2.Zero, new Vector2(100f, 100f));
        img.Type = ImageType.Filled;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillAmount = amount;
        Assert.Equal((u0, v0, u1, v1), img.FillBox());
    }

    [Fact]
    public void Fill_amount_has_no_effect_on_a_simple_image()
    {
        Canvas c = UiWorld.Canvas();
        Image img = UiWorld.Box(c.Transform, "Bar", Vector2.Zero, new Vector2(100f, 100f));
        // The amount is stored on an image whose type was not set to Filled, so the box must stay
        // whole.
        img.FillAmount = 0.3f;
        Assert.Equal((0f, 0f, 1f, 1f), img.FillBox());
    }

    [Theory]
    [InlineData(1f, 0f, 1f)]
    [InlineData(0.5f, 0f, 0.5f)]
    [InlineData(0.25f, 0f, 0.25f)]
    // a rounded rectangle gives up (4 - π) r² at its corners: 1 - 0.8584 * 400 / 20000
    [InlineData(1f, 20f, 0.98283f)]
    public void Radial_fill_covers_its_share_of_the_shape(float amount, float radius, float share)
    {
        var content = new Rect(0, 0, 200, 100);
        // The caller owns the buffer and Build writes into it, returning how many points it used.
        // Only the first n entries are meaningful.
        Span<Vector2> pts = new Vector2[RadialFill.MaxPoints];
        int n = RadialFill.Build(content, amount, 2, true, radius, pts);
        float area = 0f;
        // The points form a fan around the first one, so each neighbouring pair makes a triangle
        // with it. Half the absolute cross product is its area, whichever way the points wind.
        for (int i = 1; i < n - 1; i++)
        {
            Vector2 a = pts[i] - pts[0];
            Vector2 b = pts[i + 1] - pts[0];
            area += 0.5f * MathF.Abs((a.X * b.Y) - (a.Y * b.X));
        }

        // The tolerance is 200 of 20000 units. The rounded corners remove about 343, so a shape
        // that ignored the radius would still be caught.
        Assert.Equal(share * 200f * 100f, area, 0.01f * 200f * 100f);
    }

    [Fact]
    public void Radial_fill_from_the_top_clockwise_starts_into_the_upper_right()
    {
        var content = new Rect(0, 0, 100, 100);
        Span<Vector2> pts = new Vector2[RadialFill.MaxPoints];
        int n = RadialFill.Build(content, 0.25f, 2, true, 0f, pts);
        for (int i = 1; i < n; i++)
        {
            // The centre is (50, 50) and y runs down, so the upper right quarter has x of at least
            // 50 and y of at most 50. The 0.01 slack absorbs rounding in the trigonometry.
            Assert.True(pts[i].X >= 49.99f && pts[i].Y <= 50.01f, $"point {pts[i]}");
        }

        // Nothing to fill yields no points at all, not a degenerate sliver.
        Assert.Equal(0, RadialFill.Build(content, 0f, 2, true, 0f, pts));
    }

    [Fact]
    public void Text_wraps_at_spaces_and_inside_long_words()
    {
        Canvas c = UiWorld.Canvas();
        Text t = UiFactory.Label(c.Transform, "Message", "aaaa aaaa", 10, Color.White);

        // an 'a' is 5.6 units at size 10: four fit in 24 units, five do not
        t.EnsureLayout(24f);
        Assert.Equal(2, t.LineCount);
        Assert.Equal(4, t.LineLength(0));
        // The second line starts at 5, not 4: the space at index 4 is where the break falls and
        // belongs to neither line.
        Assert.Equal(5, t.LineStart(1));

        // Ten letters without a space are split by width into 4, 4 and 2.
        t.Content = "aaaaaaaaaa";
        t.EnsureLayout(24f);
        Assert.Equal(3, t.LineCount);

        t.Content = "one\ntwo";
        t.EnsureLayout(1000f);
        Assert.Equal(2, t.LineCount);

        // With overflow the width no longer breaks lines, so the single line is as wide as the
        // text prefers to be, far beyond the 24 units offered.
        t.HorizontalOverflow = HorizontalWrapMode.Overflow;
        t.Content = "aaaa aaaa";
        t.EnsureLayout(24f);
        Assert.Equal(1, t.LineCount);
        Assert.Equal(t.PreferredWidth, t.LineWidth(0), 3);
    }

    [Fact]
    public void Text_alignment_places_its_lines()
    {
        Canvas c = UiWorld.Canvas();
        Text t = UiFactory.Label(c.Transform, "Speed", "aa", 10, Color.White, TextAnchor.LowerRight);
        // Lines must be laid out before their origins can be asked for.
        t.EnsureLayout(100f);
        Vector2 o = t.LineOrigin(0, 100f, 50f);
        // Two letters are 2 * 5.6 = 11.2 wide, so a right-aligned line starts at 88.8. The line is
        // 12 high and its origin lies 1 below its top: 50 - 12 + 1 = 39.
        Assert.Equal(100f - 11.2f, o.X, 3);
        Assert.Equal(50f - 12f + 1f, o.Y, 3);
        t.Alignment = TextAnchor.MiddleCenter;
        o = t.LineOrigin(0, 100f, 50f);
        Assert.Equal((100f - 11.2f) / 2f, o.X, 3);
        Assert.Equal(((50f - 12f) / 2f) + 1f, o.Y, 3);
    }

    [Fact]
    public void Ui_colour_and_fade_reach_the_tween_interfaces()
    {
        Canvas c = UiWorld.Canvas();
        Image img = UiWorld.Box(c.Transform, "Glow", Vector2.Zero, new Vector2(10f, 10f));
        Engine.Tween.IColorTarget target = img;
        // Set through the interface as a Vector4 and read back as the image's own Color, so the
        // component order must match: x, y, z, w to red, green, blue, alpha.
        target.Color = new Vector4(1f, 0.5f, 0.25f, 0.5f);
        Assert.Equal(new Color(1f, 0.5f, 0.25f, 0.5f), img.Color);
        target.Alpha = 0.2f;
        Assert.Equal(0.2f, img.Color.A);
    }
}
