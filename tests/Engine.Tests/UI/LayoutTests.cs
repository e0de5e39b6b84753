/*
 * Checks how canvases and RectTransforms turn anchors, pivots, offsets, scale and rotation into
 * screen rectangles, and how images size their pictures. Each test places an object under a canvas
 * and compares its ScreenRect or ScreenCenter with numbers worked out by hand. The canvas is
 * designed for 1280x720, where one unit is one pixel; other sizes multiply units by the scale
 * factor. Canvas y runs up and screen y runs down, so vertical positions are measured from the
 * opposite edge. Results are read right after a change, with no frame in between.
 */
using System.Numerics;
using Engine.Render;
using Engine.Scene;
using Engine.UI;

namespace Engine.Tests.UI;

[Collection("World")]
public class LayoutTests
{
    /// <summary>
    /// Some tests change the static screen size, so each case has to start from a reset world. The
    /// expected numbers of tests that set no size assume 1280x720.
    /// </summary>
    public LayoutTests() => UiWorld.Reset();

    /// <summary>
    /// The factor is the geometric mean of the two ratios. For 1024x768 they are 0.8 and 1.06667,
    /// and the root of their product is 0.92376; for 2560x1080 they are 2 and 1.5, giving the root
    /// of 3.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(640, 360, 0.5f)]
    [InlineData(1024, 768, 0.92376f)]
    [InlineData(2560, 1080, 1.73205f)]
    public void Canvas_scales_with_the_screen_matching_width_and_height_evenly(int w, int h, float expected)
    {
        Canvas c = UiWorld.Canvas();
        Assert.Equal(expected, c.ComputeScaleFactor(w, h), 3);
    }

