using BenchmarkDotNet.Running;

namespace CheckpointRush.Bench;

public static class Program
{
    /// <summary>Pick benchmarks with the usual switches, e.g. <c>--filter *FrameBenchmarks* --job short</c>.</summary>
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
