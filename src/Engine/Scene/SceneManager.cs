using Engine.Core;

namespace Engine.Scene;

/// <summary>Scenes registered by name, built by code, loaded one at a time beside the kept-alive objects.</summary>
public static class SceneManager
{
    private static readonly Dictionary<string, Action> Builders = new();
    private static PendingLoad? pending;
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
        staged = null;
        stagedScene = null;
        SceneLoaded = null;
        SceneUnloaded = null;
    }

    /// <summary>Registers the code that builds a scene's objects.</summary>
    public static void Register(string name, Action build) => Builders[name] = build;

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
            return;
        }

        PendingLoad p = pending;
        pending = null;
        if (staged != null)
        {
            // a newer load replaces one that was still waiting for activation
            World.Current.DestroySceneNow(stagedScene!);
            staged = null;
            stagedScene = null;
        }

        SceneData scene = Build(p.Name);
        if (p.Op == null)
        {
            Swap(scene);
            return;
        }

        p.Op.Progress = 0.9f;
        if (p.Op.AllowSceneActivation)
        {
            Swap(scene);
            p.Op.Complete();
        }
        else
        {
            staged = p.Op;
            stagedScene = scene;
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
            Builders[name]();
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
    }

    private sealed record PendingLoad(string Name, AsyncOperation? Op);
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
