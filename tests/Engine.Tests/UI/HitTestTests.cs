/*
 * Checks which object UiRaycaster returns for a screen point when several UI boxes overlap. Nearly
 * all cases stack boxes at the centre of the screen and call Hit, then change one property at a
 * time and call it again. The answer must follow drawing order: canvas sorting order first, then
 * position in the hierarchy. Objects that are hidden, inactive, not raycast targets or in a scene
 * not yet activated are passed over. No frame has to run between a change and the next query,
 * except where a scene is loading.
 */
using System.Numerics;
using Engine.Scene;
using Engine.UI;

namespace Engine.Tests.UI;

[Collection("World")]
public class HitTestTests
{
    /// <summary>
    /// Middle of the 1280x720 screen, where a box with a zero offset is centred.
    /// </summary>
    private static readonly Vector2 Centre = new(640f, 360f);

    public HitTestTests() => UiWorld.Reset();

    private static GameObject? Hit() => UiRaycaster.Raycast(Centre);

    [Fact]
    public void Later_sibling_is_on_top_and_a_child_over_its_parent()
    {
        Canvas c = UiWorld.Canvas();
        Image a = UiWorld.Box(c.Transform, "A", Vector2.Zero, new Vector2(200f, 200f));
        Image b = UiWorld.Box(c.Transform, "B", Vector2.Zero, new Vector2(100f, 100f));
        Assert.Same(b.GameObject, Hit());

        Image child = UiWorld.Box(a.Transform, "AChild", Vector2.Zero, new Vector2(50f, 50f));
        // The child is newer than B but belongs to A, and all of A's subtree lies below its later
        // sibling B.
        Assert.Same(b.GameObject, Hit());
        // Without a parent B is no longer under any canvas, so it cannot be hit and A's child is
        // uncovered.
        b.GameObject.Transform.SetParent(null);
        Assert.Same(child.GameObject, Hit());

        // outside the child but inside its parent
        Assert.Same(a.GameObject, UiRaycaster.Raycast(Centre + new Vector2(80f, 0f)));
        Assert.Null(UiRaycaster.Raycast(Centre + new Vector2(150f, 0f)));
    }

    [Fact]
    public void Higher_sorting_order_wins_whatever_the_creation_order()
    {
        // The higher canvas is made first on purpose, so creation order alone would give the wrong
        // answer.
        Canvas top = UiWorld.Canvas("Top", 5);
        Image t = UiWorld.Box(top.Transform, "T", Vector2.Zero, new Vector2(100f, 100f));
        Canvas low = UiWorld.Canvas("Low", 0);
        UiWorld.Box(low.Transform, "L", Vector2.Zero, new Vector2(100f, 100f));
        Assert.Same(t.GameObject, Hit());

        // equal orders: the canvas made later is on top
        top.SortingOrder = 0;
        Assert.Equal("L", Hit()?.Name);
    }

    [Fact]
    public void Disabled_canvas_and_inactive_objects_are_not_hit()
    {
        Canvas back = UiWorld.Canvas("Back", 0);
        Image under = UiWorld.Box(back.Transform, "Under", Vector2.Zero, new Vector2(300f, 300f));
        Canvas popup = UiWorld.Canvas("Popup", 10);
        Image over = UiWorld.Box(popup.Transform, "Over", Vector2.Zero, new Vector2(300f, 300f));
        Assert.Same(over.GameObject, Hit());

        // Disabling the canvas hides its boxes while they stay active themselves, so the hit falls
        // to the canvas behind.
        popup.Enabled = false;
        Assert.Same(under.GameObject, Hit());

        popup.Enabled = true;
        // The popup canvas is enabled again here, so only the inactive box explains the
        // fall-through.
        over.GameObject.SetActive(false);
        Assert.Same(under.GameObject, Hit());

        back.GameObject.SetActive(false);
        // Over is still inactive and Under now sits below an inactive canvas object, so nothing is
        // left to hit.
        Assert.Null(Hit());
    }

    [Fact]
    public void Raycast_target_off_and_disabled_graphics_let_the_pointer_through()
    {
        Canvas c = UiWorld.Canvas();
        Image under = UiWorld.Box(c.Transform, "Under", Vector2.Zero, new Vector2(300f, 300f));
        Image over = UiWorld.Box(c.Transform, "Over", Vector2.Zero, new Vector2(300f, 300f));
        Text label = UiFactory.Label(c.Transform, "Label", "hello", 30, Engine.Render.Color.Black);
        // Labels are created with the raycast target off, so a caption on top of a button does not
        // take its presses.
        Assert.False(label.RaycastTarget);
        Assert.Same(over.GameObject, Hit());

        over.RaycastTarget = false;
        Assert.Same(under.GameObject, Hit());
        // Turned back on first, so that the next check depends on Enabled alone.
        over.RaycastTarget = true;
        over.Enabled = false;
        Assert.Same(under.GameObject, Hit());
    }

