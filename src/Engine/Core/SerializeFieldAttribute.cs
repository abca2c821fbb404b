namespace CheckpointRush.Engine.Core;

/// <summary>
/// Marks a non-public field, or a property, as a template value: templates may set it and
/// copies of a live object carry it over. Public fields are template values without it.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SerializeFieldAttribute : Attribute;

/// <summary>Keeps a public field out of templates and copies.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NonSerializedFieldAttribute : Attribute;
