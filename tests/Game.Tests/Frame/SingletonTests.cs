/*
 * Pins down how the two singleton bases create, find, keep and replace their instance, using the
 * small services KeptService, SceneService and PlainService, which count their hooks or differ in
 * DontDestory. The host supplies the scenes, and its Step carries out pending destruction.
 */
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Game.Frame;
using CheckpointRush.Game.Tests.TestSupport;

namespace CheckpointRush.Game.Tests.Frame;

public sealed class SingletonTests : IDisposable
{
    private readonly GameTestHost _game = new();

    /// <summary>
    /// The counters are static and would carry over from the previous test, so they are zeroed
    /// before each one.
    /// </summary>
    public SingletonTests()
    {
        KeptService.Awakes = 0;
        KeptService.Destroys = 0;
        PlainService.Created = 0;
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Plain_singleton_is_made_once_on_first_use()
    {
        Assert.Equal(0, PlainService.Created);
        var first = PlainService.Instance;
        Assert.Same(first, PlainService.Instance);
        Assert.Equal(1, PlainService.Created);
    }

    [Fact]
    public void Instance_creates_an_object_named_after_the_type_once()
    {
        var service = KeptService.Instance;

        Assert.Equal("KeptService", service.GameObject.Name);
        Assert.Same(service, KeptService.Instance);
        Assert.Equal(1, KeptService.Awakes);
        Assert.Same(GameObject.Find("KeptService"), service.GameObject);
    }

    [Fact]
    public void After_destruction_the_next_read_creates_a_new_one()
    {
        var first = KeptService.Instance;
        GameObject.Destroy(first.GameObject);
        // Destroy takes effect during the step; only then has the hook run and the next read of
        // Instance has to build a new object.
        _game.Host.Step();

        Assert.Equal(1, KeptService.Destroys);
        var second = KeptService.Instance;
        Assert.NotSame(first, second);
        Assert.False(second.IsDestroyed);
        Assert.Equal(2, KeptService.Awakes);
    }

    [Fact]
    public void Instance_finds_a_component_already_in_the_scene()
    {
        var placed = new GameObject("Placed");
        var child = new GameObject("Child");
        // The component sits on a child, so the search has to look below the root objects.
        child.Transform.SetParent(placed.Transform);
        var component = child.AddComponent<SceneService>();

        Assert.Same(component, SceneService.Instance);
        // No object named after the type exists, so Instance used the placed component and created
        // nothing.
        Assert.Null(GameObject.Find("SceneService"));
    }

    [Fact]
    public void Second_component_lives_and_awakes_but_is_not_recorded()
    {
        var first = KeptService.Instance;
        var second = new GameObject("Another").AddComponent<KeptService>();
        _game.Host.Step();

        Assert.Equal(2, KeptService.Awakes);
        // Unlike Global, a surplus component is left alive here; it runs OnAwake but Instance
        // keeps returning the first.
        Assert.False(second.IsDestroyed);
        Assert.Same(first, KeptService.Instance);
    }

    [Fact]
    public void Dont_destory_decides_whether_the_root_survives_a_scene_load()
    {
        var parent = new GameObject("Holder");
        var child = new GameObject("Kept");
        // Only the child carries the service, yet the whole Holder root has to move to the
        // persistent scene, since a child cannot stay without its parent.
        child.Transform.SetParent(parent.Transform);
        var kept = child.AddComponent<KeptService>();
        var local = SceneService.Instance;

        _game.Host.Runtime.Scenes.CreateEmpty("Next");

        Assert.False(kept.IsDestroyed);
        Assert.Equal(SceneRegistry.PersistentSceneName, parent.Scene?.Name);
        Assert.True(local.IsDestroyed);
        // The old instance went with its scene, so this read creates a fresh one.
        Assert.NotSame(local, SceneService.Instance);
    }
}
