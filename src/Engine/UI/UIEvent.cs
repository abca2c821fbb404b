/*
 * Raises calls bound by name first, then listeners added in code. Calls are turned into delegates
 * by reflection on the first raise and kept, while listeners run from an array copied only after
 * the list has changed, so repeated raises don't allocate for either.
 */
using System.Reflection;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Logging;

namespace CheckpointRush.Engine.UI;

/// <summary>
/// An event with listeners added in code and calls written in templates
/// ({"Calls": [{"Target": "#Path", "Component": "Type", "Method": "Name"}]}). Listeners may be
/// added or removed while it is being raised; the change applies to the next raise.
/// </summary>
[Serializable]
public sealed class UIEvent
{
    public List<UIEventCall> Calls = new();

    private readonly List<Action> _listeners = new();
    private Action[] _snapshot = [];
    private bool _snapshotDirty;
    /// <summary>
    /// Runs parallel to Calls; null marks a call that could not be bound. It is rebuilt when the
    /// count of Calls changes.
    /// </summary>
    private Action?[]? _resolved;
    private int _resolvedFor = -1;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _snapshotDirty = true;
    }

    public void RemoveListener(Action listener)
    {
        // Takes out one matching entry, so a listener added twice needs two removals.
        if (_listeners.Remove(listener))
            _snapshotDirty = true;
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _snapshotDirty = true;
    }

    public void Invoke()
    {
        InvokeCalls();
        if (_snapshotDirty)
        {
            _snapshot = _listeners.ToArray();
            _snapshotDirty = false;
        }
        // A listener may raise this event again and so replace _snapshot; the local keeps this
        // loop on its own array.
        var snapshot = _snapshot;
        for (int i = 0; i < snapshot.Length; i++)
            snapshot[i]();
    }

    private void InvokeCalls()
    {
        if (Calls.Count == 0)
            return;
        if (_resolved is null || _resolvedFor != Calls.Count)
        {
            _resolved = new Action?[Calls.Count];
            _resolvedFor = Calls.Count;
            for (int i = 0; i < Calls.Count; i++)
                _resolved[i] = Resolve(Calls[i]);
        }
        for (int i = 0; i < _resolved.Length; i++)
        {
            var call = Calls[i];
            // Checked on each raise, since a target can be destroyed after its delegate was bound.
            if (call.Target is null || call.Target.IsDestroyed)
                continue;
            _resolved[i]?.Invoke();
        }
    }

    private static Action? Resolve(UIEventCall call)
    {
        if (call.Target is null || string.IsNullOrEmpty(call.Method))
            return null;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var c in call.Target.Components)
        {
            // An empty component name accepts any component, and the first one with a fitting
            // method wins.
            if (call.Component.Length > 0 && !IsNamed(c.GetType(), call.Component))
                continue;
            // Goes up class by class because reflection on a derived type does not return private
            // methods of its bases.
            for (var t = c.GetType(); t is not null && t != typeof(object); t = t.BaseType)
            {
                var m = t.GetMethod(call.Method, flags | BindingFlags.DeclaredOnly, Type.EmptyTypes);
                if (m is not null && m.ReturnType == typeof(void))
                    return (Action)Delegate.CreateDelegate(typeof(Action), c, m);
            }
        }
        Log.Error($"UI event: no method {call.Component}.{call.Method}() on '{call.Target.Name}'");
        return null;
    }

    /// <summary>
    /// Base types count too, so "Graphic" also finds a Text.
    /// </summary>
    private static bool IsNamed(Type type, string name)
    {
        for (var t = type; t is not null; t = t.BaseType)
            if (t.Name == name || t.FullName == name)
                return true;
        return false;
    }
}
