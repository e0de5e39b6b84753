/*
 * Exercises calls scheduled by method name and coroutines, and how both respond to time scale,
 * deactivation and scene changes. Caller logs firing times and routine steps, while Walker and
 * Runner show which methods a name reaches across inheritance. Each test schedules work and then
 * advances simulated time with Run, which feeds fixed steps to the frame loop, so no test waits on
 * the real clock.
 */
using System.Collections;
using Engine.Loop;
using Engine.Scene;
using Engine.Timing;

namespace Engine.Tests.Scene;

[Collection("World")]
public class SchedulerTests
{
    public SchedulerTests()
    {
        World.Reset();
        FrameLoop.Reset();
    }

    private sealed class Caller : Behaviour
    {
        public readonly List<float> Fired = new();
        public readonly List<string> Steps = new();
        public bool Flag;

        public void Ping() => Fired.Add(Time.TimeSinceStart);

        // run by name in one test only, so nothing else has built its call before
        public void Prepared() => Fired.Add(Time.TimeSinceStart);

        /// <summary>
        /// Strings the kinds of wait together, logging after each one, so the last entry in Steps
        /// tells which wait the routine is held at.
        /// </summary>
        public IEnumerator Routine()
        {
            Steps.Add("begin");
            yield return new WaitForSeconds(0.5f);
            Steps.Add("after 0.5 scaled");
            yield return new WaitForSecondsRealtime(0.5f);
            Steps.Add("after 0.5 real");
            yield return new WaitUntil(() => Flag);
            Steps.Add("flag");
            // The outer routine resumes only when the nested one has finished, so "inner" is
            // logged before "end".
            yield return Inner();
            Steps.Add("end");
        }

        private IEnumerator Inner()
        {
            yield return null;
            Steps.Add("inner");
        }
    }

    private class Walker : Behaviour
    {
        public readonly List<string> Calls = new();

        public virtual void Step() => Calls.Add("walker step");

        public int Counted()
        {
            Calls.Add("counted");
            return Calls.Count;
        }

        private void Hidden() => Calls.Add("walker hidden");

        /// <summary>
        /// Logs the runtime type, which shows that the inherited method ran on the derived object.
        /// </summary>
        protected void Shared() => Calls.Add("shared " + GetType().Name);
    }

    private sealed class Runner : Walker
    {
        public override void Step() => Calls.Add("runner step");
    }

    private static void Run(float seconds, float dt = 0.05f)
    {
        // Rounds because a float quotient can fall just under a whole number, and a bare cast
        // would then lose a tick. For example, 0.45 s at 0.05 gives 9 ticks.
        int n = (int)MathF.Round(seconds / dt);
        for (int i = 0; i < n; i++)
        {
            FrameLoop.Tick(dt);
        }
    }

    [Fact]
    public void Invoke_runs_once_after_its_delay()
    {
        Caller c = new GameObject("c").AddComponent<Caller>();
        c.Invoke(nameof(Caller.Ping), 0.5f);
        // Stops one tick short of the delay; the next 0.1 s carries time past 0.5 s.
        Run(0.45f);
        Assert.Empty(c.Fired);
        Run(0.1f);
        Assert.Single(c.Fired);
        Run(2f);
        Assert.Single(c.Fired);
    }

    [Fact]
    public void Repeating_invoke_keeps_its_interval_until_cancelled_by_name()
    {
        Caller c = new GameObject("c").AddComponent<Caller>();
        c.InvokeRepeating(nameof(Caller.Ping), 0.2f, 0.5f);
        // Calls fall due at 0.2, 0.7 and 1.2 s, so 1.25 s covers three and the fourth, at 1.7 s,
        // is still pending when it is cancelled.
        Run(1.25f);
        Assert.Equal(3, c.Fired.Count);
        Assert.Equal(0.2f, c.Fired[0], 2);
        Assert.Equal(0.7f, c.Fired[1], 2);
        Assert.True(c.IsInvoking(nameof(Caller.Ping)));
        c.CancelInvoke(nameof(Caller.Ping));
        Assert.False(c.IsInvoking(nameof(Caller.Ping)));
        Run(2f);
        Assert.Equal(3, c.Fired.Count);
    }

    [Fact]
    public void Time_scale_zero_freezes_scaled_time_invokes_and_physics_steps()
    {
        Caller c = new GameObject("c").AddComponent<Caller>();
        c.Invoke(nameof(Caller.Ping), 0.3f);
        Run(0.1f);
        // By now 0.1 s of the 0.3 s delay has passed. The frozen 5 s add nothing, so 0.2 s remain,
        // and the later 0.25 s cover them.
        Time.TimeScale = 0f;
        float before = Time.TimeSinceStart;
        Run(5f);
        Assert.Empty(c.Fired);
        Assert.Equal(before, Time.TimeSinceStart);
        Assert.Equal(0f, Time.DeltaTime);
        Assert.True(Time.UnscaledTime > 5f);
        Time.TimeScale = 1f;
        Run(0.25f);
        Assert.Single(c.Fired);
    }

