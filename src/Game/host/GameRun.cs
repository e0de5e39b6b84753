using System.Diagnostics;
using System.Text;
using Engine.Audio;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.Loop;
using Engine.Render;
using Engine.Scene;
using Engine.Store;
using Engine.UI;
using RaptorRails.Content.Scenes;
using RaptorRails.Content.Audio;
using RaptorRails.Core;
using RaptorRails.UI;

namespace RaptorRails.Host;

/// <summary>One run of the game from checked options to exit code.</summary>
internal sealed class GameRun
{
    private readonly RunOptions options;
    private readonly TextWriter stdout;
    private readonly TextWriter stderr;
    private IHost? host;
    private ScriptPlayer? player;
    private FrameStats? stats;
    private long lastAlloc;
    private long lastStamp;
    private bool storeOpen;
    private Task? storeOpening;
    private bool hooked;

    /// <summary>
    /// Only stores its arguments and acquires nothing, which is why GameMain can call it outside
    /// the try that guarantees Shutdown.
    /// </summary>
    public GameRun(RunOptions options, TextWriter stdout, TextWriter stderr)
    {
        this.options = options;
        this.stdout = stdout;
        this.stderr = stderr;
    }

    /// <summary>The options after --benchmark filled in its fixed run.</summary>
    private RunOptions Effective { get; set; } = null!;

    public int Execute()
    {
        Application.ResetQuit();
        Application.ProductName = Product.Name;
        Application.Identifier = Product.Identifier;

        // 1. the data folder and the log, first, so everything after can be logged
        string folder = DataFolder.Prepare(options.DataDir);
        Application.DataPath = folder;
        OpenLog(DataFolder.LogPath(folder));
        StartupTimeline.Mark("log");
        Log.Info($"{Product.Name} starting: {string.Join(' ', Environment.GetCommandLineArgs().Skip(1))}");
        Log.Info($"data folder: {folder}");
        AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
        Console.CancelKeyPress += OnCancel;
        hooked = true;

        // the store is opened, the display checked with the GL loader primed and the fonts looked up, on
        // workers while the game's parts register and the options are checked
        storeOpening = Task.Run(() => Prefs.OpenFolder(folder));
        if (!options.Headless)
        {
            WindowHosting.ProbeAhead();
            UiRenderer.FindFontsAhead();
        }

        // 2. the game's scenes and hooks, then the options only the game can check
        GameModules.RegisterAll();
        StartupTimeline.Mark("modules");

        // the game's sounds are made while the rest starts up, and --level's file is read
        _ = SoundBank.Preload();
        if (options.Headless)
        {
            // headless, the first frame builds the first scene: its loops are compiled beside it
            StartWarmUp();
        }

        Effective = ApplyBenchmark(options);
        CheckAgainstGame(Effective);
        if (Effective.Level is LevelChoice ahead)
        {
            GameHooks.ReadLevelAhead?.Invoke(ahead);
        }

        Script? script = Effective.ScriptPath != null ? ReadScript(Effective.ScriptPath) : null;
        StartupTimeline.Mark("options");

        // 3. the seed and the store
        int seed = Effective.Seed ?? Environment.TickCount;
        Rng.Seed(seed);
        Log.Info($"seed: {seed}");
        FinishOpeningStore();
        StartupTimeline.Mark("store");

        // 4. the event log
        if (Effective.EventsPath != null)
        {
            OpenEvents(Effective.EventsPath);
        }

        // 5. the host
        host = CreateHost(Effective);
        StartupTimeline.Mark("host");
        InputSystem.Install(WindowHosting.InputSource(host));
        EventSystem.Install();
        if (!Effective.Headless)
        {
            UiRenderer.Install();
        }

        StartupTimeline.Mark("input+ui");
        AudioSystem.Initialise(Effective.Headless);
        StartupTimeline.Mark("audio");
        HostClock.Attach();
        SceneManager.SceneLoaded += OnSceneLoaded;
        Prefs.Written += OnStoreWritten;
        SoundController.SoundPlayed += OnSoundPlayed;
        ClickEventManager.ButtonClicked += OnButtonClicked;
        ButtonAnims.PanelChanged += OnPanelChanged;
        if (script != null)
        {
            player = ScriptInputs.CreatePlayer(script);
            FrameLoop.AddSystem(player);
        }

        if (Effective.StatsPath != null || Effective.Benchmark)
        {
            stats = new FrameStats();
        }

        // 6. the first scene
        if (Effective.Train is int train)
        {
            GlobalVariables.i_CurrentTrainSelected = train;
        }

        // kept across scenes: the frame-time overlay (F3)
        FPSDisplay.Create();
        StartupTimeline.Mark("systems");
        string first = StartFirstScene(Effective);
        StartupTimeline.Mark("first scene asked");
        EventLog.Run(seed, Effective.Headless, first);
        if (Effective.Autopilot)
        {
            GameHooks.StartAutopilot!();
        }

        // 7. the frames
        lastStamp = Stopwatch.GetTimestamp();
        lastAlloc = GC.GetAllocatedBytesForCurrentThread();
        RunFrames(host);

        // 8. the end
        GameHooks.RaiseRunEnding();
        int code = Application.QuitRequested ? Application.ExitCode : ExitCodes.Ok;
        if (player != null && player.Failures.Count > 0)
        {
            foreach (string f in player.Failures)
            {
                stderr.WriteLine($"{GameMain.ProgramName}: {OneLineText.Escape(f)}");
            }

            if (code == ExitCodes.Ok)
            {
                code = ExitCodes.ScriptFailed;
            }
        }

        if (Effective.ScreenshotPath != null && WindowHosting.ScreenshotWritten(host) == null)
        {
            stderr.WriteLine($"{GameMain.ProgramName}: {OneLineText.Escape($"the screenshot could not be saved to '{Effective.ScreenshotPath}'; the log says why.")}");
            code = code == ExitCodes.Ok ? ExitCodes.InternalError : code;
        }

        if (EventLog.IsOpen || EventLog.WriteError != null)
        {
            // a run whose event log was asked for and could not be written did not go as asked
            EventLog.Exit(code, HostClock.Frames);
            EventLog.Close();
            if (EventLog.WriteError is string why)
            {
                stderr.WriteLine($"{GameMain.ProgramName}: {OneLineText.Escape($"The event log '{Effective.EventsPath}' could not be written: {why.TrimEnd('.')}.")}");
                code = code == ExitCodes.Ok ? ExitCodes.BadInput : code;
                Log.Info($"exit code {code}: the event log failed");
            }
        }

        Log.Info($"run ended after {HostClock.Frames} frames, {HostClock.Seconds:0.###} s, exit code {code}");
        if (stats != null)
        {
            WriteStats(stats.Report(HostClock.Seconds));
        }

        if (Effective.DumpStore)
        {
            stdout.Write(StoreDump.ToJson(Prefs.All()));
            stdout.Flush();
        }

        return code;
    }

