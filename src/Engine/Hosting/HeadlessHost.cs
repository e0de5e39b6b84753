using Engine.Loop;

namespace Engine.Hosting;

/// <summary>No window, no audio device: steps a fixed frame time as fast as it can.</summary>
public sealed class HeadlessHost : IHost
{
    public HeadlessHost(float fixedDt = 1f / 60f)
    {
        if (!(fixedDt > 0f) || fixedDt > 1f)
        {
            throw new ArgumentOutOfRangeException(nameof(fixedDt), "The frame step must be between 0 and 1 second.");
        }

        FixedDt = fixedDt;
        Application.IsHeadless = true;
    }

    public float FixedDt { get; }

    /// <summary>Called after each frame (the headless stand-in for drawing); tests hook it.</summary>
    public Action? AfterFrame { get; set; }

    public void Run(Func<bool> stop)
    {
        while (!Application.QuitRequested)
        {
            FrameLoop.Tick(FixedDt);
            AfterFrame?.Invoke();
            if (stop())
            {
                break;
            }
        }
    }

    public void Dispose()
    {
    }
}
