/*
 * Drives the routine in DinoWalker frame by frame: a walk or run to the target, a rest, a wait and
 * a run to the end point. DinoStage.Walker builds a controller with no model, and the tests read
 * its position, its state, its animator and its pending timed calls. Only Idle and Run as start
 * states set the routine going. Settings changed after Walker returns still count, because no
 * frame has run by then.
 */
using System.Numerics;
using Engine.Animation;
using RaptorRails.Core;
using RaptorRails.Dino;

namespace Game.Tests.Dino;

/// <summary>The walk to the point, the rest, the wait and the run to the end point that every walking dinosaur shares.</summary>
[Collection("World")]
public sealed class DinoRoutineTests
{
    /// <summary>
    /// Straight ahead and 40 m off, so none of the short walks below reaches it. Away lies 30 m to
    /// its side.
    /// </summary>
    private static readonly Vector3 Far = new(0f, 0f, -40f);
    private static readonly Vector3 Away = new(30f, 0f, -40f);

    [Theory]
    [InlineData(Dino_State.Idle, Dino_State.Walk, 4f)]
    [InlineData(Dino_State.Run, Dino_State.Run, 4f)]
    [InlineData(Dino_State.Idle, Dino_State.Walk, 9f)]
    [InlineData(Dino_State.Run, Dino_State.Run, 1.5f)]
    public void Walks_or_runs_to_the_point_at_its_speed(Dino_State start, Dino_State moving, float speed)
    {
        DinoStage.Reset();
        Dinos_Controller d = DinoStage.Walker<Dinos_Controller>(start, Far, Away, speed);
        DinoStage.Step(61);

        // one step a frame from the first frame on: a second of walking covers the speed
        float covered = -d.Transform.Position.Z;
        // The slack is one and a half steps either way. At 4 m/s a step is 0.067 m, so anything
        // from 3.9 to 4.1 m passes.
        Assert.InRange(covered, speed - (speed * DinoStage.Frame * 1.5f), speed + (speed * DinoStage.Frame * 1.5f));
        Assert.Equal(moving, d.m_CurrentDinoState);
        Assert.Equal((int)moving, DinoStage.AnimCount(d));
        // the distance is measured before each step's move
        Assert.Equal(40f - covered + (speed * DinoStage.Frame), d.Distance, 0.02f);
    }

    /// <summary>
    /// Both get the same Animspeed_Walk, but only the one that changes from idle to walking applies
    /// it; the runner's animator stays at 1.
    /// </summary>
    [Fact]
    public void Walking_from_idle_takes_the_walk_playback_speed_and_running_keeps_its_own()
    {
        DinoStage.Reset();
        Dinos_Controller walker = DinoStage.Walker<Dinos_Controller>(Dino_State.Idle, Far, Away);
        walker.Animspeed_Walk = 0.7f;
        Dinos_Controller runner = DinoStage.Walker<Dinos_Controller>(Dino_State.Run, Far, Away);
        runner.Animspeed_Walk = 0.7f;
        DinoStage.Step(10);
        Assert.Equal(0.7f, walker.Dino_Animator!.Speed);
        Assert.Equal(1f, runner.Dino_Animator!.Speed);
    }

    [Theory]
    [InlineData(Dino_State.Walk)]
    [InlineData(Dino_State.Hurt)]
    [InlineData(Dino_State.Attack)]
    [InlineData(Dino_State.HeadShot_Dead)]
    [InlineData(Dino_State.Normal_Dead)]
    [InlineData(Dino_State.Eat)]
    public void Any_other_start_state_stays_put_showing_it(Dino_State start)
    {
        DinoStage.Reset();
        Dinos_Controller d = DinoStage.Walker<Dinos_Controller>(start, Far, Away);
        DinoStage.Run(5f);
        Assert.Equal(Vector3.Zero, d.Transform.Position);
        Assert.Equal(start, d.m_CurrentDinoState);
        Assert.Equal((int)start, DinoStage.AnimCount(d));
        // With no call to MoveTo_Point pending, the routine was never scheduled, so standing still
        // is not just a long delay.
        Assert.False(d.IsInvoking(nameof(DinoWalker.MoveTo_Point)));
    }

