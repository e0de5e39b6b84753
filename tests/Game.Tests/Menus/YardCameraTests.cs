/*
 * Loads the train selection scene in process, injects touches and reads back the local position of
 * the first train's camera anchor. The constructor brings the page to the point where the camera
 * may be turned, Drag feeds one touch from press to release, and Frames advances the loop by
 * sixtieths of a second. Input, world, preferences and globals are static, so the constructor sets
 * them up and Dispose puts them back for the next test.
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
using RaptorRails.Menus.TrainSelection;
using RaptorRails.UI;

namespace Game.Tests.Menus;

/// <summary>The yard camera under a finger: a drag moves the shown train's anchor within its box, only when it starts inside the screen box.</summary>
[Collection("World")]
public sealed class YardCameraTests : IDisposable
{
    public YardCameraTests()
    {
        UiWorld.Reset();
        ClickEventManager.ResetForTests();
        Prefs.OpenInMemory();
        GlobalVariables.ResetForTests();
        SceneManager.RegisterSteps(TrainSelectionScene.Name, TrainSelectionScene.BuildInParts);
        SceneManager.LoadScene(TrainSelectionScene.Name);
        // 180 frames are 3 s of game time, enough for the page to open. The check after it matters
        // most to the edge test, which would otherwise pass merely because rotation was still off.
        Frames(180);
        Assert.True(TrainSelectionHandler.Instance!.mb_IsCameraRotationEnable);
    }

    private static Transform Anchor => TrainSelectionHandler.Instance!._selectionTrainScrs[0].TrainFrontViewCameraPos!;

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
    public void A_sideways_drag_moves_the_anchor_by_a_fiftieth_of_the_pixels_and_an_upward_one_lowers_it_within_the_box()
    {
        Vector3 start = Anchor.LocalPosition;
        // 50 pixels / 50 = 1 unit.
        Drag(new Vector2(640f, 360f), new Vector2(50f, 0f), 1);
        Assert.Equal(start.X + 1f, Anchor.LocalPosition.X, 3);

        // finger up (towards smaller screen y): the anchor goes down, but not below 2
        Drag(new Vector2(640f, 500f), new Vector2(0f, -40f), 10);
        // Ten steps of 40 pixels would lower the anchor by 8 units, so only the limit can leave it
        // at 2.
        Assert.Equal(2f, Anchor.LocalPosition.Y, 3);

        // a long drag stops at the box's side, two units from where the anchor was made
        Drag(new Vector2(400f, 360f), new Vector2(40f, 0f), 15);
        // 15 steps of 40 pixels ask for 12 units, on top of the 1 already moved.
        Assert.Equal(start.X + 2f, Anchor.LocalPosition.X, 3);
        Assert.Equal(start.Z, Anchor.LocalPosition.Z, 3);
    }

    [Theory]
    [InlineData(100f, 360f)]
    [InlineData(1200f, 360f)]
    [InlineData(640f, 40f)]
    [InlineData(640f, 690f)]
    public void A_drag_that_starts_near_an_edge_of_the_screen_does_not_move_the_view(float x, float y)
    {
        Vector3 start = Anchor.LocalPosition;
        // The finger heads towards the middle for 8 x 30 = 240 pixels, 4.8 units if it counted, so
        // it is the starting point that rules the drag out.
        Drag(new Vector2(x, y), new Vector2(x < 640f ? 30f : -30f, 0f), 8);
        Assert.Equal(start, Anchor.LocalPosition);
    }

    private static void Drag(Vector2 from, Vector2 step, int steps)
    {
        // Press, each move and release get frames of their own, so the game sees the drag step by
        // step and not as one jump.
        InputSystem.InjectTouchDown(from);
        Frames(1);
        Vector2 at = from;
        for (int i = 0; i < steps; i++)
        {
            at += step;
            InputSystem.InjectTouchMove(at);
            Frames(1);
        }

        InputSystem.InjectTouchUp(at);
        Frames(2);
    }

    private static void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            FrameLoop.Tick(1f / 60f);
        }
    }
}
