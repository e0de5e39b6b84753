using Engine.Core;

namespace Engine.Scene;

/// <summary>
/// Scenes registered by name, built by code, loaded one at a time beside the kept-alive objects.
/// A scene is built in one go or in steps (<see cref="RegisterSteps"/>): a synchronous load runs
/// every step at once; an asynchronous load runs one step a frame, so the scene on screen (a
/// loading page) keeps drawing and reads the load's progress as the steps go by.
/// </summary>
public static class SceneManager
{
    private static readonly Dictionary<string, Func<IEnumerable<float>>> Builders = new();
    private static PendingLoad? pending;
    private static BuildRun? building;
    private static AsyncOperation? staged;
    private static SceneData? stagedScene;

    /// <summary>Raised after a scene has been built and activated, with its name.</summary>
    public static event Action<string>? SceneLoaded;

    /// <summary>Raised after a scene's objects have been destroyed, with its name.</summary>
    public static event Action<string>? SceneUnloaded;

    public static string ActiveSceneName => World.Current.ActiveScene.Name;

    public static IEnumerable<string> RegisteredScenes => Builders.Keys;

    internal static void Reset()
    {
        Builders.Clear();
        pending = null;
        building = null;
        staged = null;
        stagedScene = null;
        SceneLoaded = null;
        SceneUnloaded = null;
    }

    /// <summary>Registers the code that builds a scene's objects.</summary>
    public static void Register(string name, Action build)
    {
        ArgumentNullException.ThrowIfNull(build);
        Builders[name] = () => Once(build);
    }

    /// <summary>
    /// Registers a scene built in steps: the builder runs up to each <c>yield return</c> in turn,
    /// and the value it yields is the share of the build done so far (0 … 1).
    /// </summary>
    public static void RegisterSteps(string name, Func<IEnumerable<float>> steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        Builders[name] = steps;
    }

    /// <summary>True while an asynchronous load is still building its scene.</summary>
    public static bool IsBuilding => building != null;

    private static IEnumerable<float> Once(Action build)
    {
        build();
        yield break;
    }

    public static bool Exists(string name) => Builders.ContainsKey(name);

    /// <summary>Replaces the current scene at the start of the next frame.</summary>
    public static void LoadScene(string name)
    {
        Require(name);
        pending = new PendingLoad(name, null);
    }

    /// <summary>Builds a scene at the start of the next frame and activates it when allowed.</summary>
    public static AsyncOperation LoadSceneAsync(string name)
    {
        Require(name);
        var op = new AsyncOperation();
        pending = new PendingLoad(name, op);
        return op;
    }

    private static void Require(string name)
    {
        if (!Builders.ContainsKey(name))
        {
            throw new UnknownSceneException(name);
        }
    }

    /// <summary>Loads a scene right now. For hosts and tests outside the frame loop.</summary>
    public static void LoadSceneImmediate(string name)
    {
        Require(name);
        pending = new PendingLoad(name, null);
        ProcessPending();
    }

    /// <summary>Called by the frame loop at the start of each frame.</summary>
    internal static void ProcessPending()
    {
        if (staged != null && stagedScene != null && staged.AllowSceneActivation)
        {
            SceneData s = stagedScene;
            AsyncOperation op = staged;
            staged = null;
            stagedScene = null;
            Swap(s);
            op.Complete();
        }

        if (pending == null)
        {
            if (building != null)
            {
                Step(building);
            }

            return;
        }

        PendingLoad p = pending;
        pending = null;

        // a newer load replaces one that was still building or waiting for activation
        if (building != null)
        {
            building.Steps.Dispose();
            World.Current.DestroySceneNow(building.Scene);
            building = null;
        }

        if (staged != null)
        {
            World.Current.DestroySceneNow(stagedScene!);
            staged = null;
            stagedScene = null;
        }

        if (p.Op == null)
        {
            Swap(Build(p.Name));
            return;
        }

        var run = new BuildRun(p.Name, p.Op, new SceneData(p.Name, false), Builders[p.Name]().GetEnumerator());
        building = run;
        Step(run);
    }

    /// <summary>One step of an asynchronous build; the last one stages the scene or activates it.</summary>
    private static void Step(BuildRun run)
    {
        bool more;
        World w = World.Current;
        SceneData? before = w.BuildingScene;
        w.BuildingScene = run.Scene;
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            more = run.Steps.MoveNext();
        }
        catch
        {
            building = null;
            run.Steps.Dispose();
            w.BuildingScene = before;
            w.DestroySceneNow(run.Scene);
            throw;
        }
        finally
        {
            w.BuildingScene = before;
        }

        run.Note(System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        if (more)
        {
            float done = run.Steps.Current;
            done = done < 0f ? 0f : (done > 1f ? 1f : done);
            float progress = done * 0.9f;
            if (progress > run.Op.Progress)
            {
                run.Op.Progress = progress;
            }

            return;
        }

        building = null;
        run.Steps.Dispose();
        Log.Info($"scene built a part a frame: {run.Name}, {run.Parts} parts, {run.TotalMs:0} ms, the longest {run.LongestMs:0} ms");
        run.Op.Progress = 0.9f;
        if (run.Op.AllowSceneActivation)
        {
            Swap(run.Scene);
            run.Op.Complete();
        }
        else
        {
            staged = run.Op;
            stagedScene = run.Scene;
        }
    }

    private static SceneData Build(string name)
    {
        var scene = new SceneData(name, false);
        World w = World.Current;
        SceneData? before = w.BuildingScene;
        w.BuildingScene = scene;
        try
        {
            using IEnumerator<float> steps = Builders[name]().GetEnumerator();
            while (steps.MoveNext())
            {
            }
        }
        finally
        {
            w.BuildingScene = before;
        }

        return scene;
    }

    private static void Swap(SceneData scene)
    {
        World w = World.Current;
        SceneData old = w.ActiveScene;
        w.DestroySceneNow(old);
        Log.Info($"scene unloaded: {old.Name}");
        SceneUnloaded?.Invoke(old.Name);
        w.ActiveScene = scene;
        w.ActivateScene(scene);
        Log.Info($"scene loaded: {scene.Name}");
        SceneLoaded?.Invoke(scene.Name);
        MemoryRelease.AfterSceneLoad();
    }

    private sealed record PendingLoad(string Name, AsyncOperation? Op);

    private sealed record BuildRun(string Name, AsyncOperation Op, SceneData Scene, IEnumerator<float> Steps)
    {
        public int Parts { get; private set; }

        public double TotalMs { get; private set; }

        public double LongestMs { get; private set; }

        /// <summary>Notes one part's time (the figures the log gives when the build is done).</summary>
        public void Note(double ms)
        {
            Parts++;
            TotalMs += ms;
            LongestMs = Math.Max(LongestMs, ms);
        }
    }
}

/// <summary>The progress of an asynchronous scene load: 0.9 once built, 1 once activated.</summary>
public sealed class AsyncOperation
{
    public float Progress { get; internal set; }

    public bool IsDone { get; private set; }

    /// <summary>While false the built scene waits, at progress 0.9.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    public event Action<AsyncOperation>? Completed;

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}

public sealed class UnknownSceneException : Exception
{
    public UnknownSceneException(string name)
        : base($"There is no scene named \"{name}\".")
    {
        SceneName = name;
    }

    public string SceneName { get; }
}