    [Fact]
    public void A_call_by_name_reaches_overrides_private_base_and_value_returning_methods()
    {
        Runner r = new GameObject("r").AddComponent<Runner>();
        Walker w = new GameObject("w").AddComponent<Walker>();

        // a virtual method runs the object's own override; a base's protected one runs on the object
        r.Invoke("Step", 0.1f);
        w.Invoke("Step", 0.1f);
        r.Invoke("Shared", 0.2f);
        w.Invoke("Hidden", 0.2f);
        r.Invoke("Counted", 0.3f); // its value is dropped
        // The delays of 0.1, 0.2 and 0.3 s also fix the order in which each log is filled.
        Run(0.4f);

        Assert.Equal(new[] { "runner step", "shared Runner", "counted" }, r.Calls);
        Assert.Equal(new[] { "walker step", "walker hidden" }, w.Calls);

        // a private method of a base is not the derived object's to run by name
        Assert.Throws<MissingMethodException>(() => r.Invoke("Hidden", 0.1f));
    }

    [Fact]
    public void Invoking_an_unknown_method_names_it()
    {
        Caller c = new GameObject("c").AddComponent<Caller>();
        // The method is looked up when the call is scheduled, not when it falls due, so this
        // throws without a tick.
        MissingMethodException e = Assert.Throws<MissingMethodException>(() => c.Invoke("Nope", 1f));
        Assert.Contains("Nope", e.Message);
    }

    [Fact]
    public void A_prepared_call_schedules_nothing_and_its_first_invoke_is_cheap()
    {
        Caller c = new GameObject("c").AddComponent<Caller>();
        c.PrepareInvoke(nameof(Caller.Prepared));
        // Preparing does the lookup and builds the call but queues nothing; an unknown name is
        // refused here just as in Invoke.
        Assert.Equal(0, Scheduler.Current.PendingInvokeCount);
        Assert.Throws<MissingMethodException>(() => c.PrepareInvoke("Nope"));

        // building the call unprepared costs kilobytes; the list's first room is a few hundred bytes
        long before = GC.GetAllocatedBytesForCurrentThread();
        c.Invoke(nameof(Caller.Prepared), 0.2f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(bytes < 1024, $"the first run of a prepared call allocated {bytes} bytes");
        Run(0.3f);
        Assert.Single(c.Fired);
    }

    [Fact]
    public void Routines_wait_scaled_real_condition_and_nested()
    {
        Caller c = new GameObject("c").AddComponent<Caller>();
        c.StartCoroutine(c.Routine());
        // StartCoroutine runs the routine up to its first yield before it returns, so "begin" is
        // there before any tick.
        Assert.Equal(new[] { "begin" }, c.Steps);
        Time.TimeScale = 0f;
        Run(1f);
        Assert.Equal(new[] { "begin" }, c.Steps);
        Time.TimeScale = 1f;
        Run(0.55f);
        Assert.Contains("after 0.5 scaled", c.Steps);
        // Scaled time stops again, yet the realtime wait must still run out.
        Time.TimeScale = 0f;
        Run(0.55f);
        Assert.Contains("after 0.5 real", c.Steps);
        Run(0.5f);
        Assert.DoesNotContain("flag", c.Steps);
        c.Flag = true;
        // The time scale is still zero, so the condition, the nested routine and its one-frame
        // wait all advance with ticks and not with scaled time.
        Run(0.2f);
        Assert.Equal(new[] { "begin", "after 0.5 scaled", "after 0.5 real", "flag", "inner", "end" }, c.Steps);
    }

    [Fact]
    public void Pending_work_is_dropped_with_its_scene()
    {
        Caller? c = null;
        SceneManager.Register("A", () => c = new GameObject("c").AddComponent<Caller>());
        SceneManager.Register("B", () => { });
        SceneManager.LoadSceneImmediate("A");
        c!.Invoke(nameof(Caller.Ping), 0.5f);
        c.InvokeRepeating(nameof(Caller.Ping), 0.5f, 0.5f);
        c.StartCoroutine(c.Routine());
        SceneManager.LoadScene("B");
        // Runs well past each due time, so surviving work would show up. The "begin" entry dates
        // from StartCoroutine, and the zero counts show that the work was removed and not merely
        // skipped.
        Run(3f);
        Assert.Empty(c.Fired);
        Assert.Equal(new[] { "begin" }, c.Steps);
        Assert.Equal(0, Scheduler.Current.PendingInvokeCount);
        Assert.Equal(0, Scheduler.Current.RoutineCount);
    }

    [Fact]
    public void Deactivating_stops_routines_but_not_invokes()
    {
        Caller c = new GameObject("c").AddComponent<Caller>();
        c.StartCoroutine(c.Routine());
        c.Invoke(nameof(Caller.Ping), 0.2f);
        // The routine ends at its first wait, while the pending call still fires at 0.2 s although
        // its object is inactive.
        c.GameObject.SetActive(false);
        Run(1f);
        Assert.Equal(new[] { "begin" }, c.Steps);
        Assert.Single(c.Fired);
    }
}