    [Fact]
    public void A_point_within_reach_at_the_start_means_a_rest_at_once_and_then_the_run_off()
    {
        DinoStage.Reset();
        // A target 0.2 m away is inside DinoMotion.ArriveDistance, so the first check ends the
        // walk before any move.
        Dinos_Controller d = DinoStage.Walker<Dinos_Controller>(Dino_State.Idle, new Vector3(0.2f, 0f, 0f), Away, wait: 1f);
        DinoStage.Step(2);
        Assert.Equal(Vector3.Zero, d.Transform.Position);
        Assert.Contains(d.m_CurrentDinoState, new[] { Dino_State.Eat, Dino_State.Idle });
        Assert.Equal(DinoWalker.RestAnimSpeed, d.Dino_Animator!.Speed);

        DinoStage.Run(1.2f);
        Assert.Equal(Dino_State.Run, d.m_CurrentDinoState);
        Assert.Equal(1f, d.Dino_Animator.Speed);
        // From the origin, Away is 30 across and 40 ahead, so 0.6 of each step goes into X, which
        // is 0.04 m a frame at 4 m/s. Passing 0.5 m takes 13 steps, and the 1.2 s run leaves
        // little more than that after the 1 s wait.
        Assert.True(d.Transform.Position.X > 0.5f, "it runs towards its end point");
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0f)]
    [InlineData(0.5f, 2f)]
    [InlineData(0f, 1.5f)]
    public void The_run_off_starts_after_the_wait_and_the_start_delay(float delay, float wait)
    {
        DinoStage.Reset();
        // The target is where the dinosaur already stands, so no walking time enters the
        // measurement.
        Dinos_Controller d = DinoStage.Walker<Dinos_Controller>(Dino_State.Idle, Vector3.Zero, Away, delay: delay, wait: wait);
        float t = 0f;
        // The 10 s cap lets a dinosaur that never runs fail the range check below instead of
        // looping for ever.
        while (d.m_CurrentDinoState != Dino_State.Run && t < 10f)
        {
            DinoStage.Step();
            t += DinoStage.Frame;
        }

        // the first step comes after the delay, the rest lasts the wait, the run-off comes a delay later
        float expected = delay + wait + delay;
        Assert.InRange(t, expected - (2f * DinoStage.Frame), expected + (3f * DinoStage.Frame));
    }

    [Fact]
    public void At_the_end_point_it_rests_for_good()
    {
        DinoStage.Reset();
        Dinos_Controller d = DinoStage.Walker<Dinos_Controller>(Dino_State.Idle, new Vector3(0f, 0f, -4f), new Vector3(6f, 0f, -4f), speed: 6f, wait: 0.5f);
        // About 0.7 s of walking, 0.5 s of waiting and 1 s of running fit well within these 4 s.
        DinoStage.Run(4f);
        Vector3 there = d.Transform.Position;
        Assert.True(Vector3.Distance(there, new Vector3(6f, 0f, -4f)) <= DinoMotion.ArriveDistance + 1e-4f);
        Assert.Contains(d.m_CurrentDinoState, new[] { Dino_State.Eat, Dino_State.Idle });
        Assert.Equal(DinoWalker.RestAnimSpeed, d.Dino_Animator!.Speed);
        // With neither call pending nothing can start it again, which the further 5 s confirm.
        Assert.False(d.IsInvoking(nameof(DinoWalker.MoveDinoaway)));
        Assert.False(d.IsInvoking(nameof(DinoWalker.MoveTo_Point)));

        DinoStage.Run(5f);
        Assert.Equal(there, d.Transform.Position);
    }

    [Fact]
    public void It_turns_to_face_each_goal_and_stays_upright()
    {
        DinoStage.Reset();
        // Both goals are 3 m up, so a heading taken from the full direction would tip the body;
        // facing must use the horizontal part only.
        Dinos_Controller d = DinoStage.Walker<Dinos_Controller>(Dino_State.Idle, new Vector3(0f, 3f, -10f), new Vector3(20f, 3f, -10f), speed: 5f, wait: 0f);
        DinoStage.Step(5);
        Assert.Equal(1f, Vector3.Dot(d.Transform.Forward, -Vector3.UnitZ), 3);
        Assert.Equal(1f, d.Transform.Up.Y, 3);
        DinoStage.Run(3f);
        Assert.Equal(Dino_State.Run, d.m_CurrentDinoState);
        Assert.Equal(1f, Vector3.Dot(d.Transform.Forward, Vector3.UnitX), 3);
        Assert.Equal(1f, d.Transform.Up.Y, 3);
    }

    [Fact]
    public void A_missing_point_means_a_rest_where_it_stands()
    {
        DinoStage.Reset();
        Dinos_Controller d = DinoStage.Walker<Dinos_Controller>(Dino_State.Idle, Far, Away, wait: 0.2f);
        // Cleared before the first frame, so the walk and the later run-off both find no goal.
        // Each then has to end in a rest, not in an exception or a run on the spot.
        d.Target = null;
        d.Endpoint = null;
        DinoStage.Run(2f);
        Assert.Equal(Vector3.Zero, d.Transform.Position);
        Assert.Contains(d.m_CurrentDinoState, new[] { Dino_State.Eat, Dino_State.Idle });
    }

    [Fact]
    public void The_rest_is_eating_or_idling_at_even_odds_from_the_seeded_source()
    {
        int eat = 0;
        var first = new List<Dino_State>();
        for (int seed = 0; seed < 120; seed++)
        {
            DinoStage.Reset(seed);
            Dinos_Controller d = DinoStage.Walker<Dinos_Controller>(Dino_State.Idle, Vector3.Zero, Away);
            DinoStage.Step(2);
            first.Add(d.m_CurrentDinoState);
            eat += d.m_CurrentDinoState == Dino_State.Eat ? 1 : 0;
        }

        // Even odds give 60 of 120, and the limits are 25 either side, more than four standard
        // deviations of about 5.5. The seeds are fixed, so the count is the same on every run.
        Assert.InRange(eat, 35, 85);
        // Repeating the first ten seeds shows that the choice depends on the seed alone and not on
        // what ran before.
        for (int seed = 0; seed < 10; seed++)
        {
            DinoStage.Reset(seed);
            Dinos_Controller d = DinoStage.Walker<Dinos_Controller>(Dino_State.Idle, Vector3.Zero, Away);
            DinoStage.Step(2);
            Assert.Equal(first[seed], d.m_CurrentDinoState);
        }
    }

    [Fact]
    public void A_paused_game_holds_the_dinosaur_still()
    {
        DinoStage.Reset();
        Dinos_Controller d = DinoStage.Walker<Dinos_Controller>(Dino_State.Run, Far, Away);
        DinoStage.Step(30);
        Vector3 at = d.Transform.Position;
        Engine.Timing.Time.TimeScale = 0f;
        // Frames go on ticking here; it is the zero time scale that must stop the movement.
        DinoStage.Step(60);
        Assert.Equal(at, d.Transform.Position);
        Engine.Timing.Time.TimeScale = 1f;
        DinoStage.Step(10);
        Assert.NotEqual(at, d.Transform.Position);
    }

    [Fact]
    public void The_run_away_waits_switched_off_and_goes_when_switched_on()
    {
        DinoStage.Reset();
        DinoRunaway d = DinoStage.Walker<DinoRunaway>(Dino_State.Idle, Far, Away, enabled: false);
        DinoStage.Run(3f);
        Assert.Equal(Vector3.Zero, d.Transform.Position);

        Assert.True(DinoRunaway.SendAway(d.GameObject));
        DinoStage.Run(1f);
        Assert.Equal(Dino_State.Walk, d.m_CurrentDinoState);
        Assert.True(d.Transform.Position.Z < -3f);

        // sending it again changes nothing
        Vector3 at = d.Transform.Position;
        Assert.True(DinoRunaway.SendAway(d.GameObject));
        DinoStage.Step();
        // Exactly one normal step of 4/60 m shows that the second call neither restarted the walk
        // nor scheduled a second one beside it.
        Assert.Equal(at.Z - (4f * DinoStage.Frame), d.Transform.Position.Z, 3);
        Assert.False(DinoRunaway.SendAway(null));
    }
}
