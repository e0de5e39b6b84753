/*
 * Checks the three arrows above a switch: which one is lit, how the lit one differs from the idle
 * ones, and how it blinks. Window builds a trigger volume with its arrows and indicator, and the
 * tests then step the rig and compare materials, positions and colours. The last test also feeds
 * the volume's expected swipe to the manager, tying the arrow display to what the switch accepts.
 */
using System.Numerics;
using Engine.Render;
using Engine.Scene;
using Game.Tests.Level;
using RaptorRails.Core;
using RaptorRails.Train.Switching;
using RaptorRails.Train.Triggers;
using Color = Engine.Render.Color;

namespace Game.Tests.Track;

/// <summary>
/// Classes in the same xUnit collection do not run in parallel, which matters because the level and
/// its scene are reached through static members.
/// </summary>
[Collection("World")]
public sealed class SwitchIndicatorTests : IDisposable
{
    private static readonly Color Blink1 = new(0f, 1f, 0f, 1f);
    private static readonly Color Blink2 = new(1f, 1f, 1f, 1f);

    private readonly LevelRig rig = new();
    private readonly Material[] red = [new Material("Red0"), new Material("Red1"), new Material("Red2")];
    private readonly Material[] green = [new Material("Green0"), new Material("Green1"), new Material("Green2")];

    public void Dispose() => rig.Dispose();

    private (TrackChangerIndicator Indicator, MeshRenderer[] Arrows) Window(eTRIGGER_STATE kind, eDIRECTION_TO_CHANGE shown, eDIRECTION_TO_CHANGE swipe)
    {
        var volume = new GameObject("DirectionChangeEnable");
        // When the shown and swiped directions differ, the volume is marked as having a fake
        // direction: mDirection drives the arrow and mFakeDirection holds the swipe to make. The
        // properties go on before the indicator, so they are present whenever it first looks for
        // them.
        volume.AddComponent(new TriggerPropertiesForTrain
        {
            mTriggerState = kind,
            mDirection = shown,
            mb_IsFakeDirectionAvalaiable = swipe != shown,
            mFakeDirection = swipe,
        });
        var arrows = new MeshRenderer[3];
        var transforms = new Transform?[3];
        for (int i = 0; i < 3; i++)
        {
            var a = new GameObject("Arrow" + i, volume.Transform);
            a.Transform.LocalPosition = new Vector3(0.5f, 2f + i, 0.3f);
            arrows[i] = a.AddComponent<MeshRenderer>();
            transforms[i] = a.Transform;
        }

        TrackChangerIndicator ind = volume.AddComponent(new TrackChangerIndicator
        {
            _PathIndicator = transforms,
            _RedMaterial = red,
            _GreenMaterial = green,
            _color1 = Blink1,
            _color2 = Blink2,
        });
        return (ind, arrows);
    }

    /// <summary>
    /// Arrow 0 is straight on, 1 is left and 2 is right. In the first row the branch is left and
    /// the swipe right, and arrow 1 must light, following the branch.
    /// </summary>
    [Theory]
    [InlineData(eDIRECTION_TO_CHANGE.Left, eDIRECTION_TO_CHANGE.Right, 1)]
    [InlineData(eDIRECTION_TO_CHANGE.Right, eDIRECTION_TO_CHANGE.Right, 2)]
    [InlineData(eDIRECTION_TO_CHANGE.Right, eDIRECTION_TO_CHANGE.Left, 2)]
    [InlineData(eDIRECTION_TO_CHANGE.None, eDIRECTION_TO_CHANGE.None, 0)]
    public void The_lit_arrow_shows_the_branch_not_the_swipe_and_blinks_on_its_own_material(eDIRECTION_TO_CHANGE shown, eDIRECTION_TO_CHANGE swipe, int lit)
    {
        var (ind, arrows) = Window(eTRIGGER_STATE.DirectionChangeEnable, shown, swipe);
        rig.Step();
        Assert.Equal(lit, ind.LitArrow);
        for (int i = 0; i < 3; i++)
        {
            if (i == lit)
            {
                Assert.NotSame(green[i], arrows[i].SharedMaterial); // its own copy of the green one
                Assert.Same(ind._MaterialForEnabled, arrows[i].SharedMaterial);
                Assert.Equal(new Vector3(-0.2f, 2f + i, 0.3f), arrows[i].Transform.LocalPosition);
            }
            else
            {
                Assert.Same(red[i], arrows[i].SharedMaterial);
                Assert.Equal(new Vector3(0.5f, 2f + i, 0.3f), arrows[i].Transform.LocalPosition);
            }
        }

        // The colour holds at 0.45 s, has changed by 0.55 s and has changed again by 1.05 s, which
        // fits a flip every half second. The checks keep 0.05 s clear of each flip.
        Color start = ind._MaterialForEnabled!.Color;
        rig.Run(0.45f);
        Assert.Equal(start, ind._MaterialForEnabled.Color);
        rig.Run(0.1f);
        Assert.Equal(Blink2, ind._MaterialForEnabled.Color);
        rig.Run(0.5f);
        Assert.Equal(Blink1, ind._MaterialForEnabled.Color);
        // This has to be checked while the copy shows Blink1. Blink2 is white as well, so half a
        // second earlier a blink written to the shared material would go unnoticed.
        Assert.Equal(Color.White, green[lit].Color); // the shared material never blinks
    }

    [Fact]
    public void A_volume_of_another_kind_shows_every_arrow_idle()
    {
        // The direction is a real one, so only the kind of volume can be what keeps the arrows
        // idle.
        var (ind, arrows) = Window(eTRIGGER_STATE.DirectionChangeDisable, eDIRECTION_TO_CHANGE.Left, eDIRECTION_TO_CHANGE.Left);
        rig.Run(1f);
        Assert.Equal(-1, ind.LitArrow);
        Assert.Null(ind._MaterialForEnabled);
        for (int i = 0; i < 3; i++)
        {
            Assert.Same(red[i], arrows[i].SharedMaterial);
        }
    }

    [Fact]
    public void A_window_with_no_direction_lights_the_straight_arrow_and_takes_no_swipe()
    {
        var (ind, _) = Window(eTRIGGER_STATE.DirectionChangeEnable, eDIRECTION_TO_CHANGE.None, eDIRECTION_TO_CHANGE.None);
        var fork = new TrackFork();
        rig.Manager._scrTrackChangeHandlerInOrder =
        [
            new GameObject("TrackChange").AddComponent(new TrackChangeHandler { _CurrentTrack = fork.StraightObject.Transform, _NewTrack = fork.CurveObject.Transform }),
        ];
        rig.EndTour();
        Assert.Equal(0, ind.LitArrow);
        // Setting the direction by hand opens the window as the volume would. Both swipes then go
        // straight to the manager, without the slider, and neither may move the index or throw the
        // fork.
        rig.Manager.mDirectionToChange = ind._script!.ExpectedSwipe;
        rig.Manager.CalculateDirectionChange(eDIRECTION_TO_CHANGE.Left);
        rig.Manager.CalculateDirectionChange(eDIRECTION_TO_CHANGE.Right);
        Assert.Equal(0, rig.Manager.mi_DirectionChangeArrayVal);
        Assert.True(fork.Straight.IsOpen);
    }
}
