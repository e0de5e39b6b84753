using System.Diagnostics;
using Engine.Core;
using Engine.Loop;
using Engine.Render;
using Engine.Render.Gpu;
using Raylib_cs;

namespace Engine.Hosting;

/// <summary>No window could be opened: no display, or no usable OpenGL.</summary>
public sealed class DisplayUnavailableException : Exception
{
    public DisplayUnavailableException(string message)
        : base(message)
    {
    }
}

/// <summary>How the window opens.</summary>
public sealed record WindowOptions
{
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    /// <summary>Wait for the display's refresh; turn off for benchmarks.</summary>
    public bool VSync { get; init; } = true;

    /// <summary>4x multisampling. Off by default: under software GL it costs several milliseconds a frame.</summary>
    public bool Msaa { get; init; }

    public bool Resizable { get; init; } = true;

    public bool StartFullScreen { get; init; }

    /// <summary>Adds the 3-D view (<see cref="SceneRenderer.Shared"/>) to the draw layers.</summary>
    public bool AddSceneRenderer { get; init; } = true;
}

/// <summary>Time spent in one frame, in milliseconds of real time.</summary>
public readonly record struct FrameTiming(int Frame, double UpdateMs, double DrawMs, double PresentMs)
{
    /// <summary>The whole frame: update, drawing and presenting (software GL rasterises while presenting).</summary>
    public double TotalMs => UpdateMs + DrawMs + PresentMs;
}

/// <summary>
/// The desktop window: measures real frame time, runs <see cref="FrameLoop.Tick"/>, then draws
/// the <see cref="DrawLayers"/> in order. F11 toggles full screen, F12 saves a screenshot to the
/// pictures folder. Closing frees every GPU object before the window goes.
/// </summary>
public sealed class WindowHost : IHost
{
    /// <summary>How often the window is asked for when the windowing library cannot open the display.</summary>
    private const int WindowAttempts = 4;

    /// <summary>How long a display that does not answer (a busy or just-started X server) is asked again.</summary>
    private static readonly TimeSpan DisplayPatience = TimeSpan.FromSeconds(10);

    private static readonly object ProbeGate = new();
    private static (string Display, Task<DisplayCheck> Task)? probe;
    private static bool anyOpen;
    private readonly bool addedSceneRenderer;
    private string? exitShotPath;
    private string? requestedShot;
    private bool shotRequested;
    private bool open;
    private int frame;

