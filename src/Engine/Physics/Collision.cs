using System.Numerics;
using CheckpointRush.Engine.Core;

namespace CheckpointRush.Engine.Physics;

/// <summary>
/// What a collision hook is told about the other side. The engine reuses these objects between
/// hooks, so read what you need inside the hook and do not keep the reference.
/// </summary>
public sealed class Collision
{
    private readonly ContactPoint[] _contacts = new ContactPoint[2];

    internal Collision() { }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; private set; } = null!;

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    /// <summary>The other side's body, or null for a static collider.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>
    /// Velocity of the other side relative to this one at the first contact point, measured as
    /// the contact began (before the solver separated them). Its length is the impact speed.
    /// </summary>
    public Vector3 RelativeVelocity { get; private set; }

    public int ContactCount { get; private set; }

    public ReadOnlySpan<ContactPoint> Contacts => _contacts.AsSpan(0, ContactCount);

    public ContactPoint GetContact(int index) =>
        (uint)index < (uint)ContactCount ? _contacts[index] : throw new ArgumentOutOfRangeException(nameof(index));

    internal void Set(Collider other, Vector3 relativeVelocity, ReadOnlySpan<ContactPoint> contacts)
    {
        Collider = other;
        RelativeVelocity = relativeVelocity;
        ContactCount = Math.Min(contacts.Length, _contacts.Length);
        for (int i = 0; i < ContactCount; i++)
            _contacts[i] = contacts[i];
    }
}
