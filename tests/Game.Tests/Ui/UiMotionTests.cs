/*
 * Drives MoveUIBase motions and ButtonAnims groups through the engine's real frame loop and
 * compares positions, scales, colours and canvas states with expected values. A typical test
 * builds an element with Element, which places it before attaching the motion, then triggers a
 * show or a reverse and steps time with Run before asserting. World, FrameLoop, Screen and Time
 * hold static state shared between tests, so the constructor and Dispose reset it around each
 * case. Expected offsets are multiples of U, the world unit converted to canvas coordinates.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Render;
using Engine.Scene;
using Engine.Timing;
using Engine.Tween;
using Engine.UI;
using RaptorRails.UI;

namespace Game.Tests.Ui;

/// <summary>The show and hide motions of UI elements and their groups, stepped frame by frame.</summary>
[Collection("World")]
public sealed class UiMotionTests : IDisposable
{
    private const float U = MoveUIBase.WorldUnit;
    private readonly Canvas canvas;

    /// <summary>
    /// xUnit builds a new instance for each test case, theory rows included, so each starts from an
    /// empty world. The canvas has to be created after World.Reset.
    /// </summary>
    public UiMotionTests()
    {
        World.Reset();
        FrameLoop.Reset();
        Screen.SetSize(1280, 720);
        canvas = new GameObject("Canvas").AddComponent<Canvas>();
    }

    public void Dispose()
    {
        // The pause test leaves the time scale at 0. The value is static, so without this line
        // later tests would start with scaled time standing still.
        Time.TimeScale = 1f;
        World.Reset();
        FrameLoop.Reset();
    }

    /// <summary>
    /// Neither time nor addValue is set here, so the asserts on 1 pin their defaults. The offset is
    /// checked before any frame runs: attaching the motion already moves the element out, and
    /// CallStart only brings it back.
    /// </summary>
    [Fact]
    public void A_left_slide_starts_one_world_unit_left_and_slides_back_over_a_second()
    {
        MoveUIBase m = Element("Panel", new Vector2(100f, 50f), new MoveUIBase { xDir = true, left = true, effectType = EaseType.Linear });
        Assert.Equal(100f - U, m.Transform.LocalPosition.X, 3);
        Assert.Equal(1f, m.time);
        Assert.Equal(1, m.addValue);

        m.CallStart();
        Run(0.5f);
        // Precision 0 compares whole numbers, which leaves room for frame stepping at the halfway
        // point. The later check is strict because 0.5 s + 0.6 s has passed the one-second end.
        Assert.Equal(100f - (U / 2f), m.Transform.LocalPosition.X, 0);
        Run(0.6f);
        Assert.Equal(100f, m.Transform.LocalPosition.X, 3);
        Assert.Equal(50f, m.Transform.LocalPosition.Y, 3);
    }

    [Theory]
    [InlineData(true, false, 1, -1f)] // from the left: back out one unit to the left
    [InlineData(false, false, 1, 1f)] // from the right
    [InlineData(true, false, 3, -1f)] // a 3-unit slide still reverses by one unit only
    public void Reverse_of_a_side_slide_goes_one_unit_past_its_place(bool left, bool vertical, int addValue, float unitsAfter)
    {
        MoveUIBase m = Element("Panel", new Vector2(100f, 50f), new MoveUIBase { xDir = !vertical, left = left, addValue = addValue, time = 0.5f });
        // The start offset scales with addValue but the reverse does not. In the third row the
        // element starts at 100 - 3U, arrives at 100, and reverses to 100 - U.
        Assert.Equal(100f + ((left ? -addValue : addValue) * U), m.Transform.LocalPosition.X, 3);
        m.CallStart();
        Run(0.6f);
        Assert.Equal(100f, m.Transform.LocalPosition.X, 3);
        m.Reverse();
        Run(0.6f);
        Assert.Equal(100f + (unitsAfter * U), m.Transform.LocalPosition.X, 3);
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, -1f)]
    public void Vertical_slides_come_from_above_or_below_and_return_there(bool up, float side)
    {
        // Positive Y is up: with up = true the banner starts at 200 + U, otherwise at 200 - U.
        // Here addValue keeps its default of 1, so the reverse ends exactly where the show began.
        MoveUIBase m = Element("Banner", new Vector2(0f, 200f), new MoveUIBase { yDir = true, up = up, time = 0.4f });
        Assert.Equal(200f + (side * U), m.Transform.LocalPosition.Y, 3);
        m.CallStart();
        Run(0.5f);
        Assert.Equal(200f, m.Transform.LocalPosition.Y, 3);
        m.Reverse();
        Run(0.5f);
        Assert.Equal(200f + (side * U), m.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void ReverseAll_puts_every_element_of_the_group_back_where_the_show_started()
    {
        var popup = new GameObject("Popup", canvas.Transform);
        RectTransform.Of(popup).Stretch();
        MoveUIBase title = Element("Title", new Vector2(0f, 250f), new MoveUIBase { yDir = true, up = true, time = 0.3f }, popup.Transform);
        MoveUIBase ok = Element("Ok", new Vector2(-200f, -100f), new MoveUIBase { xDir = true, left = true, time = 0.3f, delay = 0.1f }, popup.Transform);
        // Both _pos and startPos are in world units: (2, 1) ends at (2U, U), and the reverse
        // returns the card to (-3U, 0).
        MoveUIBase card = Element("Card", Vector2.Zero, new MoveUIBase { moveToPos = true, _pos = new Vector3(2f, 1f, 0f), startPos = new Vector3(-3f, 0f, 0f), time = 0.3f }, popup.Transform);
        var hidden = new GameObject("Hidden", popup.Transform);
        hidden.SetActive(false);
        hidden.AddComponent(new MoveUIBase { scale = true });
        ButtonAnims group = popup.AddComponent<ButtonAnims>();
        // The slide offsets are applied when the motion is attached, so these are the displaced
        // starts, not the resting places. They must be read before CallAllAnims.
        Vector3 titleStart = title.Transform.LocalPosition;
        Vector3 okStart = ok.Transform.LocalPosition;
        Run(0.05f);

        // the inactive element is not part of the group; the rest come in hierarchy order
        Assert.Equal([title, ok, card], group._buttons);

        group.CallAllAnims();
        // Ok is the slowest, with 0.1 s delay plus 0.3 s of slide, so 0.6 s lets all three finish.
        Run(0.6f);
        Assert.Equal(new Vector3(0f, 250f, 0f), title.Transform.LocalPosition);
        Assert.Equal(-200f, ok.Transform.LocalPosition.X, 3);
        Assert.Equal(new Vector3(2f * U, U, 0f), card.Transform.LocalPosition);

        group.ReverseAll();
        Run(0.6f);
        Assert.Equal(titleStart, title.Transform.LocalPosition);
        Assert.Equal(okStart, ok.Transform.LocalPosition);
        Assert.Equal(new Vector3(-3f * U, 0f, 0f), card.Transform.LocalPosition);
    }

    [Fact]
    public void Reverse_of_a_move_to_position_returns_to_its_start_and_still_plays_the_scale_and_fill_reverses()
    {
        var obj = new GameObject("Gauge", canvas.Transform);
        Image img = obj.AddComponent<Image>();
        img.Type = ImageType.Filled;
        MoveUIBase m = obj.AddComponent(new MoveUIBase
        {
            moveToPos = true,
            _pos = new Vector3(1f, 1f, 0f),
            startPos = new Vector3(-1f, 0.5f, 0f),
            scale = true,
            Image_Fill = true,
            _val = 0.75f,
            time = 0.4f,
        });
        // Set after the motion is attached and before CallStart, so the element visibly grows from
        // zero to the 1 asserted below.
        obj.Transform.LocalScale = Vector3.Zero;

        m.CallStart();
        Run(0.5f);
        Assert.Equal(0.75f, img.FillAmount, 3);
        Assert.Equal(1f, obj.Transform.LocalScale.X, 3);
        Assert.Equal(new Vector3(U, U, 0f), obj.Transform.LocalPosition);

        m.Reverse();
        // Position, scale and fill are checked after the same wait, so a reverse that handled only
        // the position would fail here.
        Run(0.6f);
        Assert.Equal(0f, img.FillAmount, 3);
        Assert.Equal(0f, obj.Transform.LocalScale.X, 3);
        Assert.Equal(new Vector3(-U, 0.5f * U, 0f), obj.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 2)]
    public void Edge_moves_go_to_their_value_and_back_to_addValue(bool vertical, int addValue)
    {
        // The element rests at 0, but the reverse does not return there. With _val = -4 and
        // addValue = 3 it goes from 0 to -4U and then to 3U; the other axis stays at 0.
        MoveUIBase m = Element("Edge", Vector2.Zero, new MoveUIBase { LR_Move = !vertical, UD_Move = vertical, _val = -4f, addValue = addValue, time = 0.3f });
        m.CallStart();
        Run(0.4f);
        Assert.Equal(-4f * U, vertical ? m.Transform.LocalPosition.Y : m.Transform.LocalPosition.X, 3);
        m.Reverse();
        Run(0.4f);
        Assert.Equal(addValue * U, vertical ? m.Transform.LocalPosition.Y : m.Transform.LocalPosition.X, 3);
        Assert.Equal(0f, vertical ? m.Transform.LocalPosition.X : m.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void A_fading_text_is_invisible_from_creation_until_it_fades_in_and_out_again()
    {
        var obj = new GameObject("Caption", canvas.Transform);
        Text t = obj.AddComponent<Text>();
        MoveUIBase m = obj.AddComponent(new MoveUIBase { alphaFade = true, IsText = true, _textColor = new Color(1f, 0.8f, 0f, 1f), time = 0.5f });
        Assert.Equal(0f, t.Color.A);
        Assert.Equal(0.8f, t.Color.G);
        // A full second passes without CallStart, twice the fade time, which shows that the fade
        // does not start by itself.
        Run(1f);
        Assert.Equal(0f, t.Color.A);

        m.CallStart();
        Run(0.6f);
        Assert.Equal(1f, t.Color.A, 3);
        m.Reverse();
        Run(0.6f);
        Assert.Equal(0f, t.Color.A, 3);
        Assert.Equal(0.8f, t.Color.G);
    }

    [Fact]
    public void An_image_fades_in_to_its_target_and_back_out_to_the_opacity_it_was_made_with()
    {
        var obj = new GameObject("Shade", canvas.Transform);
        Image img = obj.AddComponent<Image>();
        img.Color = new Color(0f, 0f, 0f, 0.2f);
        MoveUIBase m = obj.AddComponent(new MoveUIBase { alphaFade = true, alphaVal = 0.7f, time = 0.5f });
        // The motion was given no _textColor, so the 0.2 comes from the image's own colour, picked
        // up when the motion was attached.
        Assert.Equal(0.2f, m._textColor.A);
        m.CallStart();
        Run(0.6f);
        Assert.Equal(0.7f, img.Color.A, 3);
        m.Reverse();
        Run(0.6f);
        Assert.Equal(0f, img.Color.A, 3); // the completion receiver sets 0 at the end
    }

    [Fact]
    public void ReverseAll_hides_the_backdrop_at_once_while_the_elements_are_still_moving()
    {
        var popup = new GameObject("Popup", canvas.Transform);
        var black = new GameObject("Black", popup.Transform);
        Image shade = black.AddComponent<Image>();
        // Switched off first, so the later True can only come from the group, which mb_IsOnStart
        // plays without a call to CallAllAnims.
        shade.Enabled = false;
        MoveUIBase ok = Element("Ok", Vector2.Zero, new MoveUIBase { xDir = true, time = 1f }, popup.Transform);
        ButtonAnims group = popup.AddComponent(new ButtonAnims { blackScreen = true, _blackTexture = black, mb_IsOnStart = true });
        Run(0.02f);
        Assert.True(shade.Enabled);
        Run(1.1f);
        group.ReverseAll();
        // No frame runs between ReverseAll and this check, so the backdrop must be switched off
        // inside the call itself.
        Assert.False(shade.Enabled);
        // Only 0.3 s of the one-second reverse has passed, so the tween must still be alive.
        Run(0.3f);
        Assert.True(Tweener.IsTweening(ok.GameObject));
    }

    [Fact]
    public void Show_and_hide_switch_the_popup_canvas_and_hiding_works_while_paused()
    {
        var popup = new GameObject("PausePopUp", canvas.Transform);
        Canvas own = popup.AddComponent<Canvas>();
        own.Enabled = false;
        Element("Resume", Vector2.Zero, new MoveUIBase { popup = true, _val = 0.5f, time = 0.3f }, popup.Transform);
        ButtonAnims group = popup.AddComponent<ButtonAnims>();
        var panels = new List<(string, bool)>();
        void Seen(string n, bool shown) => panels.Add((n, shown));
        // PanelChanged is static: without the removal in the finally block, a failed assert would
        // leave this handler attached for later tests.
        ButtonAnims.PanelChanged += Seen;
        try
        {
            group.Show();
            Assert.True(own.Enabled);
            Run(0.5f);
            // With scaled time stopped, the 0.5 s delay of Hide has to run on unscaled time: the
            // canvas is still on after 0.3 s and off after 0.6 s.
            Time.TimeScale = 0f;
            group.Hide(0.5f);
            Run(0.3f);
            Assert.True(own.Enabled);
            Run(0.3f);
            Assert.False(own.Enabled);
            // Hiding affects only the popup's own canvas, not the parent canvas it sits in.
            Assert.True(canvas.Enabled);
        }
        finally
        {
            ButtonAnims.PanelChanged -= Seen;
        }

        Assert.Equal([("PausePopUp", true), ("PausePopUp", false)], panels);
    }

    [Fact]
    public void Slide_with_reverse_comes_in_and_goes_back_a_second_after_it_arrived()
    {
        MoveUIBase m = Element("Toast", new Vector2(0f, -300f), new MoveUIBase { yDir = true, up = false, time = 0.5f });
        m.CallWithReverse();
        Run(0.6f);
        Assert.Equal(-300f, m.Transform.LocalPosition.Y, 3);
        // This is 1.4 s after the call, just before the reverse begins, so the toast must still be
        // in place.
        Run(0.8f);
        Assert.Equal(-300f, m.Transform.LocalPosition.Y, 3);

        // reverse starts 1.5 s after the call and takes 0.5 s
        Run(0.7f);
        Assert.Equal(-300f - U, m.Transform.LocalPosition.Y, 3);
    }

    /// <summary>
    /// Place must come before AddComponent(motion), because attaching the motion reads the current
    /// position as the resting place and offsets from it. Without a parent the element goes
    /// directly under the test's canvas.
    /// </summary>
    private MoveUIBase Element(string name, Vector2 at, MoveUIBase motion, Transform? parent = null)
    {
        var obj = new GameObject(name, parent ?? canvas.Transform);
        obj.AddComponent<Image>();
        RectTransform.Of(obj).Place(new Vector2(0.5f, 0.5f), at, new Vector2(120f, 60f));
        return obj.AddComponent(motion);
    }

    /// <summary>
    /// Steps whole frames of 1/60 s and rounds up, so a short wait still advances: 0.02 s gives
    /// 1.2, hence two frames. Waits in the tests exceed the motion times to leave a margin for this
    /// stepping.
    /// </summary>
    private static void Run(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds * 60f);
        for (int i = 0; i < frames; i++)
        {
            FrameLoop.Tick(1f / 60f);
        }
    }
}
