/*
 * Drives the real level selection scene with injected touches and fixed 60 Hz ticks, and reads the
 * dragged object's position to see how the map responds. The constructor opens the Forest levels
 * popup, so each test starts with the map already draggable. Input, clock, preferences and globals
 * are process-wide, which is why Dispose clears them all.
 */
using System.Numerics;
using Engine.Input;
using Engine.Loop;
using Engine.Render;
using Engine.Scene;
using Engine.Store;
using Engine.Timing;
using Engine.UI;
using Game.Tests.Ui;
using RaptorRails.Core;
using RaptorRails.Menus.LevelSelection;
using RaptorRails.UI;

namespace Game.Tests.Menus;

/// <summary>The level map under a finger (the mouse's first button): drag, glide after release, spring-back past the ends.</summary>
[Collection("World")]
public sealed class MapDragTests : IDisposable
{
    public MapDragTests()
    {
        UiWorld.Reset();
        ClickEventManager.ResetForTests();
        Prefs.OpenInMemory();
        GlobalVariables.ResetForTests();
        SceneManager.Register(LevelSelectionScene.Name, LevelSelectionScene.Build);
        SceneManager.LoadScene(LevelSelectionScene.Name);
        // 45 frames are 0.75 s, time for the page to settle before the button is pressed; the 40
        // after it let the popup change finish.
        Frames(45);
        Page.OnButtonClick("ForestTheme");
        Frames(40);
        // A failure here means the setup never reached the levels, so no drag result would mean
        // anything.
        Assert.Equal(e_POPUP_STATE.Levels, Page.mPopUpState);
    }

    private static LevelSelectionHandler Page => LevelSelectionHandler.Instance!;

    /// <summary>
    /// Looked up at each use, so it follows the scene built for the current test.
    /// </summary>
    private static Transform Drag => Page._cameraScr!.dragObj!;

    public void Dispose()
    {
        InputSystem.ClearInjected();
        ClickEventManager.ResetForTests();
        Time.TimeScale = 1f;
        World.Reset();
        FrameLoop.Reset();
        Prefs.Close();
        GlobalVariables.ResetForTests();
    }

    [Fact]
    public void A_finger_moving_right_to_left_moves_the_map_toward_larger_x_and_it_glides_on_slowing_after_release()
    {
        float start = Drag.Position.X;
        var at = new Vector2(1000f, 400f);
        InputSystem.InjectTouchDown(at);
        // The press gets a frame of its own, so the moves that follow are measured from a finger
        // already down.
        Frames(1);
        for (int i = 0; i < 10; i++)
        {
            // Ten steps of 12 carry the finger from x 1000 to 880, one step per frame.
            at.X -= 12f;
            InputSystem.InjectTouchMove(at);
            Frames(1);
        }

        float held = Drag.Position.X;
        Assert.True(held > start + 1f, $"the map moved from {start} only to {held}");

        InputSystem.InjectTouchUp(at);
        Frames(1);
        float x0 = Drag.Position.X;
        Frames(1);
        float x1 = Drag.Position.X;
        Frames(1);
        float x2 = Drag.Position.X;
        Assert.True(x1 > x0 && x2 > x1, "the map glides on after release");
        // Compares two successive frame steps: moving 0.10 and then 0.09 gives 0.9, a glide that
        // loses about a tenth of its speed per frame.
        Assert.InRange((x2 - x1) / (x1 - x0), 0.85f, 0.95f);

        // and the camera follows the map
        Frames(120);
        Assert.InRange(Page._cameraScr!.Transform.Position.X, Drag.Position.X - 0.5f, Drag.Position.X + 0.5f);
    }

    [Fact]
    public void A_drag_starting_in_the_top_tenth_of_the_screen_does_not_move_the_map()
    {
        float start = Drag.Position.X;
        // Same horizontal drag as in the test above; only the starting height differs, so the
        // height alone must decide the outcome.
        var at = new Vector2(1000f, 30f);
        InputSystem.InjectTouchDown(at);
        Frames(1);
        for (int i = 0; i < 10; i++)
        {
            at.X -= 12f;
            InputSystem.InjectTouchMove(at);
            Frames(1);
        }

        InputSystem.InjectTouchUp(at);
        Frames(10);
        Assert.Equal(start, Drag.Position.X, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Past_either_end_the_map_springs_back_to_the_limit(bool right)
    {
        LevelSelectionCamera cam = Page._cameraScr!;
        float limit = right ? cam.RightLimit : cam.LeftLimit;
        // Places the map 4 units beyond the chosen end directly, without a finger, so only the
        // spring acts on it.
        Drag.Position = new Vector3(limit + (right ? 4f : -4f), 1f, Drag.Position.Z);
        Frames(1);
        // The absolute distance lets one check serve both ends.
        float first = MathF.Abs(Drag.Position.X - limit);
        Assert.True(first < 4f, "it starts back at once");
        // With the first frame this gives the spring about 1.5 s to come within 0.05 of the limit.
        Frames(90);
        Assert.InRange(MathF.Abs(Drag.Position.X - limit), 0f, 0.05f);
    }

    private static void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            FrameLoop.Tick(1f / 60f);
        }
    }
}
