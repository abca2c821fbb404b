/*
 * Renders a table of sound clips to files, or with --check-loop only measures existing WAV files.
 * Clips are rendered in parallel: Make sets the level, encodes, reads the written file back and
 * lets Check compare it with what was rendered, and MP3s pass through the external encoder and
 * back as well. Each clip logs to its own writer, and the logs are printed together at the end.
 * Intermediate files live in a temporary folder that is removed even after a failure. The exit
 * code is 0 for success, 1 for failed checks and 2 for a bad argument or clip name.
 */
using System.Diagnostics;
using CheckpointRush.SoundSynth;
using CheckpointRush.SoundSynth.Clips;
using CheckpointRush.SoundSynth.Dsp;
using CheckpointRush.SoundSynth.Music;

// Renders every clip the game plays into the audio folder. Same input, same bytes: all noise
// comes from fixed seeds, and the MP3s come from the same lame settings.

string? outDir = null, keepWav = null, only = null;
var checkLoops = new List<string>();
string lame = "lame";
bool verbose = false;
// Options that take a value advance i themselves, so the loop continues after the value.
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--out": outDir = args[++i]; break;
        case "--keep-wav": keepWav = args[++i]; break;
        case "--only": only = args[++i]; break;
        case "--lame": lame = args[++i]; break;
        case "--verbose": verbose = true; break;
        case "--check-loop": checkLoops.Add(args[++i]); break;
        case "--help" or "-h":
            Console.WriteLine("usage: SoundSynth [--out DIR] [--only FILE] [--keep-wav DIR] [--lame PATH] [--verbose]");
            Console.WriteLine("       SoundSynth --check-loop FILE.wav [--check-loop FILE.wav ...]");
            return 0;
        default:
            Console.Error.WriteLine($"unknown argument {args[i]}");
            return 2;
    }
}
// Checking takes precedence: with --check-loop given, the output options have no effect and no
// folder is created.
if (checkLoops.Count > 0)
{
    // Measures existing 16-bit WAV files as loops, without rendering anything.
    bool allGood = true;
    // All files are measured even after one has problems, so a single run reports everything.
    foreach (string f in checkLoops)
    {
        var (_, _, samples) = Wav.Decode(File.ReadAllBytes(f));
        var m = Measure.Of(samples, loop: true);
        Console.WriteLine($"{f}: {m}");
        foreach (string p in m.Problems())
        {
            Console.WriteLine($"  PROBLEM: {p}");
            allGood = false;
        }
    }
    return allGood ? 0 : 1;
}

outDir ??= DefaultOut();
Directory.CreateDirectory(outDir);
if (keepWav != null) Directory.CreateDirectory(keepWav);

Clip[] clips =
[
    new("main.mp3", Loop: true, Stereo: true, Kbps: 128, log => Songs.Menu(log), PeakDb: -1.5, RmsDb: -17.5),
    new("battle.mp3", Loop: true, Stereo: true, Kbps: 128, log => Songs.Race(log), PeakDb: -1.5, RmsDb: -16.0),
    new("playerengine.mp3", Loop: true, Stereo: false, Kbps: 128, _ => Engine.Render(), PeakDb: -3.0, RmsDb: -21.0),
    new("crashai.mp3", Loop: false, Stereo: false, Kbps: 96, _ => Effects.CrashCar(), PeakDb: -1.5, RmsDb: null),
    new("crashbuild.wav", Loop: false, Stereo: false, Kbps: 0, _ => Effects.CrashWall(), PeakDb: -1.0, RmsDb: null),
    new("addsocre.wav", Loop: false, Stereo: false, Kbps: 0, _ => Effects.Chime(), PeakDb: -2.0, RmsDb: null),
    new("battleover3time.wav", Loop: false, Stereo: false, Kbps: 0, _ => Effects.Warning(), PeakDb: -4.0, RmsDb: null),
    new("overpanel.wav", Loop: false, Stereo: false, Kbps: 0, _ => Effects.Fanfare(), PeakDb: -1.5, RmsDb: null),
    new("uibuttonclick.wav", Loop: false, Stereo: false, Kbps: 0, _ => Effects.Click(), PeakDb: -6.0, RmsDb: null),
];
// The match is exact, including case and extension: "main.mp3" selects a clip, "main" selects none
// and ends with exit code 2.
if (only != null) clips = clips.Where(c => c.FileName == only).ToArray();
if (clips.Length == 0)
{
    Console.Error.WriteLine($"no clip named {only}");
    return 2;
}

