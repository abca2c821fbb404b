using CheckpointRush.Engine.Core;

namespace CheckpointRush.Engine.UI;

/// <summary>Builds UI objects in code (templates get a rectangle from their "rect" key).</summary>
public static class UIObject
{
    /// <summary>A new active object with a rectangle transform, under <paramref name="parent"/> when given.</summary>
    public static GameObject Create(string name, Transform? parent = null)
    {
        var go = new GameObject(name, useRect: true, EngineRuntime.Current.Scenes.ActiveScene, activate: true);
        if (parent is not null)
            go.Transform.SetParent(parent, worldPositionStays: false);
        return go;
    }

    /// <summary>A new object with one component, returned for setting up.</summary>
    public static T Create<T>(string name, Transform? parent = null) where T : Component, new() =>
        Create(name, parent).AddComponent<T>();
}
