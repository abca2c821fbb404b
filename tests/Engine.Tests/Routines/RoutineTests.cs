/*
 * Checks when coroutines start, wait, resume and end, and what happens when one throws. Each test
 * starts iterators on a Recorder, moves the engine on with TestHost steps and compares what ran
 * with the frame number it ran in. The constructor gives the owner one frame of its own first, so
 * tests begin with a component that is already running. Iterators are local functions that report
 * through captured variables or the shared log.
 */
using System.Collections;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Routines;
using CheckpointRush.Engine.Timing;

namespace CheckpointRush.Engine.Tests.Routines;

public sealed class RoutineTests : IDisposable
{
    private readonly TestHost _t = new();
    private readonly Recorder _owner;
    private readonly List<string> _log = new();

    public RoutineTests()
    {
        // The journal is static and would otherwise carry entries over from an earlier test.
        Journal.Clear();
        _owner = new GameObject("owner").AddComponent<Recorder>();
        _t.Step();
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Stamps each entry with the current frame, so one list comparison proves both order and
    /// timing.
    /// </summary>
    private void Note(string what) => _log.Add($"{what}@{Time.FrameCount}");

    /// <summary>An operation the test finishes by hand.</summary>
    private sealed class ManualOperation : IAsyncOperation
    {
        public bool IsDone { get; set; }
    }

    [Fact]
    public void Yield_null_resumes_on_the_next_frame_after_update()
    {
        // StartCoroutine runs the body at once up to its first yield, which is why "a" carries the
        // current frame. Later parts run once per frame, after Update.
        int f = Time.FrameCount;
        _owner.OnUpdate = _ => Note("update");
        _owner.StartCoroutine(Frames());
        _t.Steps(2);
        Assert.Equal([$"a@{f}", $"update@{f + 1}", $"b@{f + 1}", $"update@{f + 2}", $"c@{f + 2}"], _log);

        IEnumerator Frames()
        {
            Note("a");
            yield return null;
            Note("b");
            yield return null;
            Note("c");
        }
    }

    /// <summary>
    /// With steps of 0.1 s, a wait of 0.5 s takes 5 frames. At scale 0.5 each frame counts 0.05 s,
    /// so 10 frames; at scale 2 it counts 0.2 s, and the third frame passes the mark at 0.6. Real
    /// time ignores the scale, even at 0.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 5)]
    [InlineData(false, 0.5f, 10)]
    [InlineData(false, 2f, 3)]
    [InlineData(false, 0f, -1)] // frozen
    [InlineData(true, 1f, 5)]
    [InlineData(true, 0.5f, 5)]
    [InlineData(true, 0f, 5)]
    public void Timed_waits_count_scaled_or_real_time(bool realtime, float scale, int resumeFrame)
    {
        Time.TimeScale = scale;
        int start = Time.FrameCount;
        int resumed = -1;
        _owner.StartCoroutine(Wait());
        // The limit of 40 steps ends the frozen case, which never resumes and is reported as -1.
        for (int i = 0; i < 40 && resumed < 0; i++)
            _t.Step(0.1f);
        Assert.Equal(resumeFrame, resumed < 0 ? -1 : resumed - start);

        IEnumerator Wait()
        {
            yield return realtime ? new WaitForSecondsRealtime(0.5f) : new WaitForSeconds(0.5f);
            resumed = Time.FrameCount;
        }
    }

    [Fact]
    public void A_scaled_wait_resumes_after_the_rest_of_its_time_once_unfrozen()
    {
        bool done = false;
        _owner.StartCoroutine(Wait());
        // Two steps use up 0.25 s of the wait, thirty frozen ones add nothing, and two more
        // complete 0.5 s. A step of 0.125 is exact in binary, so no rounding can move the frame in
        // which it resumes.
        _t.Steps(2, 0.125f);
        Time.TimeScale = 0;
        _t.Steps(30, 0.125f);
        Assert.False(done);
        Time.TimeScale = 1;
        _t.Step(0.125f);
        Assert.False(done);
        _t.Step(0.125f);
        Assert.True(done);

        IEnumerator Wait()
        {
            yield return new WaitForSeconds(0.5f);
            done = true;
        }
    }

    [Fact]
    public void WaitUntil_resumes_on_the_first_frame_its_condition_holds()
    {
        bool open = false;
        _owner.StartCoroutine(Gate());
        _t.Steps(3);
        Assert.Empty(_log);
        _owner.OnUpdate = _ => open = true; // becomes true during this frame's Update, before routines run
        int f = Time.FrameCount + 1;
        _t.Step();
        Assert.Equal([$"through@{f}"], _log);

        IEnumerator Gate()
        {
            // The lambda captures the variable itself, so a later change to it is seen when the
            // condition is next tested.
            yield return new WaitUntil(() => open);
            Note("through");
        }
    }

    [Fact]
    public void A_nested_routine_runs_in_place_and_its_caller_goes_on_in_the_frame_it_ends()
    {
        int f = Time.FrameCount;
        _owner.StartCoroutine(Outer());
        _t.Steps(3);
        Assert.Equal([$"a@{f}", $"b@{f}", $"c@{f + 1}", $"d@{f + 1}", $"e@{f + 2}"], _log);

        IEnumerator Outer()
        {
            Note("a");
            // Yielding the bare iterator runs it as part of this routine: "b" falls in the same
            // frame as "a", and "d" follows "c" without losing a frame.
            yield return Inner();
            Note("d");
            yield return null;
            Note("e");
        }

        IEnumerator Inner()
        {
            Note("b");
            yield return null;
            Note("c");
        }
    }

    [Fact]
    public void A_routine_can_wait_for_another_routine()
    {
        Coroutine? inner = null;
        int innerEnd = -1, outerResume = -1;
        _owner.StartCoroutine(Outer());
        _t.Steps(8);
        Assert.True(inner!.IsDone);
        Assert.True(innerEnd > 0);
        // The inner routine is scheduled on its own here, so the waiting one may resume in the
        // same frame or the next; both are accepted.
        Assert.InRange(outerResume, innerEnd, innerEnd + 1);

        IEnumerator Outer()
        {
            inner = _owner.StartCoroutine(Inner());
            yield return inner;
            outerResume = Time.FrameCount;
        }

        IEnumerator Inner()
        {
            for (int i = 0; i < 3; i++)
                yield return null;
            innerEnd = Time.FrameCount;
        }
    }

    [Fact]
    public void A_routine_can_wait_for_an_operation()
    {
        var op = new ManualOperation();
        _owner.StartCoroutine(Wait());
        _t.Steps(4);
        Assert.Empty(_log);
        // Completion is set between frames and noticed by the routine in the following step, hence
        // the frame count plus one.
        op.IsDone = true;
        int f = Time.FrameCount + 1;
        _t.Step();
        Assert.Equal([$"done@{f}"], _log);

        IEnumerator Wait()
        {
            yield return op;
            Note("done");
        }
    }

    /// <summary>
    /// Stopping must count as finishing. Otherwise a routine that yields on the stopped one would
    /// wait for ever, as Tick has no end of its own.
    /// </summary>
    [Fact]
    public void StopCoroutine_ends_a_routine_and_releases_whoever_waits_on_it()
    {
        int ticks = 0;
        bool released = false;
        var ticker = _owner.StartCoroutine(Tick());
        _owner.StartCoroutine(WaitFor(ticker));
        _t.Steps(3);
        _owner.StopCoroutine(ticker);
        // Taken right after the stop, so a single further tick in the next three frames would
        // show.
        int stoppedAt = ticks;
        _t.Steps(3);
        Assert.Equal(stoppedAt, ticks);
        Assert.True(ticker.IsDone);
        Assert.True(released);

        IEnumerator Tick()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }

        IEnumerator WaitFor(Coroutine c)
        {
            yield return c;
            released = true;
        }
    }

