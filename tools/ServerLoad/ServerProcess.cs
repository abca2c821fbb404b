/*
 * Starts the server as a child process, learns its port from its output and records its peak
 * memory. StartAsync returns an instance only after the port line has appeared; from then on a
 * background task samples memory until DisposeAsync stops it, kills the process and deletes the
 * data folder. Callers can use ResetPeak to leave out what came before their own load.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace CheckpointRush.ServerLoad;

/// <summary>The local server as its own process on a free port, with its memory sampled while it runs.</summary>
internal sealed partial class ServerProcess : IAsyncDisposable
{
    private readonly Process _process;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _sampler;
    /// <summary>
    /// Written by the sampler and by ResetPeak on different threads, hence the Interlocked access
    /// throughout.
    /// </summary>
    private long _peakRss;

    private ServerProcess(Process process, int port, string dataDir, string key)
    {
        _process = process;
        Port = port;
        DataDir = dataDir;
        Key = key;
        // Started last, because the sampler reads _process straight away.
        _sampler = Task.Run(SampleAsync);
    }

    public int Port { get; }
    public string DataDir { get; }
    public string Key { get; }
    public string BaseUrl => $"http://127.0.0.1:{Port}/";
    public string GameUrl => $"ws://127.0.0.1:{Port}/ws";

    /// <summary>The largest resident size seen since <see cref="ResetPeak"/>, in bytes.</summary>
    public long PeakRss => Interlocked.Read(ref _peakRss);

    public void ResetPeak() => Interlocked.Exchange(ref _peakRss, CurrentRss());

    public static async Task<ServerProcess> StartAsync()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "cr-load-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(dataDir);
        var key = Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16));
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "CheckpointRush.DevServer.dll"));
        // Port 0 lets the system pick a free port; the real number is read from the output below.
        foreach (var a in new[] { "--port", "0", "--data-dir", dataDir })
            start.ArgumentList.Add(a);
        start.Environment["CHECKPOINT_RUSH_LOGIN_KEY"] = key;
        start.Environment["Logging__LogLevel__Default"] = "Warning";
        var process = Process.Start(start)!;
        // Keeps the error pipe empty; a full pipe would block the server.
        _ = process.StandardError.ReadToEndAsync();
        // The 30 s cover the whole wait for the port line, not each read.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        while (true)
        {
            var line = await process.StandardOutput.ReadLineAsync(timeout.Token) ?? throw new InvalidOperationException("the server ended before it listened");
            var m = PortLine().Match(line);
            if (m.Success)
            {
                // Output must still be read after the port is known, for the same reason as the
                // error pipe.
                _ = DrainAsync(process.StandardOutput);
                return new ServerProcess(process, int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), dataDir, key);
            }
        }
    }

    private static async Task DrainAsync(StreamReader reader)
    {
        var buffer = new char[4096];
        while (await reader.ReadAsync(buffer) > 0)
        {
        }
    }

    [GeneratedRegex(@"port=(\d+)")]
    private static partial Regex PortLine();

    private long CurrentRss()
    {
        try
        {
            // The figure is in kB: a line with 51200 gives 51200 × 1024 = 52,428,800 bytes.
            foreach (var line in File.ReadLines($"/proc/{_process.Id}/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024;
        }
        catch (IOException)
        {
        }
        // Used where /proc gives no figure. Process caches its values, so without Refresh the
        // reading would go stale.
        _process.Refresh();
        return _process.WorkingSet64;
    }

    private async Task SampleAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            long rss = CurrentRss();
            long peak;
            // Raises the peak only if it is unchanged since it was read; after a ResetPeak in
            // between, the loop compares again.
            while (rss > (peak = Interlocked.Read(ref _peakRss)) && Interlocked.CompareExchange(ref _peakRss, rss, peak) != peak)
            {
            }
            try { await Task.Delay(50, _stop.Token); }
            catch (OperationCanceledException) { }
        }
    }

    public async ValueTask DisposeAsync()
    {
        _stop.Cancel();
        // The sampler still uses _process, so it must finish before the process is disposed.
        await _sampler;
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            // Waits for the exit so the server no longer holds files in the folder deleted below.
            await _process.WaitForExitAsync();
        }
        _process.Dispose();
        try { Directory.Delete(DataDir, recursive: true); }
        catch (IOException) { }
    }
}
