namespace Engine.Timing;

/// <summary>The frame clock: scaled and unscaled frame time and the global time scale.</summary>
public static class Time
{
    public const float FixedDeltaTimeDefault = 0.02f;

    private static float timeScale = 1f;

    /// <summary>Scaled seconds of this frame (0 while the time scale is 0).</summary>
    public static float DeltaTime { get; internal set; }

    /// <summary>Real seconds of this frame.</summary>
    public static float UnscaledDeltaTime { get; internal set; }

    /// <summary>Scaled seconds since start.</summary>
    public static float TimeSinceStart { get; internal set; }

    /// <summary>Unscaled seconds since start: the sum of frame steps.</summary>
    public static float UnscaledTime { get; internal set; }

    public static float FixedDeltaTime { get; set; } = FixedDeltaTimeDefault;

    public static int FrameCount { get; internal set; }

    /// <summary>True while fixed steps run, so code can tell physics time from frame time.</summary>
    public static bool InFixedStep { get; internal set; }

    public static float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    internal static void Reset()
    {
        timeScale = 1f;
        DeltaTime = 0f;
        UnscaledDeltaTime = 0f;
        TimeSinceStart = 0f;
        UnscaledTime = 0f;
        FixedDeltaTime = FixedDeltaTimeDefault;
        FrameCount = 0;
    }
}
