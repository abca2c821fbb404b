using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Hosts;
using CheckpointRush.Engine.Physics;
using CheckpointRush.Engine.Templates;
using CheckpointRush.Game.Assets;
using CheckpointRush.Game.Race;
using CheckpointRush.Game.Tests.TestSupport;

namespace CheckpointRush.Game.Tests.Race;

/// <summary>
/// A headless race world on the shipped content: real physics and navigation, a manual clock
/// stepped one physics step per frame, and the race's calls out (sounds, vibration, AI tuning)
/// recorded instead of played.
/// </summary>
internal sealed class RaceWorld : IDisposable
{
    public const float Step = 0.02f;

    public RaceWorld()
    {
        Game = new GameTestHost();
        RaceServices.PlayAudio = name =>
        {
            Sounds.Add(name);
            return null;
        };
        RaceServices.Vibrator = ms => Vibrations.Add(ms);
        RaceServices.AiConfig = () => AiConfig;
        BattleManager.s_Start = true;
    }

    public GameTestHost Game { get; }

    public HeadlessHost Host => Game.Host;

    public List<string> Sounds { get; } = new();

    public List<int> Vibrations { get; } = new();

    /// <summary>Top speed, force, first path delay, turn rate, drag: the shipped values.</summary>
    public float[] AiConfig { get; set; } = [18f, 36f, 0f, 200f, 1.2f];

    public GameObject Spawn(string key, Vector3 position)
    {
        var template = AssetMgr.LoadObject<Template>(key, true) ?? throw new InvalidOperationException($"no {key}");
        var go = GameObject.Instantiate(template);
        go.Transform.Position = position;
        return go;
    }

    /// <summary>
    /// The player's car as the race sets it up, at rest; with no drag and no road grip unless
    /// asked, so a step changes its velocity by exactly the force.
    /// </summary>
    public PlayerCtrl Player(Vector3 position, float drag = 0f, bool grip = false)
    {
        var car = Spawn("Prefabs/player.prefab", position).GetComponent<PlayerCtrl>()!;
        car.m_Rigidbody.Drag = drag;
        if (!grip)
            car.m_Rigidbody.RollingGrip = car.m_Rigidbody.SideGrip = 0f;
        car.m_Force = 48f;
        car.m_MaxSpeed = 28f;
        car.m_CrashFactor = 0.06f;
        car.m_Start = true;
        return car;
    }

    /// <summary>A static box on the ground: a building, a wall.</summary>
    public GameObject Wall(Vector3 centre, Vector3 size, string? tag = null)
    {
        var go = new GameObject("wall");
        if (tag is not null)
            go.Tag = tag;
        go.Transform.Position = centre;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    /// <summary>Every live component of a type in the active scene, inactive ones included.</summary>
    public static List<T> All<T>() where T : class
    {
        var list = new List<T>();
        foreach (var root in EngineRuntime.Current.Scenes.ActiveScene.RootObjects)
            if (!root.IsDestroyed)
                list.AddRange(root.GetComponentsInChildren<T>(includeInactive: true));
        return list;
    }

    /// <summary>Frames of one physics step each.</summary>
    public void Run(int frames = 1) => Host.Steps(frames, Step);

    public void RunFor(float seconds) => Run((int)MathF.Round(seconds / Step));

    public bool RunUntil(Func<bool> done, float seconds) => Host.StepUntil(done, (int)(seconds / Step), Step);

    public void Dispose()
    {
        Game.Dispose();
    }
}
