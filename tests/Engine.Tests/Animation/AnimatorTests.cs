/*
 * Exercises the animator's parameters, its clock, its list of rigs and its cost per frame. The
 * tests drive everything through the frame loop: a behaviour writes a parameter in Update, the
 * animator then advances its clock and hands it to its rigs, and a recording rig keeps what it was
 * shown. World and frame loop are shared by the process, so the constructor resets both before
 * each test.
 */
using Engine.Animation;
using Engine.Loop;
using Engine.Scene;
using Engine.Timing;

namespace Engine.Tests.Animation;

[Collection("World")]
public class AnimatorTests
{
    private sealed class Rig : Behaviour, IAnimationRig
    {
        public readonly List<(int State, float Dt, float Time)> Seen = new();

        /// <summary>
        /// Copies the values at the moment of the call, so a test can tell what the rig saw in that
        /// frame from what the animator holds later.
        /// </summary>
        public void Evaluate(Animator animator, float dt) => Seen.Add((animator.GetInteger("AnimCount"), dt, animator.Time));
    }

    /// <summary>Writes its state into the animator every frame, as the dinosaur controllers do.</summary>
    private sealed class StateWriter : Behaviour
    {
        public int State;
        public Animator? Animator;

        protected override void Update() => Animator!.SetInteger("AnimCount", State);
    }

    public AnimatorTests()
    {
        World.Reset();
        FrameLoop.Reset();
    }

    [Fact]
    public void Parameters_read_their_defaults_until_set()
    {
        Animator a = new GameObject("dino").AddComponent<Animator>();
        Assert.Equal(0, a.GetInteger("AnimCount"));
        Assert.False(a.GetBool("Walk"));
        // Reading Walk on the line before must not create it: an unset parameter gives its default
        // and stays absent.
        Assert.False(a.HasParameter("Walk"));
        a.SetInteger("AnimCount", 7);
        a.SetBool("Walk", true);
        a.SetFloat("Blend", 0.5f);
        Assert.Equal(7, a.GetInteger("AnimCount"));
        Assert.True(a.GetBool("Walk"));
        Assert.Equal(0.5f, a.GetFloat("Blend"));
        Assert.True(a.HasParameter("Walk"));
        Assert.False(a.GetBool("Run"));
    }

    [Fact]
    public void Version_moves_only_when_a_value_changes_and_triggers_fire_once()
    {
        Animator a = new GameObject("p").AddComponent<Animator>();
        a.SetInteger("AnimCount", 1);
        int v = a.ParameterVersion;
        a.SetInteger("AnimCount", 1);
        a.SetBool("Idle", false);
        // The two calls together move the version by one. Writing 1 again is no change, while the
        // first write of Idle counts although false is also what an unset bool reads.
        Assert.Equal(v + 1, a.ParameterVersion);
        a.SetTrigger("Roar");
        // Looking at a trigger leaves it set; only consuming it clears it, so the second consume
        // gets false.
        Assert.True(a.GetTrigger("Roar"));
        Assert.True(a.ConsumeTrigger("Roar"));
        Assert.False(a.ConsumeTrigger("Roar"));
    }

    [Fact]
    public void Rigs_see_this_frames_parameters_and_a_clock_run_at_the_playback_speed()
    {
        var go = new GameObject("dino");
        Animator a = go.AddComponent<Animator>();
        Rig rig = go.AddComponent<Rig>();
        a.AddRig(rig);
        // Added after the rig on purpose of order: the rig must still see State 2 in the very
        // first frame, which holds only if rigs are evaluated after the Update calls.
        StateWriter w = go.AddComponent<StateWriter>();
        w.Animator = a;
        w.State = 2;

        a.Speed = 0.25f;
        FrameLoop.Tick(0.1f);
        a.Speed = 2f;
        FrameLoop.Tick(0.1f);

        Assert.Equal(2, rig.Seen.Count);
        Assert.Equal(2, rig.Seen[0].State);
        // Each step is the frame time times the speed: 0.1 × 0.25 = 0.025, then 0.1 × 2 = 0.2. The
        // clock sums them to 0.225, so a change of speed does not rescale time already run. Over a
        // length of 0.5 s that is 0.45 of a pass.
        Assert.Equal(0.025f, rig.Seen[0].Dt, 5);
        Assert.Equal(0.2f, rig.Seen[1].Dt, 5);
        Assert.Equal(0.225f, a.Time, 5);
        Assert.Equal(0.45f, a.NormalizedTime(0.5f), 4);
    }

    [Fact]
    public void The_clock_stops_at_time_scale_zero_unless_told_otherwise_and_when_disabled()
    {
        Animator scaled = new GameObject("a").AddComponent<Animator>();
        Animator real = new GameObject("b").AddComponent<Animator>();
        real.IgnoreTimeScale = true;
        Time.TimeScale = 0f;
        FrameLoop.Tick(0.5f);
        Assert.Equal(0f, scaled.Time);
        Assert.Equal(0.5f, real.Time);

        Time.TimeScale = 1f;
        real.Enabled = false;
        FrameLoop.Tick(0.5f);
        // The scaled clock gains only this second half second, as the first passed at scale zero.
        // The disabled one holds 0.5, and once enabled goes on from there without catching up.
        Assert.Equal(0.5f, scaled.Time);
        Assert.Equal(0.5f, real.Time);
        real.Enabled = true;
        FrameLoop.Tick(0.5f);
        Assert.Equal(1f, real.Time);
    }

    [Fact]
    public void A_destroyed_rig_is_dropped()
    {
        var go = new GameObject("dino");
        Animator a = go.AddComponent<Animator>();
        // The rig sits on a child object, so it can be destroyed while the animator lives on.
        Rig rig = new GameObject("bones", go.Transform).AddComponent<Rig>();
        a.AddRig(rig);
        FrameLoop.Tick(0.1f);
        GameObject.Destroy(rig.GameObject);
        FrameLoop.Tick(0.1f); // the destroy lands at the end of this frame
        FrameLoop.Tick(0.1f);
        // The first two ticks reach the rig, the second because the destroy is still pending; the
        // third finds it gone.
        Assert.Equal(2, rig.Seen.Count);
        Assert.Empty(a.Rigs);
    }

    [Fact]
    public void Steady_animation_allocates_nothing_per_frame()
    {
        var rigs = new List<Rig>();
        for (int i = 0; i < 100; i++)
        {
            var go = new GameObject("d" + i);
            Animator a = go.AddComponent<Animator>();
            StateWriter w = go.AddComponent<StateWriter>();
            w.Animator = a;
            w.State = i % 8;
            a.SetBool("Walk", true);
        }

        // Warm-up frames keep one-time allocations, such as first calls and growing lists, out of
        // the measured stretch.
        for (int i = 0; i < 10; i++)
        {
            FrameLoop.Tick(1 / 60f);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            FrameLoop.Tick(1 / 60f);
        }

        // The counter covers this thread alone. The states are constant, so each SetInteger
        // repeats the value already held, which must cost no memory either.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(100, AnimationSystem.Current.Count);
    }
}
