using System.Collections;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Timing;

namespace CheckpointRush.Engine.Routines;

/// <summary>
/// Steps every running routine once per frame, after Update. A routine runs synchronously up
/// to its first wait when started; "yield return null" resumes it on the next frame.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly List<Coroutine> _running = new();
    private readonly List<Coroutine> _endOfFrame = new();

    public int Count => _running.Count;

    internal Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        owner.Routines.Add(co);
        _running.Add(co);
        Advance(co);
        return co;
    }

    /// <summary>Resumes routines whose wait is over; one pass per frame.</summary>
    internal void Step()
    {
        int frame = Time.FrameCount;
        // Routines started during this pass run their first step at once and wait for the next frame.
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var co = _running[i];
            if (co.IsDone || co.AtEndOfFrame)
                continue;
            if (!OwnerAlive(co))
            {
                co.Stop();
                continue;
            }
            if (frame < co.ResumeFrame)
                continue;
            if (co.Wait is not null && !co.Wait())
                continue;
            co.Wait = null;
            Advance(co);
        }
        Compact();
    }

    internal void StepEndOfFrame()
    {
        _endOfFrame.Clear();
        foreach (var co in _running)
            if (co.AtEndOfFrame && !co.IsDone)
                _endOfFrame.Add(co);
        foreach (var co in _endOfFrame)
        {
            co.AtEndOfFrame = false;
            if (!OwnerAlive(co))
            {
                co.Stop();
                continue;
            }
            Advance(co);
        }
    }

    /// <summary>Stops the routines of a behaviour that is being disabled or destroyed.</summary>
    internal static void StopAll(Behaviour owner) => owner.StopAllCoroutines();

    internal void Clear()
    {
        foreach (var co in _running)
            co.Stop();
        _running.Clear();
    }

    private static bool OwnerAlive(Coroutine co) => !co.Owner.IsDestroyed && co.Owner.GameObject.ActiveInHierarchy;

    private void Advance(Coroutine co)
    {
        while (co.Stack.Count > 0)
        {
            var top = co.Stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                co.Stop();
                co.Owner.Routines.Remove(co);
                EngineRuntime.Current.ReportHookException(co.Owner, "routine", e);
                return;
            }
            if (co.IsDone)
                return; // stopped from inside its own step
            if (!more)
            {
                co.Stack.Pop();
                continue; // the enclosing routine goes on in the same frame
            }
            if (Schedule(co, top.Current))
                return;
        }
        co.Finish();
        co.Owner.Routines.Remove(co);
    }

    /// <summary>Sets the routine's wait; false when it should go on at once (a nested routine).</summary>
    private static bool Schedule(Coroutine co, object? yielded)
    {
        int next = Time.FrameCount + 1;
        switch (yielded)
        {
            case null:
                co.ResumeFrame = next;
                return true;
            case IEnumerator nested:
                co.Stack.Push(nested);
                return false;
            case WaitForSeconds w:
            {
                double until = Time.Elapsed + w.Seconds;
                co.ResumeFrame = next;
                co.Wait = () => Time.Elapsed >= until - Time.Tolerance;
                return true;
            }
            case WaitForSecondsRealtime w:
            {
                double until = Time.RealtimeSinceStartup + w.Seconds;
                co.ResumeFrame = next;
                co.Wait = () => Time.RealtimeSinceStartup >= until - Time.Tolerance;
                return true;
            }
            case WaitForEndOfFrame:
                co.AtEndOfFrame = true;
                return true;
            case CustomYieldInstruction custom:
                co.ResumeFrame = next;
                co.Wait = () => !custom.KeepWaiting;
                return true;
            case IAsyncOperation op:
                co.ResumeFrame = next;
                co.Wait = () => op.IsDone;
                return true;
            default:
                // Any other value reads as "wait a frame", which is what game code means by it.
                co.ResumeFrame = next;
                return true;
        }
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _running.Count; r++)
        {
            var co = _running[r];
            if (!co.IsDone)
                _running[w++] = co;
            else
                co.Owner.Routines.Remove(co);
        }
        _running.RemoveRange(w, _running.Count - w);
    }
}
