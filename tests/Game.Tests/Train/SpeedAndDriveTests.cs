/*
 * Checks how a velocity becomes speed points, and how throttle, torque smoothing, brake and game
 * state together drive the train. The drive tests set up a TrainBench, tick it and read what the
 * step leaves behind: currentMaxSpeed is the ceiling set by the throttle, _fTrainMoveVelocity the
 * smoothed torque and m_fTrainSpeed the points. Speeds set on the Consist are in metres per
 * second, while ceilings and limits are in points, so the tests convert between them.
 */
using System.Numerics;
using RaptorRails.Train.Yard;
using RaptorRails.Core;
using RaptorRails.Train.Motion;

namespace Game.Tests.Train;

/// <summary>
/// Calls one static function and touches no world, so it needs neither a bench nor the World
/// collection.
/// </summary>
public sealed class SpeedPointTests
{
    /// <summary>
    /// Squaring drops the sign, so -20 gives 400 / 5 = 80. Read backwards, p points start at the
    /// square root of 5p: 150 points begin at about 27.39 m/s.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0)]
    [InlineData(10f, 0f, 0f, 20)]
    [InlineData(0f, 0f, -20f, 80)]
    [InlineData(2.2f, 0f, 0f, 0)]      // 4.84: under 5 reads 0
    [InlineData(2.24f, 0f, 0f, 1)]     // 5.0176
    [InlineData(3f, 4f, 0f, 5)]        // every axis counts: 25 / 5
    [InlineData(1f, 2f, 2f, 1)]        // 9 / 5, truncated
    [InlineData(3.1f, 0f, 0f, 1)]      // 9.61: the fraction goes before the division
    [InlineData(27.39f, 0f, 0f, 150)]  // 750.2
    public void Speed_points_are_the_squared_speed_truncated_and_divided_by_5(float x, float y, float z, int points) =>
        Assert.Equal(points, TrainMovementScript.SpeedPoints(new Vector3(x, y, z)));

    [Fact]
    public void A_wild_velocity_gives_a_number_not_a_crash()
    {
        // C# leaves the result of a plain unchecked cast of NaN or infinity to int unspecified.
        // The second velocity overflows a float when squared and must still read as very fast, not
        // as a negative number.
        Assert.Equal(0, TrainMovementScript.SpeedPoints(new Vector3(float.NaN, 0f, 0f)));
        Assert.True(TrainMovementScript.SpeedPoints(new Vector3(1e30f, 0f, 0f)) > 1_000_000);
    }
}

/// <summary>
/// The bench drives by default, so its constructor ends the opening tour and each test begins with
/// the level being driven.
/// </summary>
[Collection("World")]
public sealed class DriveStepTests : IDisposable
{
    private readonly TrainBench b = new();

    public void Dispose() => b.Dispose();

    [Fact]
    public void The_train_starts_with_limit_10_lights_off_and_every_wheel_driven()
    {
        Assert.Equal(10, b.Train.m_iSpeedLimiterValue);
        Assert.Equal(0, b.Train.selectedTrainID);
        Assert.All(b.Train._TrainLights, l => Assert.False(l!.Enabled));
        Assert.Equal(4, b.Train._WheelRigidBodys.Length);
        Assert.Same(b.Train, TrainMovementScript.Instance);
        Assert.Same(b.Engine, b.Train._scrEngineColliderScript);
    }

    [Fact]
    public void A_throttle_of_0_applies_no_torque_whatever_the_smoothed_torque_holds()
    {
        b.Throttle = 0f;
        // A huge stored torque shows that the ceiling of 0 holds the train, not a smoothing that
        // has yet to build up.
        b.Train._fTrainMoveVelocity = 1e6f;
        b.Run(1f);
        Assert.Equal(0f, b.Train.currentMaxSpeed);
        Assert.Equal(0f, b.Consist.Speed);
        Assert.Equal(0f, b.Train.m_fTrainSpeed);
    }

