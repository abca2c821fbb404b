using BenchmarkDotNet.Running;
using CheckpointRush.Bench.Tails;

namespace CheckpointRush.Bench;

public static class Program
{
    /// <summary>
    /// Pick benchmarks with the usual switches, e.g. <c>--filter *FrameBenchmarks* --job short</c>;
    /// <c>tails [runs]</c> times whole runs frame by frame instead.
    /// </summary>
    /// <remarks><c>hotupdate</c> instead prints the hot update's download and check figures.</remarks>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "tails")
            return TailRuns.Run(args);
        if (args is ["hotupdate"])
            return HotUpdateReport.RunAsync().GetAwaiter().GetResult();
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
