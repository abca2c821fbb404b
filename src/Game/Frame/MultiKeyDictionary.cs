namespace CheckpointRush.Game.Frame;

/// <summary>A map keyed by two keys; reading the inner map of a first key makes it when missing.</summary>
public sealed class MultiKeyDictionary<K1, K2, V> : Dictionary<K1, Dictionary<K2, V>>
    where K1 : notnull
    where K2 : notnull
{
    public new Dictionary<K2, V> this[K1 key1]
    {
        get
        {
            if (!TryGetValue(key1, out var inner))
            {
                inner = new Dictionary<K2, V>();
                Add(key1, inner);
            }
            return inner;
        }
        set => base[key1] = value;
    }

    /// <summary>True only when the inner map of <paramref name="key1"/> exists and holds <paramref name="key2"/>.</summary>
    public bool ContainsKey(K1 key1, K2 key2) => TryGetValue(key1, out var inner) && inner.ContainsKey(key2);
}
