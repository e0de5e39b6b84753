/*
 * Measures what one FrameLoop.Tick costs once a populated scene has settled. Run clears the world
 * and the loop, fills them with Worker and Timed components and tweens, ticks through an untimed
 * warm-up, then times each further tick and holds the mean and the allocated bytes against a fixed
 * budget. Timed reschedules itself on each call, so that load does not run out.
 */
using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Loop;
using Engine.Scene;

namespace RaptorRails.Bench;

/// <summary>
/// The headless frame loop under load: 2,000 live components, 500 pending timed calls and
/// 500 running tweens. Prints the mean and worst frame time and bytes allocated per frame.
/// </summary>
public static class FrameLoopBench
{
    private sealed class Worker : Behaviour
    {
        private float phase;

        protected override void Update()
        {
            phase += Engine.Timing.Time.DeltaTime;
            Transform.LocalPosition = new Vector3(MathF.Sin(phase), 0f, 0f);
        }

        /// <summary>
        /// The decay bounds phase: at 1/60 s a frame it levels off near 167, where the 0.0001 share
        /// lost matches the step gained.
        /// </summary>
        protected override void LateUpdate() => phase *= 0.9999f;
    }

    private sealed class Timed : Behaviour
    {
        public int Fired;

        public void Fire()
        {
            Fired++;
            Invoke(nameof(Fire), 5f);
        }
    }

    // fully optimised from the start: tiering the measuring loop itself would show up as allocation
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Run(int frames)
    {
        World.Reset();
        FrameLoop.Reset();
        var root = new GameObject("Bench");
        for (int i = 0; i < 2000; i++)
        {
            new GameObject("w" + i, root.Transform).AddComponent<Worker>();
        }

        for (int i = 0; i < 500; i++)
        {
            Timed t = new GameObject("t" + i, root.Transform).AddComponent<Timed>();
            // First calls are spread from 1 s to 5.99 s, so with the 5 s repeat they don't all
            // land on one frame.
            t.Invoke(nameof(Timed.Fire), 1f + (i * 0.01f));
        }

        TweenLoad.Start(root, 500);

        const float dt = 1f / 60f;
        // 3,000 ticks at 1/60 s make 50 simulated seconds, so the timed calls have fired
        // repeatedly before measuring starts.
        for (int i = 0; i < 3000; i++)
        {
            FrameLoop.Tick(dt);
        }

        var times = new double[frames];
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        int gcBefore = GC.CollectionCount(0);
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            FrameLoop.Tick(dt);
            times[i] = sw.Elapsed.TotalMilliseconds;
        }

        // Taken before the report, whose strings would add to the count.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        // Ascending order turns indexes into percentiles: of 5,000 frames, index 2500 is the
        // median and 4950 the p99. Needs at least one frame.
        Array.Sort(times);
        double mean = times.Average();
        Console.WriteLine("frameloop: 2000 components, 500 timed calls, " + TweenLoad.Describe(500));
        Console.WriteLine($"  frames {frames}, mean {mean:0.0000} ms, median {times[frames / 2]:0.0000} ms, p99 {times[(int)(frames * 0.99)]:0.0000} ms, max {times[^1]:0.0000} ms");
        Console.WriteLine($"  allocated {allocated} bytes ({(double)allocated / frames:0.##} per frame), gen0 collections {GC.CollectionCount(0) - gcBefore}");
        Console.WriteLine(mean <= 0.25 && allocated == 0 ? "  within budget (<= 0.25 ms, no allocation)" : "  OVER BUDGET");
    }
}
