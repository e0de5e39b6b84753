namespace Engine.Timing;

/// <summary>Something a routine can yield to wait on.</summary>
public abstract class YieldInstruction
{
    /// <summary>True while the routine must keep waiting.</summary>
    internal abstract bool KeepWaiting(ref float state);

    /// <summary>Called when the routine starts waiting on this instruction.</summary>
    internal virtual float Begin() => 0f;
}

/// <summary>Waits scaled seconds. Reusable: keep one and yield it again.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public WaitForSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; set; }

    internal override float Begin() => Time.TimeSinceStart + Seconds;

    internal override bool KeepWaiting(ref float state) => Time.TimeSinceStart < state - 1e-6f;
}

/// <summary>Waits real (unscaled) seconds.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;

    public float Seconds { get; set; }

    internal override float Begin() => Time.UnscaledTime + Seconds;

    internal override bool KeepWaiting(ref float state) => Time.UnscaledTime < state - 1e-6f;
}

/// <summary>Waits until the condition is true.</summary>
public sealed class WaitUntil : YieldInstruction
{
    private readonly Func<bool> condition;

    public WaitUntil(Func<bool> condition) => this.condition = condition;

    internal override bool KeepWaiting(ref float state) => !condition();
}

/// <summary>Waits while the condition is true.</summary>
public sealed class WaitWhile : YieldInstruction
{
    private readonly Func<bool> condition;

    public WaitWhile(Func<bool> condition) => this.condition = condition;

    internal override bool KeepWaiting(ref float state) => condition();
}

/// <summary>Resumes on the next routine pass, like a bare yield.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    internal override bool KeepWaiting(ref float state) => false;
}
