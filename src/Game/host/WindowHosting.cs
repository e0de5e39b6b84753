using Engine.Hosting;
using Engine.Input;

namespace RaptorRails.Host;

/// <summary>Opens the window host for a run and connects its frame timing to the stats.</summary>
internal static class WindowHosting
{
    public const string Title = Product.Name;

    /// <summary>The window, or a <see cref="HostExitException"/> saying why there is none and suggesting --headless.</summary>
    public static IHost Create(RunOptions o)
    {
        WindowHost window;
        try
        {
            // the benchmark measures the frame itself, not the display's refresh
            window = new WindowHost(Title, new WindowOptions
            {
                VSync = !o.Benchmark,
                Width = o.WindowSize?.Width ?? 1280,
                Height = o.WindowSize?.Height ?? 720,
                StartFullScreen = !o.Benchmark && o.ScreenshotPath == null && Desktop.FullScreenSetting.Stored,
            });
        }
        catch (DisplayUnavailableException e)
        {
            throw new HostExitException($"{e.Message} Run with --headless to play without a window.", ExitCodes.BadInput, e);
        }

        if (o.ScreenshotPath != null)
        {
            string shot = Path.GetFullPath(o.ScreenshotPath);
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(shot)!);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                window.Dispose();
                throw new HostExitException($"The screenshot '{o.ScreenshotPath}' cannot be written: {e.Message.TrimEnd('.')}.", ExitCodes.BadInput, e);
            }

            window.ScreenshotAtExit(shot);
        }

        return window;
    }

    /// <summary>Starts checking the display on a worker thread; <see cref="Create"/> takes the result.</summary>
    public static void ProbeAhead() => WindowHost.ProbeAhead();

    /// <summary>Calls <paramref name="afterFrame"/> after every frame the window presents, with the frame's parts.</summary>
    public static void OnFrame(IHost host, Action<FrameTiming> afterFrame)
    {
        if (host is WindowHost window)
        {
            window.FrameTimed = afterFrame;
        }
    }

    /// <summary>The window's frames take no game time while <paramref name="hold"/> answers true (see <see cref="WindowHost.HoldTime"/>).</summary>
    public static void HoldTimeWhile(IHost host, Func<bool> hold)
    {
        if (host is WindowHost window)
        {
            window.HoldTime = hold;
        }
    }

    /// <summary>The window's mouse and keyboard, or none headless (then only scripts give input).</summary>
    public static IInputSource? InputSource(IHost host) => host is WindowHost ? new RaylibInputSource() : null;

    /// <summary>Where the screenshot of --screenshot went, or null when none was written.</summary>
    public static string? ScreenshotWritten(IHost? host) => (host as WindowHost)?.LastScreenshotPath;
}
