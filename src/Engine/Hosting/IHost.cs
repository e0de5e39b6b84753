namespace Engine.Hosting;

/// <summary>Drives the frame loop: a window host or the headless host.</summary>
public interface IHost : IDisposable
{
    /// <summary>Runs frames until the application quits or <paramref name="stop"/> says so.</summary>
    /// <param name="stop">Asked after every frame with the unscaled time so far.</param>
    void Run(Func<bool> stop);
}
