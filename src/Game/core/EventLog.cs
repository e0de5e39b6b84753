using Engine.Core;
using Engine.Store;

namespace RaptorRails.Core;

/// <summary>
/// The run's event log (--events FILE): one JSON object a line, each with the unscaled time
/// <c>t</c> in seconds since start and a <c>type</c>. It is how tests, bug reports and players see
/// what the game did, so it holds nothing that changes from run to run but the run itself: no
/// wall-clock times, no paths. Call it from the place that owns the change; every call is
/// cheap and allocates nothing, and does nothing when no log is open.
/// <para>
/// Types: run, scene, state, menu, popup, panel, instruction, warning, toast, sound, store,
/// button, camera, speed, complete, failed, advert, link, script, exit. To add one, add a method here that
/// begins with <see cref="Begin"/>, writes its fields and ends with <see cref="End"/>, and
/// list it in the README.
/// </para>
/// </summary>
public static class EventLog
{
    private static JsonLineWriter? writer;

    /// <summary>True while a log is open.</summary>
    public static bool IsOpen => writer != null;

    /// <summary>The unscaled seconds since start written as <c>t</c>; the host advances it each frame.</summary>
    public static double Now { get; internal set; }

    /// <summary>Why the log stopped being written (a full disk, a closed stream), or null while all went well.</summary>
    public static string? WriteError { get; private set; }

    /// <summary>Number of events written since the log was opened.</summary>
    public static long Count { get; private set; }

