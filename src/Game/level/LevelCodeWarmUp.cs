using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Engine.Core;
using Engine.Scene;

namespace RaptorRails.Level;

/// <summary>
/// Compiles the code of every kind of behaviour a level holds, on a thread of its own, while the
/// level starts. Much of it first runs long into play (a dinosaur's chase, a zone's trigger, a
/// popup's page), and compiling it then costs that frame milliseconds; compiled here, the frame
/// only runs it. The calls a behaviour may make by name later (<see cref="Behaviour.Invoke"/>,
/// <see cref="Behaviour.InvokeRepeating"/>: a chase's step, a walker's next point) are made too,
/// as <see cref="Behaviour.PrepareInvoke"/> does. Each kind is compiled once a run. Nothing of the
/// level is touched: only the methods' code and the calls by name are made.
/// </summary>
internal static class LevelCodeWarmUp
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    private static readonly HashSet<Type> Done = new();

    // hooks the engine calls itself; never run by name
    private static readonly HashSet<string> EngineHooks = new(StringComparer.Ordinal)
    {
        "Awake", "Start", "Update", "LateUpdate", "FixedUpdate", "OnEnable", "OnDisable", "OnDestroy",
    };
    private static readonly object Gate = new();

    /// <summary>Starts compiling the kinds of behaviour in the loaded scenes not compiled yet; returns at once.</summary>
    public static void Start()
    {
        // one of each kind (a behaviour of the kind makes its calls by name)
        var kinds = new Dictionary<Type, Component>();
        foreach (Component c in GameObject.FindObjectsOfType<Component>(includeInactive: true))
        {
            kinds.TryAdd(c.GetType(), c);
        }

        lock (Gate)
        {
            foreach (Type t in Done)
            {
                kinds.Remove(t);
            }

            foreach (Type t in kinds.Keys)
            {
                Done.Add(t);
            }
        }

        if (kinds.Count == 0)
        {
            return;
        }

        var thread = new Thread(() => CompileAll(kinds)) { IsBackground = true, Name = "level code warm-up", Priority = ThreadPriority.BelowNormal };
        thread.Start();
    }

    private static void CompileAll(Dictionary<Type, Component> kinds)
    {
        try
        {
            Compile(kinds);
        }
        catch (Exception e)
        {
            // compiling ahead only saves time: whatever is left compiles when first run, as without it
            Log.Warn($"level code warm-up stopped: {e.GetType().Name}: {e.Message}");
        }
    }

    private static void Compile(Dictionary<Type, Component> kinds)
    {
        long start = Stopwatch.GetTimestamp();
        int methods = 0;
        int calls = 0;
        foreach ((Type kind, Component one) in kinds)
        {
            if (one is Behaviour b)
            {
                calls += PrepareCalls(kind, b);
            }

            // the kind, the engine's and the game's kinds it derives from, and the closures and helpers nested in them
            for (Type? t = kind; t != null && t != typeof(object); t = t.BaseType)
            {
                methods += CompileType(t);
                foreach (Type nested in t.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic))
                {
                    methods += CompileType(nested);
                }
            }
        }

        Log.Info($"level code warm-up: {methods} methods of {kinds.Count} kinds of component compiled and {calls} calls by name made in {Stopwatch.GetElapsedTime(start).TotalMilliseconds:0} ms");
    }

    /// <summary>The calls by name a behaviour of <paramref name="kind"/> may make: its parameterless methods of its own and of its game bases.</summary>
    private static int PrepareCalls(Type kind, Behaviour one)
    {
        int n = 0;
        for (Type? t = kind; t != null && t != typeof(Behaviour) && t.Assembly != typeof(Behaviour).Assembly; t = t.BaseType)
        {
            foreach (MethodInfo m in t.GetMethods(BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                if (m.ReturnType != typeof(void) || m.GetParameters().Length != 0 || m.IsSpecialName || m.IsAbstract || m.ContainsGenericParameters
                    || EngineHooks.Contains(m.Name) || m.IsDefined(typeof(CompilerGeneratedAttribute), false) || m.Name.Contains('<', StringComparison.Ordinal))
                {
                    continue;
                }

                try
                {
                    one.PrepareInvoke(m.Name);
                    n++;
                }
                catch (Exception e) when (e is MissingMethodException or AmbiguousMatchException or ArgumentException or InvalidOperationException)
                {
                    // a name the scheduler cannot call (a hidden overload): it is resolved when first run, as without this
                }
            }
        }

        return n;
    }

    private static int CompileType(Type t)
    {
        if (t.ContainsGenericParameters)
        {
            return 0; // open generics have no code of their own until used with types
        }

        int n = 0;
        foreach (MethodBase m in t.GetMethods(Declared).Cast<MethodBase>().Concat(t.GetConstructors(Declared)))
        {
            if (m.IsAbstract || m.ContainsGenericParameters || (m.MethodImplementationFlags & MethodImplAttributes.InternalCall) != 0 || m.IsStatic && m.IsConstructor)
            {
                continue;
            }

            try
            {
                RuntimeHelpers.PrepareMethod(m.MethodHandle);
                n++;
            }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or TypeLoadException or BadImageFormatException)
            {
                // a method the runtime will not compile ahead (a P/Invoke stub, a runtime-provided body) compiles when first run
            }
        }

        return n;
    }
}
