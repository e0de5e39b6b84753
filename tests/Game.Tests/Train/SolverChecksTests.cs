/*
 * Measures how the simulated train brakes, tops out and logs, by ticking a whole bench level and
 * comparing the outcome with a formula or a range. A test sets a speed or throttle, ticks, and
 * reads Consist.Speed in metres per second or m_fTrainSpeed in speed points, the squared speed
 * divided by 5. SetBuildUp takes away the gradual rise of the brake drag where a formula needs the
 * full drag from the first step. The yard test replaces the shared bench with one for another
 * train.
 */
using RaptorRails.Train.Yard;
using RaptorRails.Core;
using RaptorRails.Train.Motion;

namespace Game.Tests.Train;

/// <summary>The rail solver as the train uses it: the brake, the top speed, the event log.</summary>
[Collection("World")]
public sealed class SolverChecksTests : IDisposable
{
    private readonly TrainBench b = new();

    public void Dispose() => b.Dispose();

    [Fact]
    public void The_wheels_carry_the_mass_so_their_brake_drag_of_3_is_nearly_the_trains()
    {
        float wheels = 0f;
        foreach (TrainWheelsScript w in b.Root.GetComponentsInChildren<TrainWheelsScript>())
        {
            wheels += w.GetComponent<Engine.Physics.Rigidbody>()!.Mass;
        }

        b.Manager.mb_IsBreak = true;
        SetBuildUp(1e6f);
        b.Step();
        // The drag of the wheels is spread over the whole mass. A result of at least 2.6 out of 3
        // means the wheels carry about 87% or more of it.
        Assert.Equal(3f * wheels / b.Consist.EffectiveMass, b.Consist.EffectiveDrag, 4);
        Assert.InRange(b.Consist.EffectiveDrag, 2.6f, 3f);
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(27f)]
    public void With_the_drag_at_3_at_once_the_stop_is_the_speed_over_the_trains_drag(float v0)
    {
        b.Consist.Speed = v0;
        SetBuildUp(1e6f);
        TrainBench.BrakeButton().Press();
        b.Step();
        // Drag, distance and speed are read after the first braked step, so all three describe the
        // same moment.
        float d = b.Consist.EffectiveDrag;
        double from = b.Consist.Distance;
        float v = b.Consist.Speed;
        b.Run(30f);
        // Under a constant drag d the speed decays exponentially and the distance left tends to v
        // / d: 27 m/s at a drag of 2.7 gives 10 m. After 30 s the remainder is negligible.
        Assert.Equal(v / d, (float)(b.Consist.Distance - from), 1);
        Assert.Equal(0f, b.Train.m_fTrainSpeed);
    }

    [Fact]
    public void A_full_brake_from_the_top_speed_stops_in_under_3_s_and_45_m()
    {
        b.Throttle = 1f;
        b.RunUntil(() => b.Train.m_fTrainSpeed >= b.Train._fMaxSpeedOfTrain, 40f);
        double from = b.Consist.Distance;
        TrainBench.BrakeButton().Press();
        float took = b.RunUntil(() => b.Train.m_fTrainSpeed <= 0f, 10f);
        float run = (float)(b.Consist.Distance - from);
        // RunUntil returns -1 when time runs out, so a train that never stops fails this range
        // too.
        Assert.InRange(took, 1.5f, 3f);
        Assert.InRange(run, 20f, 45f);
        // Speed points already read 0 below about 2.24 m/s, where the square is under 5, so the
        // last bit of rolling is timed on the wheel's own velocity.
        float rest = b.RunUntil(() => b.Wheel0.Velocity.Length() <= 1f, 5f);
        Assert.InRange(rest, 0f, 0.8f);
    }

    [Fact]
    public void The_top_speed_is_capped_by_the_wheels()
    {
        // Lifts the throttle's ceiling far out of reach, leaving the wheel spin as the limit: 30
        // squared is 900, and 900 / 5 is 180.
        b.Train._fMaxSpeedOfTrain = 1000f;
        b.Throttle = 1f;
        float top = 0f;
        float highest = 0f;
        for (int i = 0; i < 60 * 40; i++)
        {
            b.Step();
            top = MathF.Max(top, b.Consist.Speed);
            highest = MathF.Max(highest, b.Train.m_fTrainSpeed);
        }

        // 50 rad/s on wheels of 0.6 m: 30 m/s, 180 speed points
        Assert.Equal(TrainWheelsScript.MaxSpin * TrainRig.WheelRadius, top, 3);
        Assert.Equal(180f, highest);
    }

    [Fact]
    public void The_station_drag_of_50_and_the_held_engine_stop_the_train_at_once()
    {
        b.Consist.Speed = 25f;
        b.Step();
        TrainBench.State = eGAME_STATE.LevelFailed;
        b.Step(2);
        Assert.Equal(0f, b.Consist.Speed);
    }

    [Fact]
    public void Driving_logs_the_speed_once_a_second()
    {
        b.Throttle = 1f;
        b.Consist.Speed = 12f;
        // The extra half second keeps the count at three entries without hanging on the exact
        // frame of the last one.
        b.Run(3.5f);
        var speeds = b.Rig.EventsOf("speed");
        Assert.Equal(3, speeds.Count);
        Assert.Equal(10, speeds[0].GetProperty("limit").GetInt32());
        Assert.Equal(1f, speeds[0].GetProperty("throttle").GetSingle());
        // 12 m/s is 144 / 5, or 28 points, and the open throttle can only add to it. Two seconds
        // at that speed cover 24 m, hence the 20 m below.
        Assert.True(speeds[0].GetProperty("speed").GetInt32() >= 28);
        Assert.True(speeds[2].GetProperty("distance").GetSingle() > speeds[0].GetProperty("distance").GetSingle() + 20f);

        // not while the level stands
        TrainBench.State = eGAME_STATE.Pause;
        b.Run(3f);
        Assert.Equal(3, b.Rig.EventsOf("speed").Count);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(7)]
    public void A_train_of_the_yard_holds_the_highest_posted_limit(int index)
    {
        using var bench = new TrainBenchSwap(b, index);
        TrainBench t = bench.Bench;
        // The ceiling is the throttle's share of the top speed, so this puts it at 150 points for
        // any train: a top speed of 160 needs 0.9375.
        t.Throttle = 150f / t.Train._fMaxSpeedOfTrain;
        Assert.True(t.RunUntil(() => t.Train.m_fTrainSpeed >= 150f, 30f) > 0f);
        t.Run(5f);
        Assert.InRange(t.Train.m_fTrainSpeed, 149f, 152f);
    }

    private void SetBuildUp(float rate)
    {
        foreach (TrainWheelsScript w in b.Root.GetComponentsInChildren<TrainWheelsScript>())
        {
            w.f_DragSpeed = rate;
        }
    }

    /// <summary>Another train of the yard in place of the bench's first one.</summary>
    private sealed class TrainBenchSwap : IDisposable
    {
        public TrainBenchSwap(TrainBench first, int index)
        {
            // The old bench goes first because both use the same static train and game state. The
            // test class disposes it again at the end, so TrainBench.Dispose must bear a second
            // call.
            first.Dispose();
            Bench = new TrainBench(train: index);
        }

        public TrainBench Bench { get; }

        public void Dispose() => Bench.Dispose();
    }
}
