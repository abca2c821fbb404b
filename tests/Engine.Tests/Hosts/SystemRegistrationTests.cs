/*
 * Checks that a component whose system was not registered fails with an error naming that system,
 * and that registering a system twice is refused. The first test builds an EngineRuntime by hand
 * and registers nothing on it; the second uses TestHost, where the systems are already in place.
 * New objects are handed no runtime, so the runtime or host has to exist before a GameObject is
 * made.
 */
using CheckpointRush.Engine.Assets;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Hosts;
using CheckpointRush.Engine.Navigation;
using CheckpointRush.Engine.Physics;
using CheckpointRush.Engine.Rendering;
using CheckpointRush.Engine.Timing;
using CheckpointRush.Engine.UI;

namespace CheckpointRush.Engine.Tests.Hosts;

/// <summary>Components find the systems the host registered; they never make one.</summary>
public sealed class SystemRegistrationTests
{
    [Theory]
    [InlineData(typeof(Rigidbody), nameof(PhysicsSystem))]
    [InlineData(typeof(BoxCollider), nameof(PhysicsSystem))]
    [InlineData(typeof(MeshRenderer), nameof(RenderSystem))]
    [InlineData(typeof(Camera), nameof(RenderSystem))]
    [InlineData(typeof(CameraShaker), nameof(CameraShakeSystem))]
    [InlineData(typeof(NavMeshSurface), nameof(NavigationSystem))]
    [InlineData(typeof(Canvas), nameof(UISystem))]
    public void A_component_without_its_system_fails_naming_it(Type component, string system)
    {
        // Twelve hex digits of a new Guid keep runs from sharing a folder, and the finally block
        // removes it even when an assert fails.
        var dir = Path.Combine(Path.GetTempPath(), "cr-bare-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(dir);
        // ThrowHookExceptions lets the failure inside the component's hook come out of
        // AddComponent, where Assert.Throws can catch it.
        using var runtime = new EngineRuntime(new ManualClock(), new AssetStore(null, dir), new ScriptedInput()) { ThrowHookExceptions = true };
        try
        {
            var go = new GameObject("bare");
            var e = Assert.Throws<HookException>(() => go.AddComponent(component));
            Assert.Contains($"No {system} is registered", e.Message);
            Assert.Null(runtime.GetSystem<EngineSystem>()); // none made on the way
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_host_registers_each_system_once_and_a_second_one_is_refused()
    {
        using var t = new TestHost();
        var physics = PhysicsSystem.Current;
        var e = Assert.Throws<InvalidOperationException>(() => PhysicsSystem.Register(t.Runtime));
        Assert.Contains("already has a PhysicsSystem", e.Message);
        // The ball has no Rigidbody, so its collider belongs among the static ones; finding it
        // there shows the first system still serves after the refusal.
        new GameObject("ball").AddComponent<SphereCollider>();
        Assert.Same(physics, t.Runtime.GetSystem<PhysicsSystem>());
        Assert.Single(physics.StaticColliders);
    }
}
