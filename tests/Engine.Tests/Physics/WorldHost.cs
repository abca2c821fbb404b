/*
 * Gives each physics test its own headless engine and a way to step it in exact fixed steps. Box
 * and Trigger take no host and build into the current runtime, so a WorldHost must be created
 * before they are called.
 */
using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Hosts;
using CheckpointRush.Engine.Physics;

namespace CheckpointRush.Engine.Tests.Physics;

/// <summary>A headless host over a temp folder, with helpers to build physics scenes.</summary>
public sealed class WorldHost : IDisposable
{
    private readonly string _root;

    public WorldHost()
    {
        _root = Path.Combine(Path.GetTempPath(), "cr-world-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(_root);
        Host = HeadlessHost.Create(new HostOptions { PackagedDataPath = _root, PersistentDataPath = _root, LogToFile = false, LogToConsole = false });
        // Read only after Create, which sets up the runtime that Current refers to.
        Physics = PhysicsSystem.Current;
    }

    public HeadlessHost Host { get; }

    public PhysicsSystem Physics { get; }

    /// <summary>Runs frames of one fixed step each, so a frame is exactly one physics step.</summary>
    public void FixedSteps(int n)
    {
        for (int i = 0; i < n; i++)
            Host.Step(0.02f);
    }

    public static GameObject Box(string name, Vector3 position, Vector3 size, bool body = false, float mass = 1f, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        if (body)
        {
            // The body comes before the collider, so the collider joins it at once and is never
            // static in between.
            var rb = go.AddComponent<Rigidbody>();
            rb.Mass = mass;
        }
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    public static GameObject Trigger(string name, Vector3 position, Vector3 size)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var c = go.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = true;
        return go;
    }

    public void Dispose()
    {
        Host.Dispose();
        // A second Dispose finds the folder gone; DirectoryNotFoundException is an IOException, so
        // that passes quietly, as does a file still in use.
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }
}