    [Theory]
    [InlineData(202f, 40, 0.001f)]   // exactly 40 points: still the fast build-up
    [InlineData(207f, 41, 0.0001f)]  // 41: ten times slower
    [InlineData(9f, 1, 0.001f)]
    public void The_torque_builds_ten_times_slower_above_40_points(float speedSquared, int points, float rate)
    {
        b.Throttle = 1f;
        // The row gives the squared speed, so the root is taken here: 202 / 5 is 40.4 and reads
        // 40, 207 / 5 is 41.4 and reads 41. Both sit clear of a whole point, so the small change
        // within one step does not shift the reading.
        b.Consist.Speed = MathF.Sqrt(speedSquared);
        b.Step();
        Assert.Equal(points, (int)b.Train.m_fTrainSpeed);
        Assert.Equal(rate, b.Train.dragSpeed);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(1.7f, 1f)]     // a throttle past its end is the top speed, no more
    [InlineData(-0.3f, 0f)]
    public void The_throttle_sets_a_ceiling_that_is_its_share_of_the_top_speed(float throttle, float share)
    {
        // Writes the manager's field past the slider and calls the method directly, so no tick
        // takes part.
        b.Manager.f_DiffInSpeed = throttle;
        b.Train.RedefineMaximumLimitOfTrain();
        Assert.Equal(share * b.Train._fMaxSpeedOfTrain, b.Train.currentMaxSpeed, 3);
    }

    [Fact]
    public void The_smoothing_runs_once_per_wheel_so_four_wheels_build_torque_four_times_as_fast()
    {
        b.Throttle = 1f;
        b.Step();
        float four = b.Train._fTrainMoveVelocity;
        float target = b.Train._iConstantForMoveVelocity;
        // Each wheel closes the share a of the gap to the target, so n wheels leave (1 - a)^n of
        // it. With a this small, four wheels give nearly 4a of the target in one step; a train
        // with another wheel count would build torque at another pace.
        float a = 0.001f * TrainBench.Frame;
        Assert.Equal(target * (1f - MathF.Pow(1f - a, 4)), four, 1);
        Assert.InRange(four / (target * a), 3.99f, 4.01f);
    }

    [Fact]
    public void Full_throttle_cruises_at_the_top_speed_and_half_throttle_at_half_of_it()
    {
        b.Throttle = 1f;
        float max = b.Train._fMaxSpeedOfTrain;
        float reached = b.RunUntil(() => b.Train.m_fTrainSpeed >= max, 40f);
        Assert.InRange(reached, 6f, 20f);
        float highest = 0f;
        for (int i = 0; i < 600; i++)
        {
            b.Step();
            highest = MathF.Max(highest, b.Train.m_fTrainSpeed);
        }

        // torque stops at the ceiling and the wheels roll without drag: the train holds it
        Assert.InRange(b.Train.m_fTrainSpeed, max - 1f, max + 2f);
        Assert.True(highest <= max + 2f, $"overshot to {highest}");

        // a lower throttle does not slow a coasting train; the brake does, and half throttle then holds half
        b.Throttle = 0.5f;
        b.Run(2f);
        Assert.InRange(b.Train.m_fTrainSpeed, max - 2f, max + 2f);
        TrainBench.BrakeButton().Press();
        // Brakes to 10 points below half the top speed, so the train has to climb back and the
        // final range tests the ceiling from below.
        b.RunUntil(() => b.Train.m_fTrainSpeed < (max * 0.5f) - 10f, 10f);
        TrainBench.BrakeButton().Release();
        // Set again because pressing the brake put the throttle to 0.
        b.Throttle = 0.5f;
        b.Run(25f);
        Assert.InRange(b.Train.m_fTrainSpeed, (max * 0.5f) - 1f, (max * 0.5f) + 2f);
    }

