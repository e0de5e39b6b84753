/*
 * Pins how DinoMotion turns a transform towards a goal and moves it, with no controller or model
 * involved. Each test resets the shared world, makes a bare object and calls Step or Face
 * directly, so no frame is run. Step returns whether the goal was already within reach and hands
 * back the distance measured before the move.
 */
using System.Numerics;
using Engine.Scene;
using RaptorRails.Dino;

namespace Game.Tests.Dino;

/// <summary>One step of the shared walk: face the goal, measure, move unless already there.</summary>
[Collection("World")]
public sealed class DinoMotionTests
{
    /// <summary>
    /// A goal exactly 0.3 away counts as reached and nothing moves, while 0.31 still does. A step
    /// of 12 over a distance of 10 ends on the goal, not beyond it, yet returns false because
    /// arrival is judged before the move.
    /// </summary>
    [Theory]
    // from the origin towards (0, 0, -z): distance before, step allowed, arrived, where it ends up
    [InlineData(10f, 0.5f, false, 9.5f)]
    [InlineData(10f, 12f, false, 0f)]
    [InlineData(0.31f, 0.05f, false, 0.26f)]
    [InlineData(0.3f, 0.05f, true, 0.3f)]
    [InlineData(0.1f, 1f, true, 0.1f)]
    [InlineData(0f, 1f, true, 0f)]
    [InlineData(5f, 0f, false, 5f)]
    public void Step_table(float distance, float step, bool arrived, float left)
    {
        DinoStage.Reset();
        var t = new GameObject("Dino").Transform;
        var goal = new Vector3(0f, 0f, -distance);
        Assert.Equal(arrived, DinoMotion.Step(t, goal, step, out float measured));
        Assert.Equal(distance, measured, 4);
        Assert.Equal(left, Vector3.Distance(t.Position, goal), 4);
    }

    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(-1f, 0f, 2f)]
    [InlineData(0f, 0f, 1f)]
    [InlineData(3f, 5f, -4f)]
    public void It_turns_about_the_vertical_only(float x, float y, float z)
    {
        DinoStage.Reset();
        var t = new GameObject("Dino").Transform;
        DinoMotion.Face(t, new Vector3(x, y, z));
        Vector3 flat = Vector3.Normalize(new Vector3(x, 0f, z));
        Assert.Equal(1f, Vector3.Dot(t.Forward, flat), 4);
        Assert.Equal(1f, t.Up.Y, 4);
    }

    /// <summary>
    /// There is no horizontal direction to face here, so the old heading must survive while the
    /// move still climbs 1 of the 4 units.
    /// </summary>
    [Fact]
    public void A_goal_straight_above_keeps_the_heading()
    {
        DinoStage.Reset();
        var t = new GameObject("Dino").Transform;
        DinoMotion.Face(t, new Vector3(5f, 0f, 0f));
        DinoMotion.Step(t, t.Position + new Vector3(0f, 4f, 0f), 1f, out float d);
        Assert.Equal(4f, d, 4);
        Assert.Equal(1f, Vector3.Dot(t.Forward, Vector3.UnitX), 4);
        Assert.Equal(1f, t.Position.Y, 4);
    }
}
