/*
 * Holds what the Scheduler tracks for one running routine: its owner, the stack of nested
 * enumerators and the wait that currently holds it.
 */
using System.Collections;

namespace Engine.Scene;

/// <summary>A running routine started by a behaviour.</summary>
public sealed class Coroutine
{
    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Push(routine);
    }

    internal Behaviour Owner { get; }

    internal Stack<IEnumerator> Stack { get; } = new();

    internal object? Waiting { get; set; }

    internal float WaitState;

    public bool IsDone { get; internal set; }
}
