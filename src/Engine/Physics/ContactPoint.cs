using System.Numerics;

namespace CheckpointRush.Engine.Physics;

/// <summary>One point of a contact, and the contact normal pointing from the other collider towards this one.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal);
