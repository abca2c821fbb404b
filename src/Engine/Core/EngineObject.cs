namespace CheckpointRush.Engine.Core;

/// <summary>
/// Base of everything that lives in the object world. A destroyed object keeps existing as a C#
/// reference but reads as dead, so non-owning references can test it with <see cref="IsAlive"/>.
/// </summary>
public abstract class EngineObject
{
    private string _name = "";

    public virtual string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    public bool IsDestroyed { get; internal set; }

    /// <summary>True when the reference is set and its object has not been destroyed.</summary>
    public static bool IsAlive(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    public override string ToString() => $"{GetType().Name}({Name})";
}
