using Engine.Loop;
using Engine.Timing;
using RaptorRails.Core;

namespace RaptorRails.Host;

/// <summary>
/// The run's unscaled clock in double precision: the sum of the frame steps so far. Advanced
/// at the end of every frame, so during a frame it reads the time at which that frame began;
/// the event log stamps its lines with it, scripts fire by it and --seconds stops by it. A
/// paused game (time scale 0) still advances it.
/// </summary>
public static class HostClock
{
    /// <summary>Unscaled seconds since start at the beginning of the current frame.</summary>
    public static double Seconds { get; private set; }

    /// <summary>Frames finished.</summary>
    public static long Frames { get; private set; }

    /// <summary>Starts counting from zero with the frame loop.</summary>
    public static void Attach()
    {
        Seconds = 0;
        Frames = 0;
        EventLog.Now = 0;

        // once, even when the frame loop was reset in between
        FrameLoop.FrameEnded -= OnFrameEnded;
        FrameLoop.FrameEnded += OnFrameEnded;
    }

    public static void Detach() => FrameLoop.FrameEnded -= OnFrameEnded;

    private static void OnFrameEnded()
    {
        Seconds += Time.UnscaledDeltaTime;
        Frames++;
        EventLog.Now = Seconds;
    }
}
