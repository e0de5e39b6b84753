/*
 * Checks how the level reacts to its train's speed and to the driving controls: speed text and
 * colour, train sounds, XP ticks, throttle, brake and respawn. The rig's train has no wheels, so a
 * speed written to its motion component holds until the test writes another. Each test sets
 * values, runs frames through the rig, then reads the manager, the HUD texts or the list of played
 * sounds. The test framework builds a new instance for each case, so nothing is carried over in
 * the rig or the list.
 */
using Engine.Audio;
using Engine.Render;
using Engine.UI;
using RaptorRails.Content.Audio;
using RaptorRails.Core;
using RaptorRails.Level;
using RaptorRails.Train.Motion;
using RaptorRails.UI;

namespace Game.Tests.Level;

/// <summary>The speed read-out, the running sounds and the XP tick, against a real (standing) train whose speed the test sets.</summary>
[Collection("World")]
public sealed class ReadoutTests : IDisposable
{
    private readonly LevelRig rig = new(train: LevelRig.StandingTrain());
    private readonly List<string> sounds = new();

    public ReadoutTests()
    {
        // The rig already exists here, because field initialisers run before this body. Sound is
        // set up before the tour ends and the list is emptied after it, so a test sees just the
        // sounds its own frames cause.
        AudioSystem.Initialise(headless: true);
        SoundController.Create(SoundBank.Shared, null);
        SoundController.SoundPlayed += sounds.Add;
        rig.EndTour();
        sounds.Clear();
    }

    public void Dispose()
    {
        // The event is static and outlives the test, so the handler has to come off. A second
        // sounds.Add compares equal to the first, since it has the same method and list.
        SoundController.SoundPlayed -= sounds.Add;
        rig.Dispose();
    }

    /// <summary>
    /// Read from the manager at each use, because a respawn gives it a new motion component.
    /// </summary>
    private TrainMovementScript Train => rig.Manager.ts!;

    private Text Speed => Engine.Scene.GameObject.FindIncludingInactive(HudNames.Speed)!.GetComponent<Text>()!;

    [Fact]
    public void The_train_is_created_at_the_start_and_its_limit_shows()
    {
        Assert.NotNull(rig.Manager.ts);
        Assert.Equal("Train", rig.Manager._CurrentTrainObject!.Name);
        Assert.Equal("10", LevelRig.TextOf(HudNames.SpeedLimit));
        // No frame runs before the next check, so this call itself has to update the text.
        Train.ResetSpeedLimiterValues(60);
        Assert.Equal("60", LevelRig.TextOf(HudNames.SpeedLimit));
    }

    [Theory]
    [InlineData(50, 50, false)]
    [InlineData(51, 50, true)]
    [InlineData(0, 10, false)]
    public void The_read_out_turns_the_warning_colour_only_above_the_limit(int speed, int limit, bool warning)
    {
        Train.m_iSpeedLimiterValue = limit;
        Train.m_fTrainSpeed = speed;
        rig.Step();
        Assert.Equal(speed.ToString(System.Globalization.CultureInfo.InvariantCulture), Speed.Content);
        Assert.Equal(warning ? rig.Manager._cColorForWaringText : rig.Manager._cColorForNormalText, Speed.Color);
    }

    [Fact]
    public void Speeds_49_and_50_pick_the_slow_and_fast_sound_and_a_stop_the_idle_once()
    {
        // Each speed is held for three frames but expected once in the list: a sound starts when
        // the range changes, not on every frame.
        Train.m_fTrainSpeed = 49;
        rig.Step(3);
        Train.m_fTrainSpeed = 50;
        rig.Step(3);
        Train.m_fTrainSpeed = 0;
        rig.Step(3);
        Assert.Equal([SoundRoles.TrainSlow, SoundRoles.TrainSpeed, SoundRoles.TrainIdle], sounds.Where(s => s.StartsWith("Train", StringComparison.Ordinal)));
    }

    [Fact]
    public void Xp_ticks_5_a_second_only_faster_than_10_and_within_the_limit()
    {
        Train.m_iSpeedLimiterValue = 50;
        Train.m_fTrainSpeed = 30;
        // 3.02 s rounds up to 182 frames, so three ticks of 5 XP fall due, with a small margin for
        // float error.
        rig.Run(3.02f);
        Assert.Equal(15, rig.Manager.mi_XPPoint);

        // The lower bound is exclusive, so exactly 10 earns nothing, while the limit of 50 itself
        // still pays below.
        Train.m_fTrainSpeed = 10;
        rig.Run(2f);
        Assert.Equal(15, rig.Manager.mi_XPPoint);

        Train.m_fTrainSpeed = 51;
        rig.Run(2f);
        Assert.Equal(15, rig.Manager.mi_XPPoint);

        // the timer kept running: the first frame back within the limit pays at once
        Train.m_fTrainSpeed = 50;
        rig.Step();
        // One tick of 5, not a backlog for the four unpaid seconds.
        Assert.Equal(20, rig.Manager.mi_XPPoint);
    }

    [Fact]
    public void The_throttle_follows_the_slider_and_the_brake_button_drops_it()
    {
        rig.Parts.Throttle.Value = 0.7f;
        rig.Step();
        Assert.Equal(0.7f, rig.Manager.f_DiffInSpeed);
        // A held touch instead of a tap, so the pressed brake can be checked before its release.
        Engine.Input.InputSystem.InjectTouchDown(UiQuery.ScreenCenterOf(LevelRig.Shown(HudNames.Brake)!)!.Value);
        rig.Step(2);
        Assert.True(rig.Manager.mb_IsBreak);
        Assert.Equal(0f, rig.Manager.f_DiffInSpeed);
        Assert.Equal(0f, rig.Parts.Throttle.Value);
        Engine.Input.InputSystem.InjectTouchUp(UiQuery.ScreenCenterOf(LevelRig.Shown(HudNames.Brake)!)!.Value);
        rig.Step(2);
        Assert.False(rig.Manager.mb_IsBreak);
    }

    [Fact]
    public void A_respawn_puts_a_fresh_train_at_the_respawn_point_and_keeps_the_score()
    {
        var spot = new Engine.Scene.GameObject("Spot");
        spot.Transform.Position = new System.Numerics.Vector3(5f, 0f, -200f);
        // Respawn has no effect while this is null, so the point is set first.
        rig.Manager.repos = spot;
        // 600 XP passes the 500 threshold, which gives the one star expected at the end.
        rig.Manager.AddXp(600);
        rig.Manager._iStationNo = 1;
        rig.Manager.mi_DirectionChangeArrayVal = 2;
        Engine.Scene.GameObject old = rig.Manager._CurrentTrainObject!;
        rig.Manager.Respawn();
        rig.Step();
        Assert.True(old.IsDestroyed);
        Assert.NotSame(old, rig.Manager._CurrentTrainObject);
        Assert.Equal(spot.Transform.Position, rig.Manager._CurrentTrainObject!.Transform.Position);
        Assert.Same(rig.Manager._CurrentTrainObject.GetComponent<TrainMovementScript>(), rig.Manager.ts);
        Assert.Equal((600, 1, 1, 2), (rig.Manager.mi_XPPoint, rig.Manager.unlockedStars, rig.Manager._iStationNo, rig.Manager.mi_DirectionChangeArrayVal));
    }
}