    /// <summary>Opens (truncates) the log file.</summary>
    public static void Open(string path)
    {
        var fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 4096, FileOptions.None);
        Open(fs, ownsStream: true);
    }

    /// <summary>Writes the log into a stream (tests).</summary>
    public static void Open(Stream stream, bool ownsStream)
    {
        Close();
        writer = new JsonLineWriter(stream, ownsStream);
        Count = 0;
        WriteError = null;
    }

    /// <summary>Puts every buffered line into the file.</summary>
    public static void Flush()
    {
        try
        {
            writer?.Flush();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            Log.Error($"event log: flush failed: {e.Message}");
            WriteError ??= e.Message;
        }
    }

    public static void Close()
    {
        JsonLineWriter? w = writer;
        writer = null;
        if (w == null)
        {
            return;
        }

        try
        {
            w.Dispose();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            Log.Error($"event log: close failed: {e.Message}");
            WriteError ??= e.Message;
        }
    }

    // ---- the event types ---------------------------------------------------------------------

    /// <summary>The first line: how the run was started.</summary>
    public static void Run(int seed, bool headless, string firstScene)
    {
        if (Begin("run") is { } w)
        {
            w.Field("seed", seed);
            w.Field("headless", headless);
            w.Field("scene", firstScene);
            End(w);
        }
    }

    /// <summary>A scene was loaded and activated.</summary>
    public static void Scene(string name)
    {
        if (Begin("scene") is { } w)
        {
            w.Field("name", name);
            End(w);
        }
    }

    /// <summary>The level's game state changed.</summary>
    public static void State(string from, string to) => Change("state", from, to);

    /// <inheritdoc cref="State(string, string)"/>
    public static void State<T>(T from, T to)
        where T : struct, Enum => Change("state", EnumNames<T>.Of(from), EnumNames<T>.Of(to));

    /// <summary>A menu page's state changed.</summary>
    public static void Menu(string from, string to) => Change("menu", from, to);

    /// <inheritdoc cref="Menu(string, string)"/>
    public static void Menu<T>(T from, T to)
        where T : struct, Enum => Change("menu", EnumNames<T>.Of(from), EnumNames<T>.Of(to));

    /// <summary>A popup's state changed.</summary>
    public static void Popup(string from, string to) => Change("popup", from, to);

    /// <inheritdoc cref="Popup(string, string)"/>
    public static void Popup<T>(T from, T to)
        where T : struct, Enum => Change("popup", EnumNames<T>.Of(from), EnumNames<T>.Of(to));

    /// <summary>A popup or canvas, by object name, was shown or hidden.</summary>
    public static void Panel(string name, bool shown)
    {
        if (Begin("panel") is { } w)
        {
            w.Field("name", name);
            w.Field("shown", shown);
            End(w);
        }
    }

    /// <summary>An instruction was shown (its state or panel name).</summary>
    public static void Instruction(string name)
    {
        if (Begin("instruction") is { } w)
        {
            w.Field("name", name);
            End(w);
        }
    }

    /// <inheritdoc cref="Instruction(string)"/>
    public static void Instruction<T>(T state)
        where T : struct, Enum => Instruction(EnumNames<T>.Of(state));

    /// <summary>The level's floating warning text was raised.</summary>
    public static void Warning(string text) => Text("warning", text);

    /// <summary>A toast was shown.</summary>
    public static void Toast(string text) => Text("toast", text);

    /// <summary>The loading page's percentage changed (target: the scene it loads, empty before the load starts).</summary>
    public static void Loading(string target, string text)
    {
        if (Begin("loading") is { } w)
        {
            w.Field("target", target);
            w.Field("text", text);
            End(w);
        }
    }

    /// <summary>The chosen language changed (its name in the table, upper-case).</summary>
    public static void Language(string name)
    {
        if (Begin("language") is { } w)
        {
            w.Field("name", name);
            End(w);
        }
    }

    /// <summary>A sound of a role started ("click", "horn", "brake", "level complete"...).</summary>
    public static void Sound(string role)
    {
        if (Begin("sound") is { } w)
        {
            w.Field("role", role);
            End(w);
        }
    }

    /// <summary>A key of the progress store was written (value null after a delete).</summary>
    public static void Store(string key, StoreValue value)
    {
        if (Begin("store") is { } w)
        {
            w.Field("key", key);
            switch (value.Kind)
            {
                case StoreValueKind.Int:
                    w.Field("value", value.IntValue);
                    break;
                case StoreValueKind.String:
                    w.Field("value", value.StringValue);
                    break;
                default:
                    w.Field("value", null);
                    break;
            }

            End(w);
        }
    }

    /// <summary>A page handled a button press by name.</summary>
    public static void Button(string page, string name)
    {
        if (Begin("button") is { } w)
        {
            w.Field("page", page);
            w.Field("name", name);
            End(w);
        }
    }

    /// <summary>The gameplay camera's mode changed.</summary>
    public static void Camera(string mode)
    {
        if (Begin("camera") is { } w)
        {
            w.Field("mode", mode);
            End(w);
        }
    }

    /// <inheritdoc cref="Camera(string)"/>
    public static void Camera<T>(T mode)
        where T : struct, Enum => Camera(EnumNames<T>.Of(mode));

    /// <summary>Once a second while driving: speed points, the posted limit, throttle 0..1, distance along the line in metres.</summary>
    public static void Speed(int points, int limit, float throttle, float distance)
    {
        if (Begin("speed") is { } w)
        {
            w.Field("speed", points);
            w.Field("limit", limit);
            w.Field("throttle", throttle, 3);
            w.Field("distance", distance, 2);
            End(w);
        }
    }

    /// <summary>The level was completed.</summary>
    public static void Complete(int stars, int xp, int coins)
    {
        if (Begin("complete") is { } w)
        {
            w.Field("stars", stars);
            w.Field("xp", xp);
            w.Field("coins", coins);
            End(w);
        }
    }

    /// <summary>The level failed ("crash", "time"...).</summary>
    public static void Failed(string cause)
    {
        if (Begin("failed") is { } w)
        {
            w.Field("cause", cause);
            End(w);
        }
    }

    /// <summary>An advert of a format ("interstitial", "rewarded", "banner") on a network: "shown", "completed", "closed early", "not ready", "failed".</summary>
    public static void Advert(string format, string network, string outcome)
    {
        if (Begin("advert") is { } w)
        {
            w.Field("format", format);
            w.Field("network", network);
            w.Field("outcome", outcome);
            End(w);
        }
    }

    /// <summary>A link was opened (or, headless, would have been) in the desktop's browser.</summary>
    public static void Link(string url)
    {
        if (Begin("link") is { } w)
        {
            w.Field("url", url);
            End(w);
        }
    }

    /// <summary>A script line could not be carried out (its control was not on screen...).</summary>
    public static void Script(int line, string verb, string target, string error)
    {
        if (Begin("script") is { } w)
        {
            w.Field("line", line);
            w.Field("verb", verb);
            w.Field("target", target);
            w.Field("error", error);
            End(w);
        }
    }

    /// <summary>The last line: the run ended after this many frames with this exit code.</summary>
    public static void Exit(int code, long frames)
    {
        if (Begin("exit") is { } w)
        {
            w.Field("code", code);
            w.Field("frames", frames);
            End(w);
        }
    }

    // ---- building blocks ---------------------------------------------------------------------

    /// <summary>Starts an event line, or null when no log is open.</summary>
    internal static JsonLineWriter? Begin(string type)
    {
        JsonLineWriter? w = writer;
        w?.Begin(Now, type);
        return w;
    }

    internal static void End(JsonLineWriter w)
    {
        try
        {
            w.End();
            Count++;
        }
        catch (IOException e)
        {
            // a full disk must not stop the game; the log says where the event log ended
            Log.Error($"event log: write failed, log closed: {e.Message}");
            WriteError ??= e.Message;
            writer = null;
        }
    }

    private static void Change(string type, string from, string to)
    {
        if (Begin(type) is { } w)
        {
            w.Field("from", from);
            w.Field("to", to);
            End(w);
        }
    }

    private static void Text(string type, string text)
    {
        if (Begin(type) is { } w)
        {
            w.Field("text", text);
            End(w);
        }
    }

    /// <summary>Enum member names looked up once, so logging an enum does not format it each time.</summary>
    private static class EnumNames<T>
        where T : struct, Enum
    {
        private static readonly Dictionary<T, string> Names = Build();

        public static string Of(T value) => Names.TryGetValue(value, out string? name) ? name : value.ToString();

        private static Dictionary<T, string> Build()
        {
            var d = new Dictionary<T, string>();
            foreach (T v in Enum.GetValues<T>())
            {
                d.TryAdd(v, v.ToString());
            }

            return d;
        }
    }
}