    [Fact]
    public void Transparent_images_still_catch_the_pointer()
    {
        Canvas c = UiWorld.Canvas();
        UiWorld.Box(c.Transform, "Under", Vector2.Zero, new Vector2(300f, 300f));
        Image blocker = UiWorld.Box(c.Transform, "Blocker", Vector2.Zero, new Vector2(300f, 300f));
        // Only visibility changes. A fully transparent image can therefore serve as an invisible
        // shield over what lies behind it.
        blocker.Alpha = 0f;
        Assert.Same(blocker.GameObject, Hit());
    }

    [Fact]
    public void Nested_canvases_hide_their_subtree_or_sort_on_their_own()
    {
        Canvas root = UiWorld.Canvas("Root", 0);
        Image under = UiWorld.Box(root.Transform, "Under", Vector2.Zero, new Vector2(300f, 300f));
        var popupObj = new GameObject("Popup", root.Transform);
        // Stretched over the root, so the box inside the popup is centred on the same point as the
        // others.
        RectTransform.Of(popupObj).Stretch();
        Canvas popup = popupObj.AddComponent<Canvas>();
        // A canvas with another canvas above it is nested. It takes its place in the parent's
        // order until OverrideSorting is set.
        Assert.False(popup.IsRootCanvas);
        Image inPopup = UiWorld.Box(popupObj.Transform, "InPopup", Vector2.Zero, new Vector2(100f, 100f));
        Assert.Same(inPopup.GameObject, Hit());

        popup.Enabled = false;
        Assert.Same(under.GameObject, Hit());

        // an overriding nested canvas draws over a later root canvas with a lower order
        popup.Enabled = true;
        popup.OverrideSorting = true;
        // With its own order of 50 the popup competes directly with root canvases and beats the
        // later one at 10. At 5 it loses, although its parent's order is lower still.
        popup.SortingOrder = 50;
        Canvas later = UiWorld.Canvas("Later", 10);
        UiWorld.Box(later.Transform, "LaterBox", Vector2.Zero, new Vector2(300f, 300f));
        Assert.Same(inPopup.GameObject, Hit());
        popup.SortingOrder = 5;
        Assert.Equal("LaterBox", Hit()?.Name);

        // and still hides with a disabled parent canvas
        popup.SortingOrder = 50;
        root.Enabled = false;
        Assert.Equal("LaterBox", Hit()?.Name);
    }

    [Fact]
    public void Canvas_group_that_does_not_block_raycasts_lets_presses_fall_through()
    {
        Canvas c = UiWorld.Canvas();
        Image under = UiWorld.Box(c.Transform, "Under", Vector2.Zero, new Vector2(300f, 300f));
        Image over = UiWorld.Box(c.Transform, "Over", Vector2.Zero, new Vector2(300f, 300f));
        UiWorld.Box(over.Transform, "OverChild", Vector2.Zero, new Vector2(50f, 50f));
        // The group sits on Over but applies to its whole subtree, so OverChild is passed over as
        // well and the press reaches Under.
        CanvasGroup g = over.GameObject.AddComponent<CanvasGroup>();
        g.BlocksRaycasts = false;
        Assert.Same(under.GameObject, Hit());
    }

    [Fact]
    public void Objects_of_a_scene_still_loading_are_not_hit()
    {
        // The builder creates a canvas of order 100, which would win over the one at the default
        // order if its objects counted already.
        SceneManager.Register("Loading", () =>
        {
            Canvas c = UiWorld.Canvas("Staged", 100);
            UiWorld.Box(c.Transform, "StagedBox", Vector2.Zero, new Vector2(300f, 300f));
        });
        Canvas now = UiWorld.Canvas("Now");
        UiWorld.Box(now.Transform, "NowBox", Vector2.Zero, new Vector2(300f, 300f));
        AsyncOperation op = SceneManager.LoadSceneAsync("Loading");
        // Must be set before the frames run, or the scene could become active and the staged box
        // would be hit.
        op.AllowSceneActivation = false;
        UiWorld.Frame(2);
        // Loading waits at 0.9 until activation is allowed, which shows that the scene is held
        // back and not merely slow to start.
        Assert.Equal(0.9f, op.Progress, 3);
        Assert.Equal("NowBox", Hit()?.Name);
    }
}