    public WindowHost(string title, WindowOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(title);
        options ??= new WindowOptions();
        if (anyOpen)
        {
            throw new InvalidOperationException("A window is already open.");
        }

        var clock = Stopwatch.StartNew();
        bool unixDesktop = OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD();
        DisplayCheck check = TakeProbe() ?? ProbeDisplay(unixDesktop);
        if (check.Missing != null)
        {
            if (check.RaylibLoaded)
            {
                Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            }

            throw new DisplayUnavailableException(check.Missing);
        }

        Title = title;
        long primedMs = clock.ElapsedMilliseconds;
        ConfigFlags flags = 0;
        if (options.Resizable)
        {
            flags |= ConfigFlags.ResizableWindow;
        }

        if (options.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        if (options.Msaa)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        // on X11 the GL loader is primed (see DisplayProbe.PrimeGlLoader), so a display that refuses the windowing
        // library's connection leaves InitWindow without a window rather than killing the process: ask again
        int attempts = unixDesktop ? WindowAttempts : 1;
        for (int attempt = 1; ; attempt++)
        {
            Raylib.SetConfigFlags(flags);
            Raylib.InitWindow(Math.Max(options.Width, 64), Math.Max(options.Height, 64), title);
            if (Raylib.IsWindowReady() || attempt >= attempts)
            {
                break;
            }

            Log.Warn($"window: the window did not open (attempt {attempt} of {attempts}); trying again");
            Raylib.CloseWindow();
            Thread.Sleep(250 * attempt);
            if (DisplayProbe.WaitForX11(DisplayName, DisplayPatience) is string gone)
            {
                Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
                throw new DisplayUnavailableException($"No display is available: {gone}.");
            }
        }
        if (!Raylib.IsWindowReady())
        {
            if (unixDesktop)
            {
                Raylib.CloseWindow();
            }

            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            throw new DisplayUnavailableException(
                "The game window could not be opened (no usable display or OpenGL 3.3).");
        }

        open = true;
        anyOpen = true;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetExitKey(KeyboardKey.Null);
        if (options.Resizable)
        {
            Raylib.SetWindowMinSize(320, 180);
        }

        GpuContext.Opened();
        Clipboard.WindowOpened();
        Application.IsHeadless = false;
        UpdateScreen();
        Log.Info($"window open: {Screen.Width}x{Screen.Height}, OpenGL {Rlgl.GetVersion()}, vsync {(options.VSync ? "on" : "off")}, msaa {(options.Msaa ? "4x" : "off")}; display checked in {check.CheckedMs} ms and GL loader primed in {check.PrimedMs} ms{(check.Ahead ? " ahead" : "")}, waited {primedMs} ms for that, window in {clock.ElapsedMilliseconds - primedMs} ms");
        if (options.StartFullScreen)
        {
            ToggleFullScreen();
        }

        if (options.AddSceneRenderer)
        {
            addedSceneRenderer = !Contains(SceneRenderer.Shared);
            DrawLayers.Add(SceneRenderer.Shared);
        }
    }

    /// <summary>
    /// Raised as the window closes, while the GL context still exists: facilities holding their
    /// own raylib objects (fonts, sounds) free them here.
    /// </summary>
    public static event Action? WindowClosing;


    public string Title { get; }

    /// <summary>Longest frame step handed to the frame loop (a stall does not become a leap).</summary>
    public float MaxFrameTime { get; set; } = 0.1f;

    /// <summary>
    /// While it answers true, the frames are handed no time (a step of 0): the frames of a scene built
    /// behind a card then take no game time, so what follows keeps the timeline it would have had if the
    /// scene had been built in one frame. The frames themselves are timed and reported as ever.
    /// </summary>
    public Func<bool>? HoldTime { get; set; }

    /// <summary>Called after every frame with its timing (for frame-time statistics).</summary>
    public Action<FrameTiming>? FrameTimed { get; set; }

    /// <summary>Path of the last screenshot written, or null.</summary>
    public string? LastScreenshotPath { get; private set; }

    public int FrameCount => frame;

    /// <summary>Where F12 saves: the user's pictures folder.</summary>
    public static string ScreenshotFolder => Screenshots.PicturesFolder();

    /// <summary>Saves the last frame drawn to <paramref name="path"/> when the run ends.</summary>
    public void ScreenshotAtExit(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        exitShotPath = path;
    }

    /// <summary>Saves this frame once drawn; to the pictures folder when no path is given (what F12 does).</summary>
    public void RequestScreenshot(string? path = null)
    {
        shotRequested = true;
        requestedShot = path;
    }

    /// <summary>Switches between the window and borderless full screen.</summary>
    public void ToggleFullScreen()
    {
        if (!open)
        {
            return;
        }

        Raylib.ToggleBorderlessWindowed();
        UpdateScreen();
        Log.Info($"full screen {(Screen.FullScreen ? "on" : "off")}: {Screen.Width}x{Screen.Height}");
    }

    public void Run(Func<bool> stop)
    {
        ArgumentNullException.ThrowIfNull(stop);
        if (!open)
        {
            throw new InvalidOperationException("The window is closed.");
        }

        double toMs = 1000.0 / Stopwatch.Frequency;
        long last = Stopwatch.GetTimestamp();
        float dt = 1f / 60f;
        while (!Application.QuitRequested)
        {
            if (Raylib.WindowShouldClose())
            {
                Application.Quit(0);
                break;
            }

            long start = Stopwatch.GetTimestamp();
            if (frame > 0)
            {
                dt = (float)((start - last) / (double)Stopwatch.Frequency);
            }

            last = start;
            dt = Math.Clamp(dt, 0f, MaxFrameTime);
            if (HoldTime != null && HoldTime())
            {
                dt = 0f;
            }

            HandleKeys();
            UpdateScreen();
            FrameLoop.Tick(dt);
            long updated = Stopwatch.GetTimestamp();

            Raylib.BeginDrawing();
            IReadOnlyList<IDrawLayer> layers = DrawLayers.All;
            if (!Contains(SceneRenderer.Shared))
            {
                Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            }

            int w = Screen.Width;
            int h = Screen.Height;
            for (int i = 0; i < layers.Count; i++)
            {
                layers[i].Draw(w, h);
            }

            frame++;
            bool ending = stop() || Application.QuitRequested || Raylib.WindowShouldClose();
            if (shotRequested)
            {
                shotRequested = false;
                SaveShot(requestedShot ?? Screenshots.NewFilePath(EnsureFolder(Screenshots.PicturesFolder()), Title, DateTime.Now));
                requestedShot = null;
            }

            if (ending && exitShotPath != null)
            {
                SaveShot(exitShotPath);
            }

            long drawn = Stopwatch.GetTimestamp();
            Present();
            long presented = Stopwatch.GetTimestamp();
            FrameTimed?.Invoke(new FrameTiming(frame, (updated - start) * toMs, (drawn - updated) * toMs, (presented - drawn) * toMs));
            if (ending)
            {
                break;
            }
        }
    }

    public void Dispose()
    {
        if (!open)
        {
            return;
        }

        open = false;
        anyOpen = false;
        if (addedSceneRenderer)
        {
            DrawLayers.Remove(SceneRenderer.Shared);
        }

        try
        {
            WindowClosing?.Invoke();
        }
        catch (Exception e)
        {
            Log.Warn($"window closing: {e.Message}");
        }

        GpuContext.Closing();
        Clipboard.WindowClosing();
        Raylib.CloseWindow();
        Screen.Reset();
        Log.Info("window closed");
    }

    /// <summary>
    /// Starts checking the display and priming the GL loader (what the constructor does before it asks for
    /// the window, some 80 ms) on a worker thread, so it runs while the caller reads its files; the window
    /// opened next takes the result. Calling it again before that window opens does nothing.
    /// </summary>
    public static void ProbeAhead()
    {
        lock (ProbeGate)
        {
            if (probe != null || anyOpen)
            {
                return;
            }

            bool unixDesktop = OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD();
            string display = DisplayName;
            probe = (display, Task.Factory.StartNew(
                () => ProbeDisplay(unixDesktop) with { Ahead = true },
                CancellationToken.None,
                TaskCreationOptions.LongRunning,
                TaskScheduler.Default));
        }
    }

    /// <summary>The probe started ahead for this display, awaited; null when none was (or it was for another display).</summary>
    private static DisplayCheck? TakeProbe()
    {
        (string Display, Task<DisplayCheck> Task)? taken;
        lock (ProbeGate)
        {
            taken = probe;
            probe = null;
        }

        if (taken is not { } p)
        {
            return null;
        }

        // a failure inside the probe surfaces here as it would have in the constructor
        DisplayCheck result = p.Task.GetAwaiter().GetResult();
        return p.Display == DisplayName ? result : null;
    }

    /// <summary>
    /// What the window needs before InitWindow: DISPLAY set, the X display answering as it will answer the
    /// windowing library (asked again for a while), and on X11 the GL loader primed (see
    /// <see cref="DisplayProbe.PrimeGlLoader"/>). Missing is null when the window may be asked for.
    /// </summary>
    private static DisplayCheck ProbeDisplay(bool unixDesktop)
    {
        var clock = Stopwatch.StartNew();
        string? missing = MissingDisplayReason(Environment.GetEnvironmentVariable, unixDesktop);
        if (missing == null && unixDesktop)
        {
            // InitWindow is only called once the display has answered here as it will answer the windowing library
            string? why = DisplayProbe.WaitForX11(DisplayName, DisplayPatience);
            if (why != null)
            {
                missing = $"No display is available: {why}.";
            }
        }

        long checkedMs = clock.ElapsedMilliseconds;
        bool raylibLoaded = missing == null;
        if (raylibLoaded)
        {
            // raylib's messages from priming (the GL loader's) go to the log like the rest
            RaylibBridge.Install();
            Raylib.SetTraceLogLevel(TraceLogLevel.Info);
            if (unixDesktop && DisplayProbe.PrimeGlLoader(DisplayName) is string noGl)
            {
                missing = $"No display is available: {noGl}.";
            }
        }

        return new DisplayCheck(missing, raylibLoaded, checkedMs, clock.ElapsedMilliseconds - checkedMs, false);
    }

    /// <summary>What <see cref="ProbeDisplay"/> found, whether it got as far as raylib, and how long its two parts took.</summary>
    private sealed record DisplayCheck(string? Missing, bool RaylibLoaded, long CheckedMs, long PrimedMs, bool Ahead);

    /// <summary>
    /// Why no window can open, or null. On Linux and BSD the window goes through X11 (XWayland
    /// on a Wayland desktop), so DISPLAY must be set; without it the windowing library would
    /// bring the process down.
    /// </summary>
    public static string? MissingDisplayReason(Func<string, string?> environment, bool needsDisplayVariable)
    {
        if (!needsDisplayVariable || !string.IsNullOrEmpty(environment("DISPLAY")))
        {
            return null;
        }

        return string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))
            ? "No display is available (DISPLAY is not set)."
            : "No X11 display is available (WAYLAND_DISPLAY is set but DISPLAY is not; the window needs XWayland).";
    }

    private static string DisplayName => Environment.GetEnvironmentVariable("DISPLAY") ?? string.Empty;

    private static bool Contains(IDrawLayer layer)
    {
        IReadOnlyList<IDrawLayer> layers = DrawLayers.All;
        for (int i = 0; i < layers.Count; i++)
        {
            if (ReferenceEquals(layers[i], layer))
            {
                return true;
            }
        }

        return false;
    }

    private static string EnsureFolder(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"screenshot folder {folder} cannot be made: {e.Message}");
        }

        return folder;
    }

    /// <summary>
    /// Ends the frame as EndDrawing does (the batch drawn, the buffers swapped, the input polled), without
    /// raylib's own F12 capture, which would write "screenshot000.png" into the working folder beside the
    /// host's screenshot. The host measures its own frame times, so EndDrawing's frame pacing is not missed.
    /// </summary>
    private static void Present()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.SwapScreenBuffer();
        Raylib.PollInputEvents();
    }

    private void HandleKeys()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11))
        {
            ToggleFullScreen();
        }

        if (Raylib.IsKeyPressed(KeyboardKey.F12))
        {
            RequestScreenshot();
        }
    }

    private void SaveShot(string path)
    {
        if (Screenshots.CaptureFrame(path, out string error))
        {
            LastScreenshotPath = Path.GetFullPath(path);
            Log.Info($"screenshot saved: {LastScreenshotPath}");
        }
        else
        {
            Log.Warn($"screenshot not saved to {path}: {error}");
        }
    }

    private static void UpdateScreen()
    {
        Screen.Width = Math.Max(1, Raylib.GetScreenWidth());
        Screen.Height = Math.Max(1, Raylib.GetScreenHeight());
        Screen.FullScreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();
    }
}
