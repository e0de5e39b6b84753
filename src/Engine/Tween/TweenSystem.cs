using Engine.Loop;
using Engine.Scene;

namespace Engine.Tween;

/// <summary>
/// Runs every tween once a frame, after the after-frame work. Tween state objects are pooled,
/// so steady play with any number of running tweens allocates nothing. Tweens count scaled
/// frame time unless they ignore the time scale.
/// </summary>
public sealed class TweenSystem : IFrameSystem
{
    private readonly List<TweenState> active = new();
    private readonly Stack<TweenState> pool = new();
    private long nextId;
    private int live;
    private bool anyDead;
    private bool stepping;

    public TweenSystem()
    {
        World = World.Current;
    }

    /// <summary>The tween system of the current world, registered with the frame loop on first use.</summary>
    public static TweenSystem Current
    {
        get
        {
            TweenSystem? s = FrameLoop.GetSystem<TweenSystem>();
            if (s != null && s.World == World.Current)
            {
                return s;
            }

            if (s != null)
            {
                FrameLoop.RemoveSystem(s);
            }

            s = new TweenSystem();
            FrameLoop.AddSystem(s);
            return s;
        }
    }

    /// <summary>The current world's tween system if one is running, without creating one.</summary>
    internal static TweenSystem? Existing
    {
        get
        {
            TweenSystem? s = FrameLoop.GetSystem<TweenSystem>();
            return s != null && s.World == World.Current ? s : null;
        }
    }

    public FramePhase Phase => FramePhase.Late;

    public int Order => 0;

    /// <summary>Tweens issued and not yet finished or stopped (waiting out a delay included).</summary>
    public int Count => live;

    /// <summary>The world whose objects this system's tweens drive.</summary>
    internal World World { get; }

    internal List<TweenState> Active => active;

    /// <summary>Creates <paramref name="count"/> pooled states up front, so a burst of tweens later allocates nothing.</summary>
    public void Reserve(int count)
    {
        for (int i = pool.Count; i < count; i++)
        {
            pool.Push(new TweenState());
        }

        if (active.Capacity < count)
        {
            active.Capacity = count;
        }
    }

    public void Step(float dt)
    {
        float scaled = Engine.Timing.Time.DeltaTime;
        stepping = true;
        try
        {
            // tweens issued by a callback during this pass wait for the next frame
            int n = active.Count;
            for (int i = 0; i < n; i++)
            {
                TweenState t = active[i];
                if (t.Alive)
                {
                    t.Step(scaled, dt);
                }
            }
        }
        finally
        {
            stepping = false;
            Compact();
        }
    }

    internal TweenState Rent(GameObject owner, TweenType type, TweenMethod method, float duration)
    {
        TweenState t = pool.Count > 0 ? pool.Pop() : new TweenState();
        t.Init(this, ++nextId, owner, type, method, duration);
        active.Add(t);
        live++;
        return t;
    }

    internal void Kill(TweenState t)
    {
        if (!t.Alive)
        {
            return;
        }

        t.Alive = false;
        live--;
        anyDead = true;
    }

    /// <summary>
    /// A tween of the same kind and method already running on the object gives way to the new
    /// one (unless the two touch different axes); when the new request is identical to the running
    /// one, the new one is dropped instead.
    /// </summary>
    internal bool ResolveConflicts(TweenState t)
    {
        TweenType group = t.Type == TweenType.Fade ? TweenType.Color : t.Type;
        for (int i = 0; i < active.Count; i++)
        {
            TweenState o = active[i];
            if (o != t && o.Alive && o.Started && !o.Overlap && o.Owner == t.Owner && o.Method == t.Method
                && (o.Type == TweenType.Fade ? TweenType.Color : o.Type) == group && o.SameRequest(t))
            {
                Kill(t);
                return false;
            }
        }

        for (int i = 0; i < active.Count; i++)
        {
            TweenState o = active[i];
            if (o != t && o.Alive && o.Started && !o.Overlap && o.Owner == t.Owner && o.Method == t.Method
                && (o.Type == TweenType.Fade ? TweenType.Color : o.Type) == group && (o.Axes & t.Axes) != 0)
            {
                Kill(o);
            }
        }

        return true;
    }

    /// <summary>Stops matching tweens, newest first; returns how many were stopped.</summary>
    internal int Stop(GameObject? owner, TweenType? type, string? name)
    {
        int stopped = 0;
        for (int i = active.Count - 1; i >= 0; i--)
        {
            TweenState t = active[i];
            if (t.Alive && (owner == null || t.Owner == owner) && (type == null || t.Type == type.Value) && (name == null || t.Name == name))
            {
                Kill(t);
                stopped++;
                t.OnStop?.Invoke();
            }
        }

        if (!stepping)
        {
            Compact();
        }

        return stopped;
    }

    internal int CountOf(GameObject owner, TweenType? type)
    {
        int n = 0;
        for (int i = 0; i < active.Count; i++)
        {
            TweenState t = active[i];
            if (t.Alive && t.Owner == owner && (type == null || t.Type == type.Value))
            {
                n++;
            }
        }

        return n;
    }

    private void Compact()
    {
        if (!anyDead)
        {
            return;
        }

        anyDead = false;
        int w = 0;
        for (int r = 0; r < active.Count; r++)
        {
            TweenState t = active[r];
            if (t.Alive)
            {
                active[w++] = t;
            }
            else
            {
                t.Release();
                pool.Push(t);
            }
        }

        active.RemoveRange(w, active.Count - w);
    }
}
