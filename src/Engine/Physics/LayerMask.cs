namespace CheckpointRush.Engine.Physics;

/// <summary>
/// Names of the 32 object layers and bit masks over them. The engine names a few layers; a
/// game names its own once at start-up with <see cref="Define"/>.
/// </summary>
public static class LayerMask
{
    public const int Count = 32;
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int All = ~0;

    private static readonly string?[] Names = new string?[Count];
    private static readonly object Gate = new();

    static LayerMask()
    {
        Names[Default] = "Default";
        Names[1] = "TransparentFX";
        Names[IgnoreRaycast] = "Ignore Raycast";
        Names[4] = "Water";
        Names[5] = "UI";
    }

    /// <summary>Gives layer <paramref name="layer"/> a name; redefining a name on another layer is an error.</summary>
    public static void Define(int layer, string name)
    {
        Check(layer);
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        lock (Gate)
        {
            int existing = Array.IndexOf(Names, name);
            if (existing >= 0 && existing != layer)
                throw new ArgumentException($"Layer name '{name}' is already layer {existing}.", nameof(name));
            Names[layer] = name;
        }
    }

    /// <summary>The layer with this name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        lock (Gate)
            return Array.IndexOf(Names, name);
    }

    /// <summary>The name of a layer, or "" when it has none.</summary>
    public static string LayerToName(int layer)
    {
        Check(layer);
        lock (Gate)
            return Names[layer] ?? "";
    }

    /// <summary>A mask with the named layers set; unknown names are an error.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int layer = NameToLayer(n);
            if (layer < 0)
                throw new ArgumentException($"No layer is named '{n}'.", nameof(names));
            mask |= 1 << layer;
        }
        return mask;
    }

    public static bool Contains(int mask, int layer) => (mask & (1 << layer)) != 0;

    internal static void Check(int layer)
    {
        if ((uint)layer >= Count)
            throw new ArgumentOutOfRangeException(nameof(layer), $"Layers are 0..{Count - 1}, not {layer}.");
    }
}
