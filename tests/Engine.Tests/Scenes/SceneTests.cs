/*
 * Checks scene loading: when the switch happens, what survives it, and that a failed load changes
 * nothing. The constructor writes a small scene file through TestHost, and tests ask SceneManager
 * for it by name. A request only takes effect during a step, so each test steps the host before it
 * looks at the result. Recorder components write their hook calls to the static Journal, which
 * shows the order of events.
 */
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Scenes;

namespace CheckpointRush.Engine.Tests.Scenes;

public sealed class SceneTests : IDisposable
{
    /// <summary>
    /// Two roots, one with a child, so tests can check root order, lookup by path and a position
    /// other than zero. The Recorder on Road makes its hook calls visible.
    /// </summary>
    private const string Track = """
        {
          "name": "Track",
          "objects": [
            { "name": "Road", "components": [ { "type": "Recorder" } ],
              "children": [ { "name": "Lane" } ] },
            { "name": "Sky", "position": [0, 50, 0] }
          ]
        }
        """;

    private readonly TestHost _t = new();

    public SceneTests()
    {
        Journal.Clear();
        _t.WritePackaged("Scenes/Track.scene", Track);
    }

    public void Dispose() => _t.Dispose();

    [Fact]
    public void Loading_a_scene_at_the_end_of_the_frame_replaces_everything_but_the_kept_objects()
    {
        var old = new GameObject("old").AddComponent<Recorder>();
        var keeper = new GameObject("keeper");
        var keeperChild = new GameObject("keeperChild");
        keeperChild.Transform.SetParent(keeper.Transform);
        GameObject.DontDestroyOnLoad(keeperChild); // keeps its whole root
        // Held from before the switch, to show later that the old scene object is marked as
        // unloaded.
        var firstScene = SceneManager.ActiveScene;
        _t.Step();

        // The request is made in the middle of a frame. The old object must still get its
        // LateUpdate before it is disabled and destroyed, as the journal confirms below.
        old.OnUpdate = _ => SceneManager.LoadScene("Track");
        old.OnLate = _ => Assert.Null(GameObject.Find("Road")); // still the old scene here
        // Drops the entries from the frame before, so the lists compared below hold only what the
        // switch caused.
        Journal.Clear();
        _t.Step();

        Assert.Equal(["Update", "LateUpdate", "OnDisable", "OnDestroy"], Journal.Of("old"));
        Assert.True(old.GameObject.IsDestroyed);
        Assert.False(firstScene.IsLoaded);
        Assert.Equal("Track", SceneManager.ActiveScene.Name);
        // The kept objects are alive but are not listed among the new scene's roots.
        Assert.Equal(["Road", "Sky"], SceneManager.ActiveScene.RootObjects.Select(o => o.Name));
        Assert.NotNull(GameObject.Find("Road/Lane"));
        Assert.True(EngineObject.IsAlive(keeper) && EngineObject.IsAlive(keeperChild));
        Assert.Same(keeperChild, GameObject.Find("keeper/keeperChild"));

        // The new objects are awake now and start with the next frame.
        Assert.Equal(["Awake", "OnEnable"], Journal.Of("Road"));
        _t.Step();
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate"], Journal.Of("Road"));
    }

    /// <summary>
    /// The rows fail at different stages: no file, text that does not parse, an unknown component
    /// type, and a reference that cannot be resolved. The error must name both the scene and the
    /// cause.
    /// </summary>
    [Theory]
    [InlineData("Nowhere", null, "Nowhere")]
    [InlineData("Broken", "{ \"objects\": [ { \"name\": ", "not valid JSON")]
    [InlineData("Strange", "{ \"objects\": [ { \"name\": \"x\", \"components\": [ { \"type\": \"NoSuchPart\" } ] } ] }", "NoSuchPart")]
    // Readable, but a copy cannot be made: the reference wants a component its target lacks.
    [InlineData("Odd", "{ \"objects\": [ { \"name\": \"x\", \"components\": [ { \"type\": \"ProbeRefs\", \"Values\": \"#x\" } ] } ] }", "has no ProbeValues")]
    public void A_scene_that_cannot_be_loaded_leaves_the_current_one_in_place(string name, string? text, string errorPart)
    {
        if (text is not null)
            _t.WritePackaged($"Scenes/{name}.scene", text);
        var here = new GameObject("here").AddComponent<Recorder>();
        var scene = SceneManager.ActiveScene;

        SceneManager.LoadScene(name);
        _t.Steps(2);

        Assert.True(EngineObject.IsAlive(here));
        Assert.Same(scene, SceneManager.ActiveScene);
        Assert.True(scene.IsLoaded);
        Assert.Contains(_t.Errors, e => e.Contains(name) && e.Contains(errorPart));
        // A failed request is dropped, not kept to be tried again in later frames.
        Assert.Null(_t.Runtime.Scenes.PendingLoad);
    }

    [Fact]
    public void The_start_scene_loads_with_the_first_frame()
    {
        // Restart only records the start scene; Road cannot be found until the first step has run.
        _t.Restart(o => o.StartScene = "Track");
        Assert.Null(GameObject.Find("Road"));
        _t.Step();
        Assert.Equal("Track", SceneManager.ActiveScene.Name);
        Assert.Equal(50, GameObject.Find("Sky")!.Transform.Position.Y);
    }

    [Fact]
    public void Loading_the_same_scene_again_makes_fresh_objects()
    {
        SceneManager.LoadScene("Track");
        _t.Step();
        var first = GameObject.Find("Road")!;
        SceneManager.LoadScene("Track");
        _t.Step();
        var second = GameObject.Find("Road")!;
        Assert.NotSame(first, second);
        Assert.True(first.IsDestroyed);
        // Road and Sky only: four would mean the first copy's roots were left behind.
        Assert.Equal(2, SceneManager.ActiveScene.RootCount);
    }
}