    /// <summary>
    /// 0 uses the width ratio alone (1024 / 1280 = 0.8) and 1 the height ratio alone (768 / 720 =
    /// 1.06667).
    /// </summary>
    [Theory]
    [InlineData(0f, 1024, 768, 0.8f)]
    [InlineData(1f, 1024, 768, 1.06667f)]
    [InlineData(1f, 2560, 1080, 1.5f)]
    public void Match_setting_picks_width_or_height(float match, int w, int h, float expected)
    {
        Canvas c = UiWorld.Canvas();
        c.MatchWidthOrHeight = match;
        Assert.Equal(expected, c.ComputeScaleFactor(w, h), 3);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    [InlineData(800, 1280)]
    public void Corner_anchored_control_keeps_its_margin_and_size_in_canvas_units(int w, int h)
    {
        Screen.SetSize(w, h);
        Canvas c = UiWorld.Canvas();
        var obj = new GameObject("Pause", c.Transform);
        // Place uses the corner as both anchor and pivot, so the offset of -20 is the gap between
        // the control's own top right corner and that of the screen.
        RectTransform rt = RectTransform.Of(obj).Place(new Vector2(1f, 1f), new Vector2(-20f, -20f), new Vector2(200f, 100f));
        float sf = c.ComputeScaleFactor(w, h);

        Rect r = rt.ScreenRect;
        // The left edge is the 20 margin plus the 200 width in from the right, all scaled. At
        // 1920x1080 that is 1920 - 220 * 1.5 = 1590.
        Assert.Equal(w - (220f * sf), r.X, 2);
        Assert.Equal(20f * sf, r.Y, 2);
        Assert.Equal(200f * sf, r.Width, 2);
        Assert.Equal(100f * sf, r.Height, 2);
    }

    [Fact]
    public void Bottom_bar_stretches_across_the_screen_with_insets_at_1920x1080()
    {
        Screen.SetSize(1920, 1080);
        Canvas c = UiWorld.Canvas();
        var obj = new GameObject("Bar", c.Transform);
        RectTransform rt = RectTransform.Of(obj);
        rt.AnchorMin = new Vector2(0f, 0f);
        rt.AnchorMax = new Vector2(1f, 0f);
        rt.Pivot = new Vector2(0.5f, 0f);
        // Across the stretched axis the size is a difference from the anchored span: 1280 - 40 =
        // 1240 units, or 1860 pixels at scale 1.5. The anchors share one y, so there 60 is the
        // plain height.
        rt.SizeDelta = new Vector2(-40f, 60f);
        rt.AnchoredPosition = new Vector2(0f, 10f);

        Rect r = rt.ScreenRect;
        Assert.Equal(30f, r.X, 3);
        Assert.Equal(1860f, r.Width, 3);
        // Bottom margin 10 * 1.5 = 15 and height 60 * 1.5 = 90 are taken off the screen height,
        // since the top edge is what the rectangle stores.
        Assert.Equal(1080f - 15f - 90f, r.Y, 3);
        Assert.Equal(90f, r.Height, 3);
        // The local rectangle is unscaled and relative to the pivot. With the pivot at the bottom
        // centre, x starts at -620 and y at 0.
        Assert.Equal(new Rect(-620f, 0f, 1240f, 60f), rt.Rect);
    }

    [Fact]
    public void Offsets_set_the_edges_against_stretched_anchors()
    {
        Canvas c = UiWorld.Canvas();
        var obj = new GameObject("Panel", c.Transform);
        // The minimum offset moves the left and bottom edges, the maximum offset the right and top
        // ones; negative values there pull inwards.
        RectTransform rt = RectTransform.Of(obj).Span(Vector2.Zero, Vector2.One, new Vector2(10f, 20f), new Vector2(-30f, -40f));
        Assert.Equal(new Vector2(10f, 20f), rt.OffsetMin);
        Assert.Equal(new Vector2(-30f, -40f), rt.OffsetMax);
        Rect r = rt.ScreenRect;
        // Left 10, top 40, width 1280 - 10 - 30 = 1240 and height 720 - 20 - 40 = 660.
        Assert.Equal(new Rect(10f, 40f, 1240f, 660f), r);
    }

    [Fact]
    public void Pivot_decides_which_point_sits_at_the_anchor()
    {
        Canvas c = UiWorld.Canvas();
        var obj = new GameObject("Box", c.Transform);
        RectTransform rt = RectTransform.Of(obj);
        // Top left pivot: that corner stays on the anchor at the screen centre, and the box
        // extends right and down from it.
        rt.Pivot = new Vector2(0f, 1f);
        rt.SizeDelta = new Vector2(100f, 50f);
        Assert.Equal(new Rect(640f, 360f, 100f, 50f), rt.ScreenRect);
    }

    [Fact]
    public void Anchored_position_is_the_transforms_local_position_so_move_tweens_move_the_ui()
    {
        Canvas c = UiWorld.Canvas();
        var obj = new GameObject("Box", c.Transform);
        RectTransform rt = RectTransform.Of(obj);
        obj.Transform.LocalPosition = new Vector3(10f, 20f, 5f);
        Assert.Equal(new Vector2(10f, 20f), rt.AnchoredPosition);
        rt.AnchoredPosition = new Vector2(-100f, 50f);
        // Position and anchored position are one value in x and y. Writing the anchored one must
        // leave z at 5.
        Assert.Equal(new Vector3(-100f, 50f, 5f), obj.Transform.LocalPosition);

        // y is up in canvas units, so +50 is 50 pixels higher on screen
        Assert.Equal(new Vector2(540f, 310f), rt.ScreenCenter);
    }

    [Fact]
    public void Scale_works_about_the_pivot_and_children_follow()
    {
        Canvas c = UiWorld.Canvas();
        Image parent = UiWorld.Box(c.Transform, "Popup", Vector2.Zero, new Vector2(400f, 200f));
        var child = new GameObject("Inside", parent.Transform);
        RectTransform crt = RectTransform.Of(child).Stretch();
        parent.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);

        // Half of 400x200 is 200x100, still centred on (640, 360), so it starts at 640 - 100 and
        // 360 - 50. The stretched child inherits the scale and covers the same area.
        Assert.Equal(new Rect(540f, 310f, 200f, 100f), parent.ScreenRect);
        Assert.Equal(new Rect(540f, 310f, 200f, 100f), crt.ScreenRect);

        // a corner pivot scales towards that corner
        parent.RectTransform.Pivot = new Vector2(0f, 0f);
        Rect r = parent.ScreenRect;
        Assert.Equal(640f, r.X, 3);
        Assert.Equal(360f - 100f, r.Y, 3);
    }

    [Fact]
    public void Rotation_turns_the_rectangle_and_its_hit_area()
    {
        Canvas c = UiWorld.Canvas();
        Image box = UiWorld.Box(c.Transform, "Needle", Vector2.Zero, new Vector2(200f, 100f));
        // A quarter turn about z swaps the extents, so ScreenRect, the upright box around the
        // result, is 100 wide and 200 high.
        box.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);

