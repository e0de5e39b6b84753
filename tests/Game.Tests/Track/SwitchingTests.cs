/*
 * Tests how a swipe on the direction slider throws the next track switch, and where that sends a
 * train. A test builds a TrackFork, wraps it in a handler, lists the handlers in the manager in
 * driving order and ends the tour; setting mDirectionToChange then opens a swipe window. A
 * matching swipe throws the handler at mi_DirectionChangeArrayVal, moves that index on and closes
 * the window by setting the direction back to None.
 */
using System.Numerics;
using Engine.Input;
using Engine.Physics.Rail;
using Engine.Scene;
using Engine.UI;
using Game.Tests.Level;
using RaptorRails.Core;
using RaptorRails.Train.Switching;

namespace Game.Tests.Track;

[Collection("World")]
public sealed class SwitchingTests : IDisposable
{
    private readonly LevelRig rig = new();

    public void Dispose() => rig.Dispose();

    private RaptorRails.Level.GamePlayManager M => rig.Manager;

    private Slider DirectionSlider => GameObject.FindIncludingInactive("DirectionChangeSlider")!.GetComponent<Slider>()!;

    private TrackChangeHandler Handler(TrackFork fork)
    {
        // The current track is the branch that starts open and the new track the one that set-up
        // closes. Exchanging them would turn every open or closed assertion round.
        var h = new GameObject("TrackChange").AddComponent(new TrackChangeHandler
        {
            _CurrentTrack = fork.StraightObject.Transform,
            _NewTrack = fork.CurveObject.Transform,
        });
        return h;
    }

    private void Swipe(float value)
    {
        // Negative values swipe left and positive ones right. One step lets the value be seen, and
        // the return to 0 with a second step ends the swipe, so that it cannot run into the next
        // one.
        DirectionSlider.Value = value;
        rig.Step();
        DirectionSlider.Value = 0f;
        rig.Step();
    }

    [Fact]
    public void Set_up_closes_the_new_branch_and_a_throw_swaps_the_guides_for_good()
    {
        var fork = new TrackFork();
        TrackChangeHandler h = Handler(fork);
        rig.Step();
        Assert.Equal([true, true, true], TrackFork.Guides(fork.StraightObject));
        Assert.Equal([false, false, false], TrackFork.Guides(fork.CurveObject));
        Assert.True(fork.Straight.IsOpen);
        Assert.False(fork.Curve.IsOpen);

        h.OnChangeTrackClick();
        Assert.Equal([false, false, false], TrackFork.Guides(fork.StraightObject));
        Assert.Equal([true, true, true], TrackFork.Guides(fork.CurveObject));

        // A second throw must leave the curve open; the handler does not toggle back.
        h.OnChangeTrackClick();
        Assert.True(fork.Curve.IsOpen);
        Assert.False(fork.Straight.IsOpen);
    }

    [Theory]
    [InlineData(eDIRECTION_TO_CHANGE.Left, 0.5f, -0.5f)]
    [InlineData(eDIRECTION_TO_CHANGE.Right, -1f, 1f)]
    public void A_wrong_swipe_changes_nothing_and_the_right_one_afterwards_throws_the_switch(eDIRECTION_TO_CHANGE asked, float wrong, float right)
    {
        var fork = new TrackFork();
        M._scrTrackChangeHandlerInOrder = [Handler(fork)];
        rig.EndTour();

        // the window of a switch whose arrow shows one way and whose swipe is the other (a fake direction)
        M.mDirectionToChange = asked;
        // A wrong swipe leaves the window open with its direction intact, which is why the right
        // swipe below still works without setting it again.
        Swipe(wrong);
        Assert.Equal(asked, M.mDirectionToChange);
        Assert.Equal(0, M.mi_DirectionChangeArrayVal);
        Assert.True(fork.Straight.IsOpen);
        Assert.False(fork.Curve.IsOpen);

        Swipe(right);
        Assert.Equal(eDIRECTION_TO_CHANGE.None, M.mDirectionToChange);
        Assert.Equal(1, M.mi_DirectionChangeArrayVal);
        Assert.False(fork.Straight.IsOpen);
        Assert.True(fork.Curve.IsOpen);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(-0.1f)]
    [InlineData(0.05f)]
    [InlineData(0f)]
    public void A_slider_value_within_a_tenth_of_the_middle_is_no_swipe(float value)
    {
        // The limit itself is excluded: exactly 0.1 either way does not count, for a left window
        // or a right one.
        var fork = new TrackFork();
        M._scrTrackChangeHandlerInOrder = [Handler(fork)];
        rig.EndTour();
        foreach (eDIRECTION_TO_CHANGE d in new[] { eDIRECTION_TO_CHANGE.Left, eDIRECTION_TO_CHANGE.Right })
        {
            M.mDirectionToChange = d;
            Swipe(value);
            Assert.Equal(d, M.mDirectionToChange);
            Assert.Equal(0, M.mi_DirectionChangeArrayVal);
        }

        Assert.True(fork.Straight.IsOpen);
    }