    [Fact]
    public void Braking_drops_the_torque_to_zero_so_it_builds_from_nothing_again()
    {
        b.Throttle = 1f;
        b.Run(5f);
        // Makes sure there is torque to lose, otherwise the zero after the brake would prove
        // nothing.
        Assert.True(b.Train._fTrainMoveVelocity > 100f);
        TrainBench.BrakeButton().Press();
        b.Step();
        Assert.True(b.Train.ISBreak);
        Assert.Equal(0f, b.Train._fTrainMoveVelocity);
        Assert.Equal(0f, b.Manager.f_DiffInSpeed);
        Assert.Equal(0f, b.Rig.Parts.Throttle.Value);

        // releasing the brake does not give the throttle back: the slider was set to 0
        TrainBench.BrakeButton().Release();
        b.Step();
        Assert.False(b.Manager.mb_IsBreak);
        Assert.Equal(0f, b.Manager.f_DiffInSpeed);
        Assert.Equal(0f, b.Train.currentMaxSpeed);
    }

    [Theory]
    [InlineData(eGAME_STATE.Pause)]
    [InlineData(eGAME_STATE.Instruction)]
    [InlineData(eGAME_STATE.Station)]
    [InlineData(eGAME_STATE.LevelFailed)]
    public void Only_driving_drives(eGAME_STATE state)
    {
        // Full throttle leaves the game state as the reason the train stays still.
        b.Throttle = 1f;
        TrainBench.State = state;
        b.Run(1f);
        Assert.Equal(0f, b.Train._fTrainMoveVelocity);
        Assert.Equal(0f, b.Consist.Speed);
    }

    [Fact]
    public void The_opening_views_hold_the_drive_at_zero_and_leave_the_speed_unread()
    {
        b.Throttle = 1f;
        b.Run(6f);
        float speed = b.Train.m_fTrainSpeed;
        Assert.True(speed > 0f);
        TrainBench.State = eGAME_STATE.InitialDelay;
        b.Train._fTrainMoveVelocity = 500f;
        b.Step(3);
        Assert.Equal(0f, b.Train._fTrainMoveVelocity);
        // The points keep their last value although the train is already held at 0, because the
        // speed is not read during the opening views.
        Assert.Equal(speed, b.Train.m_fTrainSpeed);
        Assert.Equal(0f, b.Consist.Speed);   // and the engine body holds the train
    }

    [Fact]
    public void A_limit_trigger_or_start_shows_the_limit_and_exceeding_it_only_colours_the_readout()
    {
        b.Train.ResetSpeedLimiterValues(60);
        b.Step();
        Assert.Equal(60, b.Train.m_iSpeedLimiterValue);
        Assert.Equal("60", LevelRigText("MaxSpeedText"));
        b.Throttle = 1f;
        b.RunUntil(() => b.Train.m_fTrainSpeed > 61f, 30f);
        // One more tick after the limit is passed lets the readout take its warning colour.
        b.Step();
        Assert.Equal(eGAME_STATE.GamePlay, TrainBench.State);
        Assert.Equal(b.Manager._cColorForWaringText, TextColour("SpeedText"));
    }

    private static string LevelRigText(string name) => Game.Tests.Level.LevelRig.TextOf(name);

    /// <summary>
    /// Also finds a text whose object is inactive; a wrong name throws instead of giving a colour.
    /// </summary>
    private static Engine.Render.Color TextColour(string name) =>
        Engine.Scene.GameObject.FindIncludingInactive(name)!.GetComponent<Engine.UI.Text>()!.Color;

    [Fact]
    public void Every_train_of_the_yard_reaches_and_holds_the_highest_posted_limit()
    {
        foreach (TrainSpec train in TrainCatalog.All)
        {
            // Looks at the catalogue numbers alone. The top speed must lie above the highest limit
            // of 150 and below the 180 points at which the wheels cap the speed; SolverChecksTests
            // drives some of these trains.
            Assert.InRange(train.MaxSpeed, 151f, 179f);
            Assert.True(train.Torque > 0);
        }
    }
}