        Rect r = box.ScreenRect;
        Assert.Equal(100f, r.Width, 2);
        Assert.Equal(200f, r.Height, 2);
        // 90 below the centre is inside only because of the turn, and 90 to the right is outside
        // for the same reason. Without rotation both answers would be reversed.
        Assert.True(box.ContainsScreenPoint(new Vector2(640f, 360f + 90f)));
        Assert.False(box.ContainsScreenPoint(new Vector2(640f + 90f, 360f)));
        Assert.Same(box, UiRaycaster.RaycastGraphic(new Vector2(640f, 450f)));
    }

    [Fact]
    public void Layout_follows_a_resize()
    {
        Canvas c = UiWorld.Canvas();
        Image box = UiWorld.Box(c.Transform, "Box", new Vector2(100f, 0f), new Vector2(100f, 100f));
        Assert.Equal(new Vector2(740f, 360f), box.RectTransform.ScreenCenter);
        Screen.SetSize(1920, 1080);
        // The existing box follows the new size without being rebuilt: (640 + 100) * 1.5 = 1110
        // and 360 * 1.5 = 540.
        Assert.Equal(new Vector2(1110f, 540f), box.RectTransform.ScreenCenter);
        Assert.Equal(150f, box.ScreenRect.Width, 3);
    }

    [Fact]
    public void Constant_pixel_size_ignores_the_screen()
    {
        Screen.SetSize(1920, 1080);
        Canvas c = UiWorld.Canvas();
        c.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        Image box = UiWorld.Box(c.Transform, "Box", Vector2.Zero, new Vector2(100f, 100f));
        // With a scale of 1 the box keeps 100 pixels around the centre of 1920x1080: 960 - 50 =
        // 910 and 540 - 50 = 490.
        Assert.Equal(new Rect(910f, 490f, 100f, 100f), box.ScreenRect);
    }

    [Fact]
    public void A_canvas_under_a_plain_object_still_covers_the_screen()
    {
        var level = new GameObject("Level7");
        level.Transform.LocalPosition = new Vector3(500f, 0f, 30f);
        Canvas c = UiFactory.Canvas("HUD", 0, level.Transform);
        // A parent without a canvas above it does not make this one nested. As a root it ignores
        // the parent's position of 500 and stays centred on the screen.
        Assert.True(c.IsRootCanvas);
        Image box = UiWorld.Box(c.Transform, "Box", Vector2.Zero, new Vector2(10f, 10f));
        Assert.Equal(new Vector2(640f, 360f), box.RectTransform.ScreenCenter);
    }

    [Fact]
    public void Objects_without_a_rect_fill_their_parent()
    {
        Canvas c = UiWorld.Canvas();
        Image box = UiWorld.Box(c.Transform, "Box", Vector2.Zero, new Vector2(300f, 100f));
        // A plain grouping object has no rectangle of its own. Layout has to pass through it, so
        // the stretched inner object fills the box and not the whole canvas.
        var plain = new GameObject("Group");
        plain.Transform.SetParent(box.Transform, false);
        var inner = new GameObject("Inner", plain.Transform);
        RectTransform irt = inner.AddComponent<RectTransform>();
        irt.Stretch();
        Assert.Equal(box.ScreenRect, irt.ScreenRect);
    }

    [Fact]
    public void Set_native_size_takes_the_sprites_pixels()
    {
        Canvas c = UiWorld.Canvas();
        Image img = UiWorld.Box(c.Transform, "Icon", Vector2.Zero, new Vector2(10f, 10f));
        var tex = new Texture(64, 32, "icons");
        img.Sprite = new Sprite(tex, new Rect(0, 0, 48, 24));
        img.SetNativeSize();
        // The size comes from the sprite's own 48x24 region, not from the 64x32 texture it was cut
        // from.
        Assert.Equal(new Vector2(48f, 24f), img.RectTransform.SizeDelta);
        // A bare texture stands for its full area, so the native size becomes 64x32.
        img.Sprite = tex;
        img.SetNativeSize();
        Assert.Equal(new Vector2(64f, 32f), img.RectTransform.SizeDelta);
    }

    [Fact]
    public void Preserve_aspect_centres_the_picture_inside_the_rectangle()
    {
        Canvas c = UiWorld.Canvas();
        Image img = UiWorld.Box(c.Transform, "Icon", Vector2.Zero, new Vector2(200f, 100f));
        img.Sprite = new Texture(50, 50);
        // Without the aspect setting the square picture is stretched to the whole rectangle.
        Assert.Equal(new Rect(0, 0, 200, 100), img.ContentRect(200, 100));
        img.PreserveAspect = true;
        // The smaller of the two ratios decides: min(200 / 50, 100 / 50) = 2 gives 100x100, and
        // the spare 100 in width is split into 50 on either side. In 100x150 the spare height
        // leaves 25 above and below.
        Assert.Equal(new Rect(50, 0, 100, 100), img.ContentRect(200, 100));
        Assert.Equal(new Rect(0, 25, 100, 100), img.ContentRect(100, 150));
    }
}
