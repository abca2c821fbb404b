using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Game.Frame;
using CheckpointRush.Game.Tests.TestSupport;

namespace CheckpointRush.Game.Tests.Frame;

public sealed class SingletonTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public SingletonTests()
    {
        KeptService.Awakes = 0;
        KeptService.Destroys = 0;
        PlainService.Created = 0;
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void PlainSingletonIsMadeOnceOnFirstUse()
    {
        Assert.Equal(0, PlainService.Created);
        var first = PlainService.Instance;
        Assert.Same(first, PlainService.Instance);
        Assert.Equal(1, PlainService.Created);
    }

    [Fact]
    public void InstanceCreatesAnObjectNamedAfterTheTypeOnce()
    {
        var service = KeptService.Instance;

        Assert.Equal("KeptService", service.GameObject.Name);
        Assert.Same(service, KeptService.Instance);
        Assert.Equal(1, KeptService.Awakes);
        Assert.Same(GameObject.Find("KeptService"), service.GameObject);
    }

    [Fact]
    public void AfterDestructionTheNextReadCreatesANewOne()
    {
        var first = KeptService.Instance;
        GameObject.Destroy(first.GameObject);
        _game.Host.Step();

        Assert.Equal(1, KeptService.Destroys);
        var second = KeptService.Instance;
        Assert.NotSame(first, second);
        Assert.False(second.IsDestroyed);
        Assert.Equal(2, KeptService.Awakes);
    }

    [Fact]
    public void InstanceFindsAComponentAlreadyInTheScene()
    {
        var placed = new GameObject("Placed");
        var child = new GameObject("Child");
        child.Transform.SetParent(placed.Transform);
        var component = child.AddComponent<SceneService>();

        Assert.Same(component, SceneService.Instance);
        Assert.Null(GameObject.Find("SceneService"));
    }

    [Fact]
    public void SecondComponentLivesAndAwakesButIsNotRecorded()
    {
        var first = KeptService.Instance;
        var second = new GameObject("Another").AddComponent<KeptService>();
        _game.Host.Step();

        Assert.Equal(2, KeptService.Awakes);
        Assert.False(second.IsDestroyed);
        Assert.Same(first, KeptService.Instance);
    }

    [Fact]
    public void DontDestoryDecidesWhetherTheRootSurvivesASceneLoad()
    {
        var parent = new GameObject("Holder");
        var child = new GameObject("Kept");
        child.Transform.SetParent(parent.Transform);
        var kept = child.AddComponent<KeptService>();
        var local = SceneService.Instance;

        _game.Host.Runtime.Scenes.CreateEmpty("Next");

        Assert.False(kept.IsDestroyed);
        Assert.Equal(SceneRegistry.PersistentSceneName, parent.Scene?.Name);
        Assert.True(local.IsDestroyed);
        Assert.NotSame(local, SceneService.Instance);
    }
}
