using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Timing;

namespace CheckpointRush.Engine.Tests;

/// <summary>Where recorders write "Object.Hook" lines; each test clears it first.</summary>
public static class Journal
{
    private static readonly List<string> Lines = new();

    public static void Clear() => Lines.Clear();

    public static void Add(string line) => Lines.Add(line);

    public static IReadOnlyList<string> All => Lines.ToArray();

    /// <summary>The hooks one object got, without its name; fixed steps only when asked, as they depend on frame times.</summary>
    public static List<string> Of(string name, bool withFixed = false) =>
        Lines.Where(l => l.StartsWith(name + ".", StringComparison.Ordinal)).Select(l => l[(name.Length + 1)..])
            .Where(h => withFixed || h != "FixedUpdate").ToList();

    public static int Count(string line) => Lines.Count(l => l == line);
}

/// <summary>A behaviour that writes every hook it gets to the journal and can run test code in its hooks.</summary>
public class Recorder : Behaviour
{
    public Action<Recorder>? OnUpdate;
    public Action<Recorder>? OnFixed;
    public Action<Recorder>? OnLate;
    public Action<Recorder>? OnAwake;
    public int Updates;
    public int FixedUpdates;
    public double FixedDeltaSum;

    private void Note(string hook) => Journal.Add($"{Name}.{hook}");

    protected override void Awake() { Note("Awake"); OnAwake?.Invoke(this); }
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");

    protected override void Update()
    {
        Updates++;
        Note("Update");
        OnUpdate?.Invoke(this);
    }

    protected override void FixedUpdate()
    {
        FixedUpdates++;
        FixedDeltaSum += Time.DeltaTime;
        Note("FixedUpdate");
        OnFixed?.Invoke(this);
    }

    protected override void LateUpdate() { Note("LateUpdate"); OnLate?.Invoke(this); }
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
    protected override void OnApplicationFocus(bool hasFocus) => Note($"Focus({hasFocus})");
}

/// <summary>A recorder that also reads input each frame, as a steering source does.</summary>
public sealed class InputReader : Recorder
{
    protected override void InputUpdate() => Journal.Add($"{Name}.InputUpdate");
}

/// <summary>A system that writes the frame phases it sees, to check their place in the frame.</summary>
public sealed class PhaseRecorder : EngineSystem
{
    public override void InputUpdate() => Journal.Add("system.InputUpdate");
    public override void FixedStep(float dt) => Journal.Add("system.FixedStep");
    public override void EarlyUpdate() => Journal.Add("system.EarlyUpdate");
    public override void LateFrame() => Journal.Add("system.LateFrame");
    public override void Draw() => Journal.Add("system.Draw");
    public override void EndOfFrame() => Journal.Add("system.EndOfFrame");
}
