/*
 * Records the physics hooks of the object it is attached to, so that a test can count them and
 * check their order afterwards. Every hook goes through Note, which appends a line such as
 * "TriggerEnter:car"; an entering collision also puts its velocity and contact points in Hits.
 * Tests add it before stepping the world and read the public fields once the steps are done.
 */
using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Physics;
using CheckpointRush.Engine.Timing;

namespace CheckpointRush.Engine.Tests.Physics;

/// <summary>Writes down every trigger and collision hook it gets, and whether it came inside a fixed step.</summary>
public sealed class ContactLog : Behaviour
{
    public readonly List<string> Lines = new();
    public readonly List<(string Other, Vector3 RelativeVelocity, ContactPoint[] Points)> Hits = new();
    public bool AllInFixedStep = true;
    public Action<Collider>? OnEnter;

    private void Note(string what, string other)
    {
        // The &= makes this a latch: a single hook outside a fixed step leaves it false for good.
        AllInFixedStep &= Time.InFixedStep;
        Lines.Add($"{what}:{other}");
    }

    public int Count(string line) => Lines.Count(l => l == line);

    protected override void OnTriggerEnter(Collider other) { Note("TriggerEnter", other.Name); OnEnter?.Invoke(other); }
    protected override void OnTriggerStay(Collider other) => Note("TriggerStay", other.Name);
    protected override void OnTriggerExit(Collider other) => Note("TriggerExit", other.Name);

    protected override void OnCollisionEnter(Collision collision)
    {
        Note("CollisionEnter", collision.GameObject.Name);
        Hits.Add((collision.GameObject.Name, collision.RelativeVelocity, collision.Contacts.ToArray()));
    }

    protected override void OnCollisionExit(Collision collision) => Note("CollisionExit", collision.GameObject.Name);
}