    [Fact]
    public void No_window_no_throw_and_a_window_that_asks_for_no_direction_takes_no_swipe()
    {
        var fork = new TrackFork();
        M._scrTrackChangeHandlerInOrder = [Handler(fork)];
        rig.EndTour();
        Swipe(1f);
        Swipe(-1f);
        M.mDirectionToChange = eDIRECTION_TO_CHANGE.None;
        Swipe(1f);
        Assert.Equal(0, M.mi_DirectionChangeArrayVal);
        Assert.True(fork.Straight.IsOpen);
        Assert.False(fork.Curve.IsOpen);
    }

    [Fact]
    public void A_missed_switch_leaves_the_next_matching_swipe_aimed_at_it()
    {
        var first = new TrackFork("A");
        var second = new TrackFork("B", new Vector3(500f, 0f, 0f));
        M._scrTrackChangeHandlerInOrder = [Handler(first), Handler(second)];
        rig.EndTour();

        M.mDirectionToChange = eDIRECTION_TO_CHANGE.Left;   // the first window opens …
        M.mDirectionToChange = eDIRECTION_TO_CHANGE.None;   // … and closes with no swipe
        M.mDirectionToChange = eDIRECTION_TO_CHANGE.Right;  // the second window
        // The index moves only on a throw, not when a window closes, so it is still 0 here. The
        // swipe meant for the second fork therefore throws the first.
        Swipe(1f);
        Assert.True(first.Curve.IsOpen);
        Assert.False(second.Curve.IsOpen);
        Assert.Equal(1, M.mi_DirectionChangeArrayVal);

        // every switch thrown: a further window takes the swipe but nothing happens
        M.mDirectionToChange = eDIRECTION_TO_CHANGE.Left;
        Swipe(-1f);
        Assert.Equal(2, M.mi_DirectionChangeArrayVal);
        M.mDirectionToChange = eDIRECTION_TO_CHANGE.Left;
        Swipe(-1f);
        // Both handlers are used up and the index equals the array length. A matching swipe now
        // changes nothing, and the direction stays Left instead of being cleared as it is after a
        // throw.
        Assert.Equal(2, M.mi_DirectionChangeArrayVal);
        Assert.Equal(eDIRECTION_TO_CHANGE.Left, M.mDirectionToChange);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_train_takes_the_branch_the_switch_leaves_open(bool swipe)
    {
        var fork = new TrackFork();
        M._scrTrackChangeHandlerInOrder = [Handler(fork)];
        rig.EndTour();
        // The train starts 40 along a trunk of 100, so at 15 per second it reaches the fork after
        // about 4 s. The swipe comes after 1 s, well before that, and the 6 s that follow carry
        // the whole car past it.
        Consist train = fork.Train(40f, 15f);
        M.mDirectionToChange = eDIRECTION_TO_CHANGE.Left;
        rig.Run(1f);
        if (swipe)
        {
            Swipe(-1f);
        }

        rig.Run(6f);
        Assert.True(train.Distance > 80);
        Assert.Same(swipe ? fork.Curve : fork.Straight, train.CurrentPiece);
        // The rear is checked as well as the front, since a car could otherwise be split across
        // two branches.
        foreach (RailCar car in train.Cars)
        {
            Assert.Same(swipe ? fork.Curve : fork.Straight, car.RearPiece);
        }
    }

    [Fact]
    public void A_drag_on_the_slider_is_one_swipe_and_the_slider_springs_back_on_release()
    {
        var fork = new TrackFork();
        M._scrTrackChangeHandlerInOrder = [Handler(fork)];
        Slider slider = DirectionSlider;
        slider.GameObject.AddComponent<TrainDirectionChangeController>();
        rig.EndTour();
        M.mDirectionToChange = eDIRECTION_TO_CHANGE.Right;

        Vector2 c = UiQuery.ScreenCenterOf(slider.GameObject)!.Value;
        InputSystem.InjectTouchDown(c);
        rig.Step();
        InputSystem.InjectTouchMove(c + new Vector2(60f, 0f));
        rig.Step();
        InputSystem.InjectTouchMove(c + new Vector2(180f, 0f));
        rig.Step();
        // The switch is thrown while the finger is still down. The throw closes the window, so the
        // rest of the drag cannot count as a second swipe, and releasing only has to bring the
        // slider back to 0.
        Assert.True(slider.Value > 0.1f);
        Assert.True(fork.Curve.IsOpen);
        Assert.Equal(1, M.mi_DirectionChangeArrayVal);

        InputSystem.InjectTouchUp(c + new Vector2(180f, 0f));
        rig.Step();
        Assert.Equal(0f, slider.Value);
    }
}
