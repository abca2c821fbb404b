using BenchmarkDotNet.Attributes;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Hosts;

namespace CheckpointRush.Bench;

/// <summary>
/// The engine's own cost per frame: a headless frame with 1,000 behaviours whose Update does
/// nothing, against the same frame with none. The difference is the per-behaviour dispatch.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    public const int Behaviours = 1000;

    private BenchFolders _folders = null!;
    private HeadlessHost _host = null!;

    private sealed class EmptyUpdate : Behaviour
    {
        protected override void Update() { }
    }

    private void Open(int behaviours)
    {
        _folders = new BenchFolders();
        _host = HeadlessHost.Create(_folders.Options());
        for (int i = 0; i < behaviours; i++)
            new GameObject("b" + i).AddComponent<EmptyUpdate>();
        _host.Steps(3); // past Start and the first fixed steps
    }

    [GlobalSetup(Target = nameof(EmptyFrame))]
    public void SetupEmpty() => Open(0);

    [GlobalSetup(Target = nameof(FrameWith1000Behaviours))]
    public void SetupBusy() => Open(Behaviours);

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        _folders.Dispose();
    }

    [Benchmark(Baseline = true, Description = "empty frame")]
    public void EmptyFrame() => _host.Step();

    [Benchmark(Description = "frame, 1,000 empty Updates")]
    public void FrameWith1000Behaviours() => _host.Step();
}
