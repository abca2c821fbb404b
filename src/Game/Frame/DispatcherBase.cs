using CheckpointRush.Engine.Core;

namespace CheckpointRush.Game.Frame;

/// <summary>
/// Named events: handlers are kept per key in subscription order. Handlers are compared as
/// delegates (same method on the same receiver), so a freshly built handler removes an earlier one.
/// </summary>
/// <typeparam name="T">the concrete dispatcher</typeparam>
/// <typeparam name="P">the payload</typeparam>
/// <typeparam name="X">the key</typeparam>
public abstract class DispatcherBase<T, P, X> : IDisposable
    where T : DispatcherBase<T, P, X>, new()
    where X : notnull
{
    private static T? instance;

    public delegate void OnActionHandler(P payload);

    /// <summary>Key → handlers; a key is present only while it has at least one handler.</summary>
    protected readonly Dictionary<X, List<OnActionHandler>> dic = new();

    public static T Instance
    {
        get
        {
            if (instance is null)
            {
                instance = new T();
                StaticResets.Register(static () => instance = null);
            }
            return instance;
        }
    }

    /// <summary>Appends the handler; a handler added twice is called twice.</summary>
    public void AddEventListener(X key, OnActionHandler handler)
    {
        // A null entry would only fail later, inside some unrelated dispatch.
        ArgumentNullException.ThrowIfNull(handler);
        if (dic.TryGetValue(key, out var list))
            list.Add(handler);
        else
            dic[key] = new List<OnActionHandler> { handler };
    }

    /// <summary>Removes the first equal handler of the key, and the key once it has none.</summary>
    public void RemoveEventListener(X key, OnActionHandler handler)
    {
        if (!dic.TryGetValue(key, out var list))
            return;
        int index = list.FindIndex(h => h.Equals(handler));
        if (index < 0)
            return;
        list.RemoveAt(index);
        if (list.Count == 0)
            dic.Remove(key);
    }

    /// <summary>
    /// Calls the key's handlers by position, re-reading the count each step: a handler added
    /// meanwhile is called in this dispatch, one removed before the cursor shifts the rest.
    /// </summary>
    public void Dispatch(X key, P payload)
    {
        if (!dic.TryGetValue(key, out var list))
            return;
        for (int i = 0; i < list.Count; i++)
            list[i](payload);
    }

    public void Dispatch(X key) => Dispatch(key, default!);

    /// <summary>Whether the key has handlers (tools and tests).</summary>
    public bool HasListener(X key) => dic.ContainsKey(key);

    /// <summary>Handlers subscribed under the key.</summary>
    public int ListenerCount(X key) => dic.TryGetValue(key, out var list) ? list.Count : 0;

    public void Dispose()
    {
        // Dispatchers live as long as the app; there is nothing to release.
        GC.SuppressFinalize(this);
    }
}