    /// <summary>Ends the event log with the exit code when the run stopped part-way (a level that cannot be played).</summary>
    public void Stopped(int code)
    {
        if (EventLog.IsOpen)
        {
            EventLog.Exit(code, HostClock.Frames);
        }
    }

    /// <summary>Closes whatever was opened, also after a failure.</summary>
    public void Shutdown()
    {
        EventLog.Close();
        try
        {
            host?.Dispose();
        }
        catch (Exception e)
        {
            Log.Error($"closing the host failed: {e}");
        }

        host = null;
        AudioSystem.Shutdown();
        if (storeOpening != null)
        {
            // the run stopped before it took the store it was opening: it is closed below like an open one,
            // and a store found unreadable and set aside is still said
            try
            {
                storeOpening.Wait();
                storeOpen = true;
                TellSetAside();
            }
            catch (AggregateException)
            {
            }

            storeOpening = null;
        }

        SceneManager.SceneLoaded -= OnSceneLoaded;
        Prefs.Written -= OnStoreWritten;
        SoundController.SoundPlayed -= OnSoundPlayed;
        ClickEventManager.ButtonClicked -= OnButtonClicked;
        ButtonAnims.PanelChanged -= OnPanelChanged;
        if (storeOpen)
        {
            Prefs.Close();
            storeOpen = false;
        }

        if (hooked)
        {
            AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
            Console.CancelKeyPress -= OnCancel;
            hooked = false;
        }

        HostClock.Detach();
        Log.Close();
    }

