using System.Collections;
using CheckpointRush.Engine.Core;

namespace CheckpointRush.Engine.Routines;

/// <summary>A running routine. Another routine may yield it to wait until it ends.</summary>
public sealed class Coroutine : IAsyncOperation
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal Func<bool>? Wait;
    internal int ResumeFrame;
    internal bool AtEndOfFrame;

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Push(routine);
    }

    public Behaviour Owner { get; }

    /// <summary>True once the routine has run to its end or was stopped.</summary>
    public bool IsDone { get; private set; }

    internal void Stop()
    {
        if (IsDone)
            return;
        IsDone = true;
        Stack.Clear();
        Wait = null;
    }

    internal void Finish() => Stop();
}
