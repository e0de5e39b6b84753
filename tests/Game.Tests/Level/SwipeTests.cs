/*
 * Pushes the HUD's direction slider against an armed switch on a rig that holds two switches. The
 * constructor puts both handlers in the manager's ordered array and ends the tour; a test then
 * arms a direction through mDirectionToChange and calls Swipe. The checks read which handler was
 * thrown, whether the armed direction is still set, and where the index mi_DirectionChangeArrayVal
 * stands.
 */
using Engine.Scene;
using RaptorRails.Core;
using RaptorRails.Level;
using RaptorRails.Train.Switching;

namespace Game.Tests.Level;

/// <summary>The swipe check against the armed switch, through the HUD's direction slider.</summary>
[Collection("World")]
public sealed class SwipeTests : IDisposable
{
    private readonly LevelRig rig = new();
    private readonly TrackChangeHandler first;
    private readonly TrackChangeHandler second;

    public SwipeTests()
    {
        first = Switch("Switch1");
        second = Switch("Switch2");
        // The array order decides which switch a swipe throws: index 0 is first, index 1 is
        // second.
        rig.Manager._scrTrackChangeHandlerInOrder = [first, second];
        rig.EndTour();
    }

    public void Dispose() => rig.Dispose();

    private static TrackChangeHandler Switch(string name) =>
        new GameObject(name).AddComponent(new TrackChangeHandler { _CurrentTrack = new GameObject(name + "A").Transform, _NewTrack = new GameObject(name + "B").Transform });

    /// <summary>
    /// The push and the release each get their own step, so the slider is back at zero before
    /// another swipe begins.
    /// </summary>
    private void Swipe(float value)
    {
        rig.Parts.Direction.Value = value;
        rig.Step();
        rig.Parts.Direction.Value = 0f;
        rig.Step();
    }

    [Fact]
    public void A_wrong_swipe_changes_nothing_and_the_right_one_afterwards_throws_the_switch()
    {
        rig.Manager.mDirectionToChange = eDIRECTION_TO_CHANGE.Left;
        Swipe(0.8f);
        Assert.False(first.IsThrown);
        Assert.Equal(eDIRECTION_TO_CHANGE.Left, rig.Manager.mDirectionToChange);
        Swipe(-0.8f);
        Assert.True(first.IsThrown);
        Assert.Equal(eDIRECTION_TO_CHANGE.None, rig.Manager.mDirectionToChange);
        // One throw has moved the index from first to second, and the same swipe must not run on
        // into second.
        Assert.Equal(1, rig.Manager.mi_DirectionChangeArrayVal);
        Assert.False(second.IsThrown);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(-0.1f)]
    [InlineData(0f)]
    public void A_small_push_is_no_swipe(float value)
    {
        // The armed side matches the sign of the push, so only its size can make the swipe fail.
        rig.Manager.mDirectionToChange = value < 0f ? eDIRECTION_TO_CHANGE.Left : eDIRECTION_TO_CHANGE.Right;
        Swipe(value);
        Assert.False(first.IsThrown);
    }

    [Fact]
    public void Without_an_armed_switch_or_past_the_last_one_a_swipe_does_nothing()
    {
        Swipe(0.9f);
        Assert.False(first.IsThrown);

        // With two handlers the valid indexes are 0 and 1, so 2 stands just past the end.
        rig.Manager.mi_DirectionChangeArrayVal = 2;
        rig.Manager.mDirectionToChange = eDIRECTION_TO_CHANGE.Right;
        Swipe(0.9f);
        Assert.Equal(2, rig.Manager.mi_DirectionChangeArrayVal);
        Assert.Equal(eDIRECTION_TO_CHANGE.Right, rig.Manager.mDirectionToChange);
    }

    [Fact]
    public void A_missed_switch_leaves_the_next_swipe_aimed_at_it()
    {
        rig.Manager.mDirectionToChange = eDIRECTION_TO_CHANGE.Right;
        rig.Manager.mDirectionToChange = eDIRECTION_TO_CHANGE.None; // the window closed unswiped
        rig.Manager.mDirectionToChange = eDIRECTION_TO_CHANGE.Left;
        Swipe(-0.9f);
        Assert.True(first.IsThrown);
        Assert.False(second.IsThrown);
    }
}
