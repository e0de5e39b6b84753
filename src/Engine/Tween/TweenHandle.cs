namespace Engine.Tween;

/// <summary>
/// A handle on an issued tween, for setting its options in a chain on the frame it is issued
/// (<c>Tweener.MoveTo(obj, p, 2f).SetEase(EaseType.Linear).SetDelay(0.5f)</c>) and for stopping it.
/// Once the tween has ended the handle goes dead and every call on it does nothing, even if the
/// pooled state behind it is in use by a newer tween.
/// </summary>
public readonly struct TweenHandle
{
    private readonly TweenState? state;
    private readonly long id;

    internal TweenHandle(TweenState state)
    {
        this.state = state;
        id = state.Id;
    }

    /// <summary>A handle on nothing.</summary>
    public static TweenHandle None => default;

    /// <summary>Still waiting or running.</summary>
    public bool IsAlive => state != null && state.Id == id && state.Alive;

    /// <summary>Past its delay.</summary>
    public bool IsStarted => IsAlive && state!.Started;

    private TweenState? Live => state != null && state.Id == id && state.Alive ? state : null;

    /// <summary>Seconds one play takes; 0 jumps to the end on the first frame.</summary>
    public TweenHandle SetTime(float seconds)
    {
        if (Live is { } s)
        {
            s.Duration = float.IsFinite(seconds) ? MathF.Max(0f, seconds) : 0f;
        }

        return this;
    }

    /// <summary>Seconds to wait before starting; the start values are taken when it ends.</summary>
    public TweenHandle SetDelay(float seconds)
    {
        if (Live is { } s && !s.Prepared)
        {
            s.Delay = float.IsFinite(seconds) ? MathF.Max(0f, seconds) : 0f;
        }

        return this;
    }

    public TweenHandle SetEase(EaseType ease)
    {
        if (Live is { } s)
        {
            s.Ease = ease;
        }

        return this;
    }

    /// <summary>Loop kind and number of cycles (-1: without end). A ping-pong cycle is there and back.</summary>
    public TweenHandle SetLoop(LoopType loop, int cycles = -1)
    {
        if (Live is { } s)
        {
            s.Loop = loop;
            s.Cycles = cycles < 0 ? -1 : cycles;
        }

        return this;
    }

    /// <summary>Position and rotation tweens read and write local values (world is the default).</summary>
    public TweenHandle SetSpace(TweenSpace space)
    {
        if (Live is { } s && !s.Prepared)
        {
            s.Space = space;
        }

        return this;
    }

    public TweenHandle SetLocal() => SetSpace(TweenSpace.Local);

    /// <summary>Runs on real time, so it keeps moving while the game is paused at time scale 0.</summary>
    public TweenHandle SetIgnoreTimeScale(bool ignore = true)
    {
        if (Live is { } s)
        {
            s.IgnoreTimeScale = ignore;
        }

        return this;
    }

    /// <summary>A move or path tween turns its object to face the way it travels; lookAhead is a fraction of a path.</summary>
    public TweenHandle SetOrientToPath(bool orient = true, float lookAhead = 0.05f)
    {
        if (Live is { } s)
        {
            s.OrientToPath = orient;
            s.LookAhead = Math.Clamp(lookAhead, 0.001f, 1f);
        }

        return this;
    }

    /// <summary>A path tween starts from where the object is (true, the default) or from the path's first point.</summary>
    public TweenHandle SetMoveToPath(bool fromCurrentPosition)
    {
        if (Live is { } s && !s.Started)
        {
            s.MoveToPath = fromCurrentPosition;
        }

        return this;
    }

    /// <summary>A path tween follows a curve through its points (the default) or straight lines.</summary>
    public TweenHandle SetCurved(bool curved)
    {
        if (Live is { } s && !s.Started)
        {
            s.Curved = curved;
        }

        return this;
    }

    /// <summary>A fade or colour tween of an object also drives its children (the default).</summary>
    public TweenHandle SetIncludeChildren(bool include)
    {
        if (Live is { } s && !s.Prepared)
        {
            s.IncludeChildren = include;
        }

        return this;
    }

    /// <summary>Lets this tween run beside others of its kind on the object instead of replacing them.</summary>
    public TweenHandle SetOverlap(bool overlap = true)
    {
        if (Live is { } s)
        {
            s.Overlap = overlap;
        }

        return this;
    }

    /// <summary>A name to stop it by.</summary>
    public TweenHandle SetName(string? name)
    {
        if (Live is { } s)
        {
            s.Name = name;
        }

        return this;
    }

    /// <summary>Called once, when the delay is over and the tween starts.</summary>
    public TweenHandle OnStart(Action? action)
    {
        if (Live is { } s)
        {
            s.OnStart = action;
        }

        return this;
    }

    /// <summary>Called after every step, once the tween has started.</summary>
    public TweenHandle OnUpdate(Action? action)
    {
        if (Live is { } s)
        {
            s.OnUpdate = action;
        }

        return this;
    }

    /// <summary>Called once, when the last cycle ends; never for an endless loop or a stopped tween.</summary>
    public TweenHandle OnComplete(Action? action)
    {
        if (Live is { } s)
        {
            s.OnComplete = action;
        }

        return this;
    }

    /// <summary>Like <see cref="OnComplete(Action?)"/> with a value handed back, so no closure is needed.</summary>
    public TweenHandle OnComplete(Action<object?>? action, object? state)
    {
        if (Live is { } s)
        {
            s.OnCompleteWithState = action;
            s.CompleteState = state;
        }

        return this;
    }

    /// <summary>Called when the tween is removed by one of the Stop calls.</summary>
    public TweenHandle OnStop(Action? action)
    {
        if (Live is { } s)
        {
            s.OnStop = action;
        }

        return this;
    }

    /// <summary>Stops the tween where it is; its completion is not called.</summary>
    public void Stop()
    {
        if (Live is { } s)
        {
            s.Runner.Kill(s);
            s.OnStop?.Invoke();
        }
    }
}