// The process id keeps runs that overlap from sharing, and then deleting, the same folder.
string temp = Path.Combine(Path.GetTempPath(), $"soundsynth-{Environment.ProcessId}");
Directory.CreateDirectory(temp);
// Workers write only to the slot with their own index, so no lock is needed and the reports come
// out in table order whichever clip finishes first.
var reports = new string[clips.Length];
var failed = new bool[clips.Length];
try
{
    // Exceptions are caught inside the body. One that escaped would keep Parallel.For from
    // starting the remaining clips and would skip the printing of the reports.
    Parallel.For(0, clips.Length, new ParallelOptions { MaxDegreeOfParallelism = 4 }, i =>
    {
        var log = new StringWriter();
        try
        {
            failed[i] = !Make(clips[i], log);
        }
        catch (Exception e)
        {
            log.WriteLine($"  FAILED: {e}");
            failed[i] = true;
        }
        reports[i] = log.ToString();
    });
}
finally
{
    // Must wait until all workers are done, since they read and write here; WAVs requested with
    // --keep-wav are copies elsewhere.
    Directory.Delete(temp, recursive: true);
}
foreach (string r in reports) Console.Write(r);
int bad = failed.Count(f => f);
Console.WriteLine(bad == 0 ? $"{clips.Length} clips written to {outDir}" : $"{bad} of {clips.Length} clips failed their checks");
return bad == 0 ? 0 : 1;

// Returns false when a check finds problems and throws when a step cannot be carried out; the
// caller counts both as a failed clip.
bool Make(Clip clip, StringWriter log)
{
    var sw = Stopwatch.StartNew();
    log.WriteLine(clip.FileName);
    var buf = clip.Render(verbose ? log : null);
    // Both flags are needed to agree because the buffer was rendered with one and Check measures
    // with the other.
    if (buf.Loop != clip.Loop) throw new InvalidOperationException("clip loop flag and buffer disagree");
    // Folding to mono comes before any level is measured, because summing the sides changes both
    // RMS and peak.
    if (!clip.Stereo) buf.ToMono();

    double ceiling = Env.Db(clip.PeakDb);
    // Clips with an RMS target are scaled to that loudness first and limited second, as the
    // scaling may push peaks over the ceiling. For a target of -16 dB, about 0.158, a buffer with
    // RMS 0.1 is scaled by about 1.58.
    if (clip.RmsDb is double rmsDb)
    {
        buf.Scale(Env.Db(rmsDb) / buf.Rms());
        double gain = Limiter.Apply(buf, ceiling);
        log.WriteLine($"  limiter: deepest gain reduction {Env.ToDb(gain):F1} dB");
    }
    else
    {
        // Without an RMS target the loudest sample is placed exactly on the ceiling, so no
        // limiting is needed and the dynamics stay as rendered.
        buf.Scale(ceiling / buf.Peak());
    }

    int channels = clip.Stereo ? 2 : 1;
    byte[] wav = Wav.Encode(buf, channels);
    bool ok = true;
    bool isMp3 = clip.FileName.EndsWith(".mp3", StringComparison.Ordinal);
    // For an MP3 clip the WAV is only the encoder's input and goes to the temporary folder; for a
    // WAV clip this is the final file.
    string wavPath = isMp3 ? Path.Combine(temp, Path.ChangeExtension(clip.FileName, ".wav")) : Path.Combine(outDir, clip.FileName);
    File.WriteAllBytes(wavPath, wav);
    if (keepWav != null) File.Copy(wavPath, Path.Combine(keepWav, Path.ChangeExtension(clip.FileName, ".wav")), overwrite: true);

    // Reads the file back from disk, so the check covers what was written. The &= does not
    // short-circuit, so the MP3 check below runs and reports even if this one failed.
    ok &= Check("wav", File.ReadAllBytes(wavPath), buf.Length, channels, clip.Loop, log);
    if (isMp3)
    {
        string mp3 = Path.Combine(outDir, clip.FileName);
        Run(lame, ["--quiet", "--noreplaygain", "-q", "2", "--cbr", "-b", clip.Kbps.ToString(), "-m", clip.Stereo ? "j" : "m", wavPath, mp3]);
        string back = Path.Combine(temp, Path.GetFileNameWithoutExtension(clip.FileName) + ".decoded.wav");
        Run(lame, ["--quiet", "--decode", mp3, back]);
        // lame's decoder honours the encoder delay and padding it wrote, so the round trip
        // must give back exactly the rendered length.
        ok &= Check("mp3", File.ReadAllBytes(back), buf.Length, channels, clip.Loop, log);
        log.WriteLine($"  mp3: {new FileInfo(mp3).Length / 1024.0:F0} KiB at {clip.Kbps} kbps");
    }
    else
    {
        log.WriteLine($"  wav: {wav.Length / 1024.0:F0} KiB");
    }
    log.WriteLine($"  rendered in {sw.ElapsedMilliseconds} ms");
    return ok;
}

