/*
 * Runs behaviour methods by name after a delay, and steps routines through their waits. Invoke
 * resolves a name to a cached delegate and lists an entry, which RunInvocations calls once it is
 * due; Start runs a routine to its first wait, and RunRoutines resumes it when that wait is over.
 * Cancelling and stopping only mark entries, and the two Run methods remove them after their
 * loops, so callbacks may cancel, stop or start work while a loop is running. An exception from a
 * callback is logged and ends neither loop.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using Engine.Core;
using Engine.Timing;

namespace Engine.Scene;

/// <summary>
/// Operations run by name after a delay (once or repeating) and routines that wait. Both
/// count scaled time unless a routine waits in real seconds; both go with their owner.
/// </summary>
public sealed class Scheduler
{
    /// <summary>
    /// Keyed by the behaviour's runtime type and the method name. It is static, so resolved calls
    /// survive Reset.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), Action<Behaviour>> Methods = new();
    private static readonly Predicate<Coroutine> Finished = c => c.IsDone;

    private readonly List<Invocation> invocations = new();
    private readonly List<Coroutine> routines = new();
    private bool invocationsDirty;

    public static Scheduler Current { get; private set; } = new();

    /// <summary>
    /// Includes cancelled entries until the next RunInvocations sweeps them out.
    /// </summary>
    public int PendingInvokeCount => invocations.Count;

    public int RoutineCount => routines.Count;

    internal static void Reset() => Current = new Scheduler();

    private static readonly MethodInfo DirectCallOf = typeof(Scheduler).GetMethod(nameof(DirectCall), BindingFlags.NonPublic | BindingFlags.Static)!;

    private static Action<Behaviour> Resolve(Type type, string name) => Methods.GetOrAdd((type, name), static key =>
    {
        // Finds public and non-public instance methods without parameters, though reflection does
        // not return a private method declared on a base class.
        MethodInfo? mi = key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (mi == null)
        {
            throw new MissingMethodException($"{key.Item1.Name} has no parameterless method '{key.Item2}' to run by name.");
        }

        // a delegate straight to the method generates no code, so its first call compiles only the
        // method itself; a method that returns a value, or one declared above Behaviour, goes
        // through a compiled expression that drops the value
        if (mi.ReturnType == typeof(void) && mi.DeclaringType is { } declaring && typeof(Behaviour).IsAssignableFrom(declaring) && !declaring.ContainsGenericParameters)
        {
            return (Action<Behaviour>)DirectCallOf.MakeGenericMethod(declaring).Invoke(null, [mi])!;
        }

        ParameterExpression p = Expression.Parameter(typeof(Behaviour), "b");
        return Expression.Lambda<Action<Behaviour>>(Expression.Call(Expression.Convert(p, key.Item1), mi), p).Compile();
    });

    /// <summary>The call of <paramref name="method"/> (declared on <typeparamref name="T"/>) on a behaviour; a virtual one is dispatched on the behaviour's own type.</summary>
    private static Action<Behaviour> DirectCall<T>(MethodInfo method)
        where T : Behaviour
    {
        // An open delegate: the instance is its first argument, so one delegate serves every
        // behaviour of the type.
        Action<T> call = method.CreateDelegate<Action<T>>();
        return b => call((T)b);
    }

    /// <summary>
    /// Makes the call for a method run by name ahead of its first use: finding it by reflection
    /// costs more than a frame of play should spend on it.
    /// </summary>
    internal static void Prepare(Type type, string name) => Resolve(type, name);

    /// <summary>
    /// A negative delay counts as zero, and an interval of zero or less means the call runs once.
    /// An unknown method name throws here, before anything is listed.
    /// </summary>
    internal void Invoke(Behaviour owner, string name, float delay, float interval)
    {
        Action<Behaviour> call = Resolve(owner.GetType(), name);
        invocations.Add(new Invocation
        {
            Owner = owner,
            Name = name,
            Call = call,
            Due = Time.TimeSinceStart + MathF.Max(0f, delay),
            Interval = interval,
        });
    }

    internal void Cancel(Behaviour owner, string? name)
    {
        for (int i = 0; i < invocations.Count; i++)
        {
            Invocation inv = invocations[i];
            if (inv.Owner == owner && (name == null || inv.Name == name) && !inv.Cancelled)
            {
                inv.Cancelled = true;
                // Invocation is a struct, so the changed copy has to be written back to the list.
                invocations[i] = inv;
                invocationsDirty = true;
            }
        }
    }

    internal bool IsInvoking(Behaviour owner, string name)
    {
        for (int i = 0; i < invocations.Count; i++)
        {
            Invocation inv = invocations[i];
            if (inv.Owner == owner && inv.Name == name && !inv.Cancelled)
            {
                return true;
            }
        }

        return false;
    }

    internal void DropOwner(Behaviour owner)
    {
        Cancel(owner, null);
        StopAll(owner);
    }

    /// <summary>Runs the operations whose time has come, in the order they fall due.</summary>
    internal void RunInvocations()
    {
        float now = Time.TimeSinceStart;
        // The count is fixed up front, so an entry added by a callback waits for the next run even
        // with no delay. Due entries are called in list order.
        int count = invocations.Count;
        for (int i = 0; i < count; i++)
        {
            Invocation inv = invocations[i];
            if (inv.Cancelled || inv.Due > now + 1e-6f)
            {
                continue;
            }

            if (inv.Owner.IsDestroyed)
            {
                inv.Cancelled = true;
                invocations[i] = inv;
                invocationsDirty = true;
                continue;
            }

            if (inv.Interval > 0f)
            {
                inv.Due += inv.Interval;
                // Repeats that were missed are dropped, not caught up. With Due 1.0 and Interval
                // 0.5, a run at 1.2 gives 1.5, but a run at 3.0 finds 1.5 already past and sets
                // 3.5.
                if (inv.Due <= now)
                {
                    inv.Due = now + inv.Interval;
                }
            }
            else
            {
                inv.Cancelled = true;
                invocationsDirty = true;
            }

            // Stored before the call, so the callback sees the new state: it can cancel its own
            // repeat, and IsInvoking no longer reports a single call that is now running.
            invocations[i] = inv;
            try
            {
                inv.Call(inv.Owner);
            }
            catch (Exception e)
            {
                Log.Error($"{inv.Owner.GetType().Name}.{inv.Name} failed: {e}");
            }
        }

        if (invocationsDirty)
        {
            invocations.RemoveAll(static i => i.Cancelled);
            invocationsDirty = false;
        }
    }

    /// <summary>
    /// The first part of the routine runs inside this call, up to its first wait. On an inactive
    /// object nothing runs, and the caller gets a routine that is already done.
    /// </summary>
    internal Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        if (!owner.GameObject.ActiveInHierarchy)
        {
            Log.Warn($"routine of {owner.GetType().Name} not started: '{owner.Name}' is inactive");
            co.IsDone = true;
            return co;
        }

        routines.Add(co);
        Step(co);
        return co;
    }

    internal void Stop(Coroutine co) => co.IsDone = true;

    internal void StopAll(Behaviour owner)
    {
        for (int i = 0; i < routines.Count; i++)
        {
            if (routines[i].Owner == owner)
            {
                routines[i].IsDone = true;
            }
        }
    }

    /// <summary>Resumes every routine whose wait is over.</summary>
    internal void RunRoutines()
    {
        // Routines started during this loop have already taken their first step in Start, so they
        // are left for the next run.
        int count = routines.Count;
        for (int i = 0; i < count; i++)
        {
            Coroutine co = routines[i];
            if (co.IsDone)
            {
                continue;
            }

            if (co.Owner.IsDestroyed)
            {
                co.IsDone = true;
                continue;
            }

            if (StillWaiting(co))
            {
                continue;
            }

            Step(co);
        }

        routines.RemoveAll(Finished);
    }

    /// <summary>
    /// A null or unrecognised yielded value does not wait, so the routine resumes at the next
    /// RunRoutines. WaitState goes by reference so that the instruction can update it between
    /// checks.
    /// </summary>
    private static bool StillWaiting(Coroutine co)
    {
        switch (co.Waiting)
        {
            case null:
                return false;
            case YieldInstruction y:
                return y.KeepWaiting(ref co.WaitState);
            case AsyncOperation op:
                return !op.IsDone;
            case Coroutine inner:
                return !inner.IsDone;
            default:
                return false;
        }
    }

    /// <summary>
    /// Runs the innermost enumerator until something yields a value to wait on. If A yields
    /// enumerator B, B is pushed and starts at once; when B ends it is popped and A goes on in the
    /// same call, so nesting costs no extra frame.
    /// </summary>
    private static void Step(Coroutine co)
    {
        while (co.Stack.Count > 0)
        {
            IEnumerator top = co.Stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error($"routine of {co.Owner.GetType().Name} failed: {e}");
                co.IsDone = true;
                return;
            }

            // The routine may have been stopped by its own code during MoveNext, in which case
            // what it yielded is ignored.
            if (co.IsDone)
            {
                return;
            }

            if (!more)
            {
                co.Stack.Pop();
                continue;
            }

            object? y = top.Current;
            if (y is IEnumerator nested)
            {
                co.Stack.Push(nested);
                continue;
            }

            co.Waiting = y;
            if (y is YieldInstruction yi)
            {
                co.WaitState = yi.Begin();
            }

            return;
        }

        // Reached only when the stack is empty, that is when the outermost enumerator has ended.
        co.IsDone = true;
    }

    private struct Invocation
    {
        public Behaviour Owner;
        public string Name;
        public Action<Behaviour> Call;
        public float Due;
        public float Interval;
        public bool Cancelled;
    }
}
