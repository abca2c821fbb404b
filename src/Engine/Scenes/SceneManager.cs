using CheckpointRush.Engine.Core;

namespace CheckpointRush.Engine.Scenes;

/// <summary>Scene loading by name for game code.</summary>
public static class SceneManager
{
    /// <summary>Loads "Scenes/&lt;name&gt;.scene" at the end of this frame, replacing the current scene.</summary>
    public static void LoadScene(string name) => EngineRuntime.Current.Scenes.RequestLoad(name);

    public static Scene ActiveScene => EngineRuntime.Current.Scenes.ActiveScene;

    public static event Action<Scene>? SceneLoaded
    {
        add => EngineRuntime.Current.Scenes.SceneLoaded += value;
        remove => EngineRuntime.Current.Scenes.SceneLoaded -= value;
    }
}