// Collects all problems before returning, so the log shows them together. The frame count is per
// channel, taken from the first one, and has to match exactly: a loop with even a few extra frames
// would not join up.
static bool Check(string what, byte[] bytes, int frames, int channels, bool loop, StringWriter log)
{
    var (ch, rate, samples) = Wav.Decode(bytes);
    var problems = new List<string>();
    if (rate != Buf.Rate) problems.Add($"rate {rate}");
    if (ch != channels) problems.Add($"{ch} channels, expected {channels}");
    if (samples[0].Length != frames) problems.Add($"{samples[0].Length} frames, expected {frames}");
    var m = Measure.Of(samples, loop);
    problems.AddRange(m.Problems());
    log.WriteLine($"  {what}: {m}");
    foreach (string p in problems) log.WriteLine($"  {what} PROBLEM: {p}");
    return problems.Count == 0;
}

static void Run(string exe, string[] arguments)
{
    var psi = new ProcessStartInfo(exe) { RedirectStandardError = true, RedirectStandardOutput = true };
    // Arguments are passed as a list, so paths with spaces need no quoting.
    foreach (string a in arguments) psi.ArgumentList.Add(a);
    using var p = Process.Start(psi) ?? throw new InvalidOperationException($"cannot start {exe}");
    string err = p.StandardError.ReadToEnd();
    p.StandardOutput.ReadToEnd();
    p.WaitForExit();
    // A non-zero exit code becomes an exception carrying the tool's error text, which ends up in
    // that clip's report.
    if (p.ExitCode != 0) throw new InvalidOperationException($"{exe} failed ({p.ExitCode}): {err.Trim()}");
}

// Walks up from the current directory to the folder holding the solution file, so starting in
// tools/SoundSynth still writes to content/Audio under the root. If no parent has it, an Audio
// folder under the current directory is used.
static string DefaultOut()
{
    for (var d = new DirectoryInfo(Environment.CurrentDirectory); d != null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "CheckpointRush.slnx")))
            return Path.Combine(d.FullName, "content", "Audio");
    return Path.Combine(Environment.CurrentDirectory, "Audio");
}

/// <summary>
/// One row of the clip table. The extension of FileName chooses the format, and Kbps is only read
/// for MP3. A null RmsDb means scaling by peak alone. Render receives null instead of a log unless
/// --verbose is set.
/// </summary>
internal sealed record Clip(string FileName, bool Loop, bool Stereo, int Kbps, Func<TextWriter?, Buf> Render, double PeakDb, double? RmsDb);