    public enum Ending { DestroyObject, DestroyBehaviour, DeactivateObject, DeactivateParent, DisableBehaviour }

    /// <summary>
    /// Each row ends the worker in a different way. Disabling the behaviour is the one that leaves
    /// its routine running.
    /// </summary>
    [Theory]
    [InlineData(Ending.DestroyObject, true)]
    [InlineData(Ending.DestroyBehaviour, true)]
    [InlineData(Ending.DeactivateObject, true)]
    [InlineData(Ending.DeactivateParent, true)]
    [InlineData(Ending.DisableBehaviour, false)] // only the object's activity and the behaviour's life count
    public void Routines_end_with_their_behaviour(Ending ending, bool stops)
    {
        var parent = new GameObject("parent");
        var go = new GameObject("worker");
        // The worker sits under a parent so that it can also become inactive through the parent
        // while its own flag stays on.
        go.Transform.SetParent(parent.Transform, false);
        var worker = go.AddComponent<Recorder>();
        int ticks = 0;
        var routine = worker.StartCoroutine(Tick());
        _t.Steps(2);

        switch (ending)
        {
            case Ending.DestroyObject: GameObject.Destroy(go); break;
            case Ending.DestroyBehaviour: GameObject.Destroy(worker); break;
            case Ending.DeactivateObject: go.SetActive(false); break;
            case Ending.DeactivateParent: parent.SetActive(false); break;
            case Ending.DisableBehaviour: worker.Enabled = false; break;
        }
        _t.Step();
        // Counted one frame after the ending, so whatever happens during that frame itself is left
        // out of the comparison.
        int after = ticks;
        if (ending is Ending.DeactivateObject or Ending.DeactivateParent)
        {
            go.SetActive(true);
            parent.SetActive(true); // coming back does not bring the routine back
        }
        _t.Steps(3);
        Assert.Equal(stops, routine.IsDone);
        if (stops) Assert.Equal(after, ticks);
        else Assert.Equal(after + 3, ticks);

        IEnumerator Tick()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_object()
    {
        _owner.GameObject.SetActive(false);
        // The body of an iterator does not run when Empty is called, so the exception comes from
        // StartCoroutine.
        Assert.Throws<InvalidOperationException>(() => _owner.StartCoroutine(Empty()));

        static IEnumerator Empty() { yield break; }
    }

    [Fact]
    public void A_routine_that_throws_is_stopped_and_logged_while_others_go_on()
    {
        // With this off, errors in hooks and routines go to the log and the frame carries on; the
        // test below covers the other setting.
        _t.Runtime.ThrowHookExceptions = false;
        int steps = 0, other = 0;
        var bad = _owner.StartCoroutine(Faulty());
        _owner.StartCoroutine(Steady());
        _t.Steps(5);

        Assert.True(bad.IsDone);
        // The first step runs inside StartCoroutine and the second in the next frame, just before
        // the throw. Steady first counts after its yield, so five frames give five.
        Assert.Equal(2, steps);
        Assert.Equal(5, other);
        var error = Assert.Single(_t.Errors);
        Assert.Contains("Recorder.routine on 'owner'", error);
        Assert.Contains("bent axle", error);

        IEnumerator Faulty()
        {
            steps++;
            yield return null;
            steps++;
            throw new ApplicationException("bent axle");
        }

        IEnumerator Steady()
        {
            while (true)
            {
                yield return null;
                other++;
            }
        }
    }

    [Fact]
    public void With_ThrowHookExceptions_a_failing_routine_surfaces_from_the_frame()
    {
        Assert.True(_t.Runtime.ThrowHookExceptions);
        // The first part only yields, so the start succeeds and the exception comes out of Step,
        // wrapped in a HookException that names the object.
        var bad = _owner.StartCoroutine(Faulty());
        var e = Assert.Throws<HookException>(() => _t.Step());
        Assert.IsType<ApplicationException>(e.InnerException);
        Assert.Contains("owner", e.Message);
        Assert.True(bad.IsDone);
        // This would throw again if the failed routine were still scheduled.
        _t.Step(); // the next frame runs without it

        static IEnumerator Faulty()
        {
            yield return null;
            throw new ApplicationException("flat tyre");
        }
    }

    [Fact]
    public void A_failing_hook_is_logged_and_the_other_behaviours_still_update()
    {
        _t.Runtime.ThrowHookExceptions = false;
        var other = new GameObject("other").AddComponent<Recorder>();
        _owner.OnUpdate = _ => throw new ApplicationException("no fuel");
        _t.Steps(2);
        // The failing Update is called again in the second frame, so it logs two errors; one
        // failure does not switch the behaviour off.
        Assert.Equal(2, other.Updates);
        Assert.Equal(2, _t.Errors.Count(e => e.Contains("Recorder.Update on 'owner'") && e.Contains("no fuel")));

        _t.Runtime.ThrowHookExceptions = true;
        var e = Assert.Throws<HookException>(() => _t.Step());
        Assert.Contains("Recorder.Update on 'owner'", e.Message);
    }
}
