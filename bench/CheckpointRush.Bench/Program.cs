using BenchmarkDotNet.Running;
using CheckpointRush.Bench.Tails;

namespace CheckpointRush.Bench;

public static class Program
{
    /// <summary>
    /// Pick benchmarks with the usual switches, e.g. <c>--filter *FrameBenchmarks* --job short</c>;
    /// <c>tails [runs]</c> times whole runs frame by frame instead.
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "tails")
            return TailRuns.Run(args);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