    /// <summary>Compiles the game's and the engine's methods with loops on two worker threads (see <see cref="CodeWarmUp"/>).</summary>
    private static void StartWarmUp() => _ = CodeWarmUp.Start(2, typeof(GameRun).Assembly, typeof(FrameLoop).Assembly);

    private RunOptions ApplyBenchmark(RunOptions o)
    {
        if (!o.Benchmark)
        {
            return o;
        }

        BenchmarkPlan plan = GameHooks.Benchmark
            ?? throw new HostExitException("--benchmark is not available in this build yet: it plays a level with the autopilot, and this build has no levels.");
        return o with
        {
            Level = o.BenchmarkLevel ?? plan.Level,
            Train = o.Train ?? plan.Train,
            Seconds = plan.Seconds,
            Autopilot = true,
            StatsPath = o.StatsPath ?? Path.Combine(Application.DataPath, "benchmark.json"),
        };
    }

    /// <summary>
    /// Needs the modules registered first, since they supply the scenes and hooks. It receives the
    /// effective options, so the level and autopilot that a benchmark switches on are checked as
    /// well.
    /// </summary>
    private static void CheckAgainstGame(RunOptions o)
    {
        if (o.Scene != null && !SceneManager.Exists(o.Scene))
        {
            throw new HostExitException($"There is no scene named '{o.Scene}'. The scenes are: {string.Join(", ", KnownScenes())}.");
        }

        if (o.Level != null && GameHooks.StartLevel == null)
        {
            throw new HostExitException("--level is not available in this build yet: there are no level scenes. Try --scene with one of: " + string.Join(", ", KnownScenes()) + ".");
        }

        if (o.Autopilot && GameHooks.StartAutopilot == null)
        {
            throw new HostExitException("--autopilot is not available in this build yet: there is no driving bot.");
        }
    }

