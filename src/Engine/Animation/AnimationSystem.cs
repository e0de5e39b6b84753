/*
 * Holds the enabled animators of one world and advances them in the frame loop's late phase.
 * Animators add and remove themselves through Current, which replaces the system when the world
 * has changed. Removal during a step only blanks the slot, and the list is compacted when the step
 * ends, so indexes stay valid while rigs run code that may disable animators.
 */
using Engine.Loop;
using Engine.Scene;

namespace Engine.Animation;

/// <summary>
/// Advances every enabled <see cref="Animator"/> once a frame, after the after-frame work and the
/// tweens, so the rigs see this frame's parameters and positions. Registers itself with the frame
/// loop on first use.
/// </summary>
public sealed class AnimationSystem : IFrameSystem
{
    private readonly List<Animator?> animators = new();
    private bool anyRemoved;
    private bool stepping;

    public AnimationSystem()
    {
        World = World.Current;
    }

    public FramePhase Phase => FramePhase.Late;

    /// <summary>After the tweens (order 0).</summary>
    public int Order => 10;

    /// <summary>
    /// Blanked slots are left out, so a count read mid-step is right: 5 slots with 2 blanked give
    /// 3.
    /// </summary>
    public int Count => animators.Count - (anyRemoved ? CountRemoved() : 0);

    internal World World { get; }

    /// <summary>The animation system of the current world.</summary>
    public static AnimationSystem Current
    {
        get
        {
            AnimationSystem? s = FrameLoop.GetSystem<AnimationSystem>();
            if (s != null && s.World == World.Current)
            {
                return s;
            }

            // A system left from an earlier world still holds that world's animators, so it leaves
            // the loop before a new one joins.
            if (s != null)
            {
                FrameLoop.RemoveSystem(s);
            }

            s = new AnimationSystem();
            FrameLoop.AddSystem(s);
            return s;
        }
    }

    internal void Add(Animator a)
    {
        if (!animators.Contains(a))
        {
            animators.Add(a);
        }
    }

    internal void Remove(Animator a)
    {
        int i = animators.IndexOf(a);
        if (i < 0)
        {
            return;
        }

        // Removing the entry now would shift later animators down a slot and make the running loop
        // skip one.
        if (stepping)
        {
            animators[i] = null;
            anyRemoved = true;
        }
        else
        {
            animators.RemoveAt(i);
        }
    }

    public void Step(float dt)
    {
        float scaled = Engine.Timing.Time.DeltaTime;
        stepping = true;
        try
        {
            // The count is fixed up front: an animator added during the step goes past n and first
            // advances next frame.
            int n = animators.Count;
            for (int i = 0; i < n; i++)
            {
                Animator? a = animators[i];
                if (a == null)
                {
                    continue;
                }

                // Catches animators that became inactive without calling Remove.
                if (a.IsDestroyed || !a.IsActiveAndEnabled)
                {
                    animators[i] = null;
                    anyRemoved = true;
                    continue;
                }

                // Animators that ignore the time scale take the loop's own dt; the others take
                // Time.DeltaTime.
                a.Advance(a.IgnoreTimeScale ? dt : scaled);
            }
        }
        finally
        {
            // In the finally block, so a rig that throws can't leave the system marked as stepping
            // or the list with blanks.
            stepping = false;
            if (anyRemoved)
            {
                animators.RemoveAll(static a => a == null);
                anyRemoved = false;
            }
        }
    }

    private int CountRemoved()
    {
        int n = 0;
        for (int i = 0; i < animators.Count; i++)
        {
            if (animators[i] == null)
            {
                n++;
            }
        }

        return n;
    }
}
