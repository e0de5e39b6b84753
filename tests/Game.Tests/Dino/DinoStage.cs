/*
 * Drives the engine's global world for the dinosaur tests without a window. A test calls Reset,
 * creates its objects, then advances them with Step or Run, which tick the frame loop by a fixed
 * 1/60 s. Point and Walker build bare objects for tests that need a controller but no model.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Loop;
using Engine.Scene;
using Engine.Timing;
using RaptorRails.Core;
using RaptorRails.Dino;

namespace Game.Tests.Dino;

/// <summary>A fresh world for dinosaur tests, stepped at 1/60 s, with a seeded random source.</summary>
internal static class DinoStage
{
    public const float Frame = 1f / 60f;

    public static void Reset(int seed = 1)
    {
        World.Reset();
        FrameLoop.Reset();
        // Time scale is global too, and a test before this one may have changed it.
        Time.TimeScale = 1f;
        Rng.Seed(seed);
    }

    public static void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            FrameLoop.Tick(Frame);
        }
    }

    /// <summary>
    /// Rounds up to whole frames: 0.02 s is 1.2 frames and runs 2.
    /// </summary>
    public static void Run(float seconds) => Step((int)MathF.Ceiling(seconds / Frame));

    public static GameObject Point(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        return go;
    }

    /// <summary>A bare walking dinosaur (no model): its controller, an animation controller, a target and an end point.</summary>
    public static T Walker<T>(Dino_State start, Vector3 target, Vector3 end, float speed = 4f, float delay = 0f, float wait = 1f, bool enabled = true)
        where T : DinoWalker, new()
    {
        var go = new GameObject("Dino");
        go.AddComponent<Animator>();
        // The fields are filled in before the component is added, so it never joins the object
        // with default values.
        T w = go.AddComponent(new T
        {
            m_CurrentDinoState = start,
            Target = Point("Target", target),
            Endpoint = Point("End", end),
            mf_WalkSpeed = speed,
            mf_StartDelay = delay,
            mf_WaitTime = wait,
        });
        w.Enabled = enabled;
        return w;
    }

    /// <summary>
    /// Needs an Animator on the same object, as Walker adds.
    /// </summary>
    public static int AnimCount(Behaviour b) => b.GetComponent<Animator>()!.GetInteger(DinoAnim.AnimCount);
}
