namespace CheckpointRush.Game.Frame;

/// <summary>
/// Server messages by "Message" + command code (and the local "OffLineLogin"). Works like the
/// named-event dispatchers, except that a null entry is skipped instead of called.
/// </summary>
public sealed class SocketDispatcher : Singleton<SocketDispatcher>
{
    public const string MessageKeyPrefix = "Message";
    public const string OffLineLogin = "OffLineLogin";

    public delegate void OnActionHandler(byte[]? buffer);

    private readonly Dictionary<string, List<OnActionHandler?>> dic = new();

    /// <summary>"Message" followed by the decimal command code.</summary>
    public static string KeyOf(int command) => MessageKeyPrefix + command.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void AddEventListener(string key, OnActionHandler? handler)
    {
        if (dic.TryGetValue(key, out var list))
            list.Add(handler);
        else
            dic[key] = new List<OnActionHandler?> { handler };
    }

    public void RemoveEventListener(string key, OnActionHandler? handler)
    {
        if (!dic.TryGetValue(key, out var list))
            return;
        int index = list.FindIndex(h => Equals(h, handler));
        if (index < 0)
            return;
        list.RemoveAt(index);
        if (list.Count == 0)
            dic.Remove(key);
    }

    public void Dispatch(string protoCode, byte[]? buffer)
    {
        if (!dic.TryGetValue(protoCode, out var list))
            return;
        for (int i = 0; i < list.Count; i++)
            list[i]?.Invoke(buffer);
    }

    public void Dispatch(string protoCode) => Dispatch(protoCode, null);

    public bool HasListener(string key) => dic.ContainsKey(key);

    public int ListenerCount(string key) => dic.TryGetValue(key, out var list) ? list.Count : 0;
}
