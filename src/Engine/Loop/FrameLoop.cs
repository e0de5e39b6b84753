using Engine.Core;
using Engine.Scene;
using Engine.Timing;

namespace Engine.Loop;

/// <summary>
/// The engine's one frame loop, the same under every host. Each frame, in order: pending scene
/// loads; input; zero or more fixed physics steps of scaled time (FixedUpdate, then the physics
/// systems with their contact notifications); Start of new behaviours; Update; operations and
/// routines that are due; LateUpdate; tweens and late systems; deferred destroys; pre-draw.
/// Drawing is the host's.
/// </summary>
public static class FrameLoop
{
    private static readonly List<IFrameSystem> Systems = new();
    private static IFrameSystem[] input = Array.Empty<IFrameSystem>();
    private static IFrameSystem[] physics = Array.Empty<IFrameSystem>();
    private static IFrameSystem[] late = Array.Empty<IFrameSystem>();
    private static IFrameSystem[] preDraw = Array.Empty<IFrameSystem>();
    private static float accumulator;

    /// <summary>Most fixed steps in one frame; a longer frame is caught up over later frames.</summary>
    public static int MaxStepsPerFrame { get; set; } = 50;

    public static event Action? FrameEnded;

    public static void AddSystem(IFrameSystem system)
    {
        if (!Systems.Contains(system))
        {
            Systems.Add(system);
            Rebuild();
        }
    }

    public static void RemoveSystem(IFrameSystem system)
    {
        if (Systems.Remove(system))
        {
            Rebuild();
        }
    }

    public static T? GetSystem<T>()
        where T : class
    {
        foreach (IFrameSystem s in Systems)
        {
            if (s is T t)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>Drops every system and the clock; with <see cref="World.Reset"/> for a fresh start.</summary>
    public static void Reset()
    {
        Systems.Clear();
        Rebuild();
        accumulator = 0f;
        FrameEnded = null;
    }

    private static void Rebuild()
    {
        IFrameSystem[] Of(FramePhase p) => Systems.Where(s => s.Phase == p).OrderBy(s => s.Order).ToArray();
        input = Of(FramePhase.Input);
        physics = Of(FramePhase.Physics);
        late = Of(FramePhase.Late);
        preDraw = Of(FramePhase.PreDraw);
    }

    /// <summary>Runs one frame of <paramref name="unscaledDt"/> real seconds.</summary>
    public static void Tick(float unscaledDt)
    {
        if (unscaledDt < 0f || float.IsNaN(unscaledDt))
        {
            unscaledDt = 0f;
        }

        World world = World.Current;
        Scheduler scheduler = Scheduler.Current;
        SceneManager.ProcessPending();

        float scale = Time.TimeScale;
        float dt = unscaledDt * scale;
        Time.UnscaledDeltaTime = unscaledDt;
        Time.DeltaTime = dt;
        Time.UnscaledTime += unscaledDt;
        Time.FrameCount++;

        Run(input, unscaledDt);

        if (scale > 0f)
        {
            accumulator += dt;
            float step = Time.FixedDeltaTime;
            int steps = 0;
            float frameStart = Time.TimeSinceStart;
            while (accumulator >= step - 1e-7f && steps < MaxStepsPerFrame)
            {
                accumulator -= step;
                steps++;
                Time.InFixedStep = true;
                Time.TimeSinceStart = frameStart + (steps * step);
                world.RunStarts();
                world.RunFixedUpdate();
                for (int i = 0; i < physics.Length; i++)
                {
                    physics[i].Step(step);
                }

                Time.InFixedStep = false;
            }

            if (steps == MaxStepsPerFrame && accumulator > step)
            {
                accumulator = 0f;
            }

            Time.TimeSinceStart = frameStart + dt;
        }

        world.RunStarts();
        world.RunUpdate();
        scheduler.RunInvocations();
        scheduler.RunRoutines();
        world.RunStarts();
        world.RunLateUpdate();
        Run(late, unscaledDt);
        world.FlushDestroys();
        Run(preDraw, unscaledDt);
        FrameEnded?.Invoke();
    }

    private static void Run(IFrameSystem[] list, float dt)
    {
        for (int i = 0; i < list.Length; i++)
        {
            try
            {
                list[i].Step(dt);
            }
            catch (Exception e)
            {
                Log.Error($"{list[i].GetType().Name} failed: {e}");
                throw;
            }
        }
    }
}
