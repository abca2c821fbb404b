/*
 * Steps game objects through whole frames and checks which lifecycle hooks fire, in what order and
 * how often. A TestHost advances the engine by a chosen frame time, Recorder components write
 * their hooks to the Journal, and the assertions read it back as lists. The Journal is static, so
 * tests share it: the constructor empties it, and many tests clear it again after their set-up so
 * that a list covers just the frames in question. Awake and OnEnable fire inside the call that
 * causes them, while Start and the updates need a Step.
 */
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Engine.Timing;
using System.Collections;

namespace CheckpointRush.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no host is carried over from
    /// one test to the next.
    /// </summary>
    private readonly TestHost _t = new();

    public LifecycleTests() => Journal.Clear();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The parent is set before the component is added, so an inactive parent already holds back
    /// Awake when AddComponent runs.
    /// </summary>
    private static Recorder Make(string name, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null)
            go.Transform.SetParent(parent, false);
        return go.AddComponent<Recorder>();
    }

    [Fact]
    public void Hooks_run_in_order_from_creation_to_destruction()
    {
        var a = Make("a");
        Assert.Equal(["Awake", "OnEnable"], Journal.Of("a"));

        _t.Step(0.02f); // exactly one fixed step per frame
        // The withFixed argument asks for the FixedUpdate entries too; tests that leave it out
        // expect lists without them.
        Assert.Equal(["Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate"], Journal.Of("a", withFixed: true));

        Journal.Clear();
        GameObject.Destroy(a.GameObject);
        Assert.False(a.IsDestroyed); // not before the end of the frame
        _t.Step(0.02f);
        // Destroy only books the removal: the object still gets its full set of updates in this
        // frame, and OnDisable and OnDestroy follow after LateUpdate.
        Assert.Equal(["FixedUpdate", "Update", "LateUpdate", "OnDisable", "OnDestroy"], Journal.Of("a", withFixed: true));
        Assert.True(a.IsDestroyed);

        Journal.Clear();
        _t.Steps(3, 0.02f);
        Assert.Empty(Journal.All);
    }

    [Fact]
    public void One_frame_runs_its_phases_in_the_documented_order()
    {
        // The scene has to be in place before the update handler below asks for it by name.
        _t.WritePackaged("Scenes/Next.scene", """{ "objects": [ { "name": "fresh" } ] }""");
        _t.Runtime.AddSystem(new PhaseRecorder());
        _t.Runtime.DrawFrames = true;
        _t.Runtime.Scenes.SceneLoaded += s => Journal.Add($"scene.Loaded({s.Name})");
        var a = new GameObject("a").AddComponent<InputReader>();
        var doomed = Make("doomed");
        // The routine yields before it writes, so starting it adds no entry; each later resumption
        // adds one.
        a.StartCoroutine(Every(a));
        // This warm-up frame uses up the Start of a and doomed, which leaves newcomer, made after
        // it, as the one object with a Start in the measured frame.
        _t.Step(0.02f);
        GameObject.DontDestroyOnLoad(a.GameObject); // so the load at the end does not add its hooks
        var newcomer = Make("newcomer");
        // Spared from the load for the same reason as a; doomed needs no such care, because it is
        // destroyed before the scene changes.
        GameObject.DontDestroyOnLoad(newcomer.GameObject);

        Journal.Clear();
        // Focus changes after the journal is cleared, so its entries are part of the expected
        // list.
        _t.Host.SetFocus(false);
        // Both requests come in the middle of the update phase but take effect late: doomed still
        // gets Update and LateUpdate, and the scene loads after EndOfFrame.
        a.OnUpdate = _ =>
        {
            GameObject.Destroy(doomed.GameObject);
            SceneManager.LoadScene("Next");
        };
        _t.Step(0.02f);

        // The whole journal is compared, so an extra or misplaced entry fails too. Within a phase
        // the objects follow their creation order: a, doomed, newcomer.
        Assert.Equal(
        [
            "a.Focus(False)", "doomed.Focus(False)", "newcomer.Focus(False)",
            "system.InputUpdate", "a.InputUpdate",
            "newcomer.Start",
            "a.FixedUpdate", "doomed.FixedUpdate", "newcomer.FixedUpdate", "system.FixedStep",
            "system.EarlyUpdate",
            "a.Update", "doomed.Update", "newcomer.Update",
            "a.routine",
            "a.LateUpdate", "doomed.LateUpdate", "newcomer.LateUpdate",
            "system.LateFrame", "system.Draw",
            "doomed.OnDisable", "doomed.OnDestroy",
            "system.EndOfFrame",
            "scene.Loaded(Next)",
        ], Journal.All);

        static IEnumerator Every(Recorder r)
        {
            while (true)
            {
                yield return null;
                Journal.Add($"{r.Name}.routine");
            }
        }
    }

    [Fact]
    public void Deactivating_a_parent_disables_its_children_and_reactivating_enables_them_without_a_second_start()
    {
        var parent = Make("parent");
        var child = Make("child", parent.Transform);
        // Start has to be used up before the parent is switched off; otherwise a Start after
        // reactivation would be correct and the test would prove nothing.
        _t.Step();
        Journal.Clear();

        parent.GameObject.SetActive(false);
        Assert.Equal(["parent.OnDisable", "child.OnDisable"], Journal.All);
        Assert.False(child.GameObject.ActiveInHierarchy);
        // ActiveSelf is the child's own flag and stays on, while ActiveInHierarchy also depends on
        // the ancestors.
        Assert.True(child.GameObject.ActiveSelf);
        _t.Steps(3);
        // The two entries are the OnDisable calls from above.
        Assert.Equal(2, Journal.All.Count); // no updates, fixed or not, while inactive

        Journal.Clear();
        parent.GameObject.SetActive(true);
        Assert.Equal(["parent.OnEnable", "child.OnEnable"], Journal.All);
        _t.Step();
        Assert.DoesNotContain("child.Start", Journal.All);
        Assert.DoesNotContain("child.Awake", Journal.All);
        Assert.Contains("child.Update", Journal.All);
    }

    [Fact]
    public void A_child_made_under_an_inactive_parent_awakes_only_when_the_parent_is_activated()
    {
        var parent = new GameObject("parent");
        parent.SetActive(false);
        var child = Make("child", parent.Transform);
        var sleeper = Make("sleeper", parent.Transform);
        // No Awake has run for sleeper yet, so switching it off leaves no OnDisable in the
        // journal.
        sleeper.GameObject.SetActive(false);
        _t.Steps(2);
        Assert.Empty(Journal.All);

        parent.SetActive(true);
        // Activation wakes the child within the call itself; Start waits for the next frame.
        Assert.Equal(["Awake", "OnEnable"], Journal.Of("child"));
        Assert.Empty(Journal.Of("sleeper")); // its own flag is still off
        _t.Step();
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate"], Journal.Of("child"));
    }

    [Fact]
    public void A_behaviour_disabled_before_its_first_frame_starts_when_it_is_enabled()
    {
        var a = Make("a");
        // Make has already run Awake and OnEnable, so disabling brings OnDisable at once and keeps
        // Start pending through the two frames.
        a.Enabled = false;
        _t.Steps(2);
        Assert.Equal(["Awake", "OnEnable", "OnDisable"], Journal.Of("a"));

        a.Enabled = true;
        _t.Step();
        // Enabling repeats OnEnable but not Awake, and the pending Start runs ahead of the first
        // Update.
        Assert.Equal(["Awake", "OnEnable", "OnDisable", "OnEnable", "Start", "Update", "LateUpdate"], Journal.Of("a"));
    }

    [Theory]
    [InlineData(false, 1)] // Destroy waits for the end of the frame: the victim still updates
    [InlineData(true, 0)]  // DestroyImmediate: gone at once
    public void Destroying_another_object_during_update(bool immediate, int victimUpdatesThatFrame)
    {
        // The killer must be made first, because updates follow creation order. Were the victim
        // first, it would have updated before DestroyImmediate ran, and both cases would count 1.
        var killer = Make("killer");
        var victim = Make("victim");
        _t.Step();
        Journal.Clear();

        killer.OnUpdate = _ =>
        {
            if (immediate) GameObject.DestroyImmediate(victim.GameObject);
            else GameObject.Destroy(victim.GameObject);
        };
        _t.Step();
        Assert.Equal(victimUpdatesThatFrame, Journal.Count("victim.Update"));
        // Keeping just the hooks that begin with "On" drops the victim's update entries, so one
        // expectation serves both cases.
        Assert.Equal(["OnDisable", "OnDestroy"], Journal.Of("victim").Where(h => h.StartsWith("On")).ToList());
        Assert.True(victim.GameObject.IsDestroyed);

        // Without this the handler would go on destroying an object that is already gone.
        killer.OnUpdate = null;
        Journal.Clear();
        _t.Steps(2);
        Assert.Empty(Journal.Of("victim"));
        Assert.Equal(2, Journal.Count("killer.Update"));
    }

    /// <summary>
    /// The delay is measured in scaled time. With frames of 0.1 s, scale 1 reaches 0.5 s in frame 5
    /// and scale 0.5 gains 0.05 s a frame and needs 10. Scale 2 gains 0.2 s, so it stands at 0.4
    /// after two frames and passes the delay in the third.
    /// </summary>
    [Theory]
    [InlineData(1f, 5)]
    [InlineData(0.5f, 10)]
    [InlineData(2f, 3)]
    public void Destroy_with_a_delay_counts_game_time(float timeScale, int framesUntilGone)
    {
        var a = Make("a");
        Time.TimeScale = timeScale;
        GameObject.Destroy(a.GameObject, 0.5f);
        // Covers the frames before the last one; the final step stands outside the loop because it
        // must destroy the object.
        for (int i = 1; i < framesUntilGone; i++)
        {
            _t.Step(0.1f);
            Assert.False(a.IsDestroyed, $"destroyed early, after frame {i}");
        }
        _t.Step(0.1f);
        Assert.True(a.IsDestroyed);
    }

    [Fact]
    public void Destroy_with_a_delay_stands_still_while_time_is_frozen()
    {
        var a = Make("a");
        GameObject.Destroy(a.GameObject, 0.5f);
        // Half the delay passes here. The 50 frozen frames add nothing, so 0.25 s remains, or two
        // steps of 0.125. These step lengths are exact in binary, so rounding cannot move the last
        // frame.
        _t.Step(0.25f);
        Time.TimeScale = 0;
        _t.Steps(50, 0.125f);
        Assert.False(a.IsDestroyed);

        Time.TimeScale = 1;
        _t.Step(0.125f);
        Assert.False(a.IsDestroyed);
        _t.Step(0.125f);
        Assert.True(a.IsDestroyed);
    }

    [Fact]
    public void A_component_added_during_update_starts_on_the_next_frame()
    {
        var maker = Make("maker");
        _t.Step();
        Recorder? late = null;
        // The ??= makes one object however often the maker updates.
        maker.OnUpdate = _ => late ??= Make("late");
        Journal.Clear();

        _t.Step();
        // Awake and OnEnable ran inside AddComponent, but the rest of this frame passes the
        // newcomer by, with no Start, Update or LateUpdate.
        Assert.Equal(["Awake", "OnEnable"], Journal.Of("late"));

        maker.OnUpdate = null;
        _t.Step();
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate"], Journal.Of("late"));
        Assert.Equal(1, late!.Updates);
    }

    [Fact]
    public void Destroyed_objects_and_components_read_as_destroyed()
    {
        var root = Make("root");
        var child = Make("kid", root.Transform);
        var keep = new GameObject("keep");
        var part = keep.AddComponent<Recorder>();
        _t.Step();

        // Destroying the root takes its child along, whereas destroying part removes a single
        // component from keep.
        GameObject.Destroy(root.GameObject);
        GameObject.Destroy(part);
        _t.Step();

        Assert.True(root.GameObject.IsDestroyed);
        Assert.True(child.GameObject.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.False(EngineObject.IsAlive(root));
        Assert.False(EngineObject.IsAlive(child.GameObject));
        Assert.Null(GameObject.Find("root"));
        Assert.Null(GameObject.Find("kid"));
        Assert.DoesNotContain(root.GameObject, SceneManager.ActiveScene.RootObjects);
        Assert.Null(root.GameObject.GetComponent<Recorder>());
        // The first frame gives Start and one pair of updates; the second gives another pair
        // before the two closing hooks.
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate", "Update", "LateUpdate", "OnDisable", "OnDestroy"], Journal.Of("kid"));

        // Destroying a component leaves its object alive.
        Assert.True(EngineObject.IsAlive(keep));
        Assert.True(part.IsDestroyed);
        Assert.Null(keep.GetComponent<Recorder>());
        Assert.DoesNotContain(part, keep.Components);
        Assert.Throws<InvalidOperationException>(() => root.GameObject.AddComponent<Recorder>());
    }

    [Fact]
    public void Destroying_a_transform_is_refused_at_the_call_and_the_frame_goes_on()
    {
        var a = Make("a");
        var b = Make("b");
        // One valid request goes in before the refused one and another after it, so the test shows
        // that the exception disturbs neither.
        GameObject.Destroy(a.GameObject);
        Assert.Throws<InvalidOperationException>(() => GameObject.Destroy(b.Transform));
        GameObject.Destroy(b.GameObject);
        _t.Step();
        Assert.True(a.IsDestroyed);
        Assert.True(b.IsDestroyed);
    }
}