    private static List<string> KnownScenes()
    {
        var names = new List<string>(SceneManager.RegisteredScenes);
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    private static Script ReadScript(string path)
    {
        try
        {
            return ScriptParser.ParseFile(path, ScriptInputs.IsKey);
        }
        catch (ScriptException e)
        {
            throw new HostExitException($"bad script line: {e.Message}.");
        }
    }

    private static void OpenLog(string path)
    {
        try
        {
            Log.Open(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            string why = e is UnauthorizedAccessException ? "permission denied" : e.Message.TrimEnd('.');
            if (Directory.Exists(path))
            {
                why = "it is a folder";
            }

            throw new HostExitException($"The log file '{path}' cannot be written: {why}. Choose another folder with --data-dir.", ExitCodes.BadInput, e);
        }
    }

    /// <summary>Waits for the store opened at the start; a store that cannot be opened stops the run in one line.</summary>
    private void FinishOpeningStore()
    {
        Task opening = storeOpening!;
        storeOpening = null;
        try
        {
            opening.GetAwaiter().GetResult();
        }
        catch (StoreUnavailableException e)
        {
            throw new HostExitException($"{e.Message.TrimEnd('.')}. Choose another folder with --data-dir.", ExitCodes.BadInput, e);
        }

        storeOpen = true;
        TellSetAside();
    }

    private void TellSetAside()
    {
        if (Prefs.WasReset)
        {
            // the game shows the player a toast too; this line is for whoever started it from a terminal
            stderr.WriteLine($"{GameMain.ProgramName}: {OneLineText.Escape(Prefs.SetAsideMessage ?? "")}");
        }
    }

    private static void OpenEvents(string path)
    {
        try
        {
            // Resolving the full path first gives a bare file name such as events.jsonl the
            // current directory as its parent; creating a directory that exists does nothing.
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            EventLog.Open(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new HostExitException($"The event log '{path}' cannot be written: {e.Message.TrimEnd('.')}.", ExitCodes.BadInput, e);
        }
    }

    private static IHost CreateHost(RunOptions o)
    {
        if (o.Headless)
        {
            return new HeadlessHost(o.FixedDt ?? RunOptions.DefaultFixedDt);
        }

        return WindowHosting.Create(o);
    }

    private static string StartFirstScene(RunOptions o)
    {
        if (o.Level is LevelChoice level)
        {
            string? error = GameHooks.StartLevel!(level);
            if (error != null)
            {
                // one line for each fault of the level's file
                throw new HostExitException(error.Split('\n').Select(line => $"--level {level}: {line}").ToList());
            }

            return $"level {level}";
        }

        string name = o.Scene ?? StartUpScene.Name;
        SceneManager.LoadScene(name);
        return name;
    }

    private void RunFrames(IHost h)
    {
        double? seconds = Effective.Seconds;
        long? frames = Effective.Frames;
        if (h is HeadlessHost headless)
        {
            headless.AfterFrame = AfterFrame;
        }
        else
        {
            WindowHosting.OnFrame(h, AfterFrame);

            // the frames of the first scene's build behind the title or level card take no game time: the
            // scene starts at the time it started when it was built in the first frame, and scripts, the
            // event log's times and --seconds count from there
            WindowHosting.HoldTimeWhile(h, TitleCard.IsFollowingABuild);
        }

        h.Run(() => (seconds is double s && HostClock.Seconds >= s - 1e-9) || (frames is long n && HostClock.Frames >= n));
    }

    /// <summary>After each frame: the frame's time and what the game thread allocated during it.</summary>
    private void AfterFrame() => AfterFrame(default);

    /// <summary>After each window frame: as above, plus the frame's parts and what the 3-D view drew.</summary>
    private void AfterFrame(FrameTiming timing)
    {
        if (HostClock.Frames == 1)
        {
            StartupTimeline.FirstFrameShown(timing);
            if (!Effective.Headless)
            {
                // in a window the first frame is a card: the scene behind it is built beside the compiling
                StartWarmUp();
            }
        }

        if (stats == null)
        {
            return;
        }

        long stamp = Stopwatch.GetTimestamp();
        long alloc = GC.GetAllocatedBytesForCurrentThread();
        stats.Add(Stopwatch.GetElapsedTime(lastStamp, stamp).TotalMilliseconds, alloc - lastAlloc, TitleCard.IsFollowingABuild());
        if (timing.Frame > 0)
        {
            SceneRenderer r = SceneRenderer.Shared;
            stats.AddParts(timing.UpdateMs, timing.DrawMs, timing.PresentMs, r.DrawCalls, r.Triangles);
        }

        // taken after recording, so the recorder's own allocations are not counted
        lastAlloc = GC.GetAllocatedBytesForCurrentThread();
        lastStamp = Stopwatch.GetTimestamp();
    }

    private void WriteStats(StatsReport report)
    {
        // Not null here: stats exist only when a path was given or for a benchmark, and
        // ApplyBenchmark fills in a path for the latter.
        string path = Effective.StatsPath!;
        Log.Info($"stats: {report}");
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            // The false argument leaves out the byte order mark, so the JSON starts directly with
            // its text.
            File.WriteAllText(path, report.ToJson(), new UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new HostExitException($"The stats file '{path}' cannot be written: {e.Message.TrimEnd('.')}.", ExitCodes.BadInput, e);
        }

        if (Effective.Benchmark)
        {
            stdout.WriteLine($"benchmark: {report} (written to {path})");
        }
    }

    private static void OnSceneLoaded(string name) => EventLog.Scene(name);

    private static void OnStoreWritten(string key, StoreValue value) => EventLog.Store(key, value);

    private static void OnSoundPlayed(string role) => EventLog.Sound(role);

    private static void OnButtonClicked(IButtonPage page, string name) => EventLog.Button(page.GetType().Name, name);

    private static void OnPanelChanged(string name, bool shown) => EventLog.Panel(name, shown);

    private static void OnUnhandled(object? sender, UnhandledExceptionEventArgs e)
    {
        Log.Error($"unhandled exception: {e.ExceptionObject}");
        // The process may end without reaching Shutdown after such an exception, so buffered
        // events are put into the file now.
        EventLog.Flush();
    }

    private static void OnCancel(object? sender, ConsoleCancelEventArgs e)
    {
        // the first Ctrl+C ends the run cleanly after this frame; a second one ends the process
        if (!Application.QuitRequested)
        {
            e.Cancel = true;
            Log.Info("interrupted: quitting after this frame");
            Application.Quit(130);
        }
    }
}
