using CheckpointRush.SoundSynth.Dsp;

namespace CheckpointRush.SoundSynth.Music;

/// <summary>
/// A looping piece in progress: a tempo, a length in bars and the tracks rendered so far.
/// Every track is a looping buffer of the full length, so tails wrap round the loop point.
/// </summary>
public sealed class Arrangement
{
    public readonly double Bpm;
    public readonly int Bars;
    public readonly int BeatsPerBar;
    public readonly int Length;
    private readonly List<(string Name, Buf Buf, double Gain, double Send)> _tracks = [];

    public Arrangement(double bpm, int bars, int beatsPerBar = 4)
    {
        Bpm = bpm;
        Bars = bars;
        BeatsPerBar = beatsPerBar;
        double samplesPerBeat = Buf.Rate * 60.0 / bpm;
        if (Math.Abs(samplesPerBeat - Math.Round(samplesPerBeat)) > 1e-9)
            throw new ArgumentException("pick a tempo with a whole number of samples per beat");
        Length = (int)Math.Round(samplesPerBeat * bars * beatsPerBar);
    }

    public double Beats => Bars * BeatsPerBar;

    public double Sec(double beat) => beat * 60.0 / Bpm;

    public Buf Track(string name, double gain, double reverbSend)
    {
        var b = new Buf(Length, true);
        _tracks.Add((name, b, gain, reverbSend));
        return b;
    }

    /// <summary>Adds an already processed buffer (for example one run through an echo) as a track.</summary>
    public void Replace(Buf old, Buf processed)
    {
        int i = _tracks.FindIndex(t => ReferenceEquals(t.Buf, old));
        _tracks[i] = (_tracks[i].Name, processed, _tracks[i].Gain, _tracks[i].Send);
    }

    public void Play(Instrument ins, Buf b, IEnumerable<NoteEvent> part, double vel, double pan, double legato = 0.92)
    {
        foreach (var n in part)
        {
            if (n.Beat + n.Beats > Beats + 1e-9) throw new ArgumentException("part runs past the end of the loop");
            foreach (int m in n.Midi)
                ins.Play(b, Sec(n.Beat), Sec(n.Beats) * legato, m, n.Vel * vel, pan);
        }
    }

    /// <summary>Sums the tracks and a shared reverb (run round the loop so its tail wraps too).</summary>
    public Buf Mix(Reverb reverb, TextWriter? log)
    {
        var master = new Buf(Length, true);
        var send = new Buf(Length, true);
        foreach (var (name, buf, gain, s) in _tracks)
        {
            log?.WriteLine($"    track {name,-8} rms {Env.ToDb(buf.Rms() * gain),6:F1} dB  peak {Env.ToDb(buf.Peak() * gain),6:F1} dB");
            buf.MixInto(master, gain);
            if (s > 0) buf.MixInto(send, gain * s);
        }
        send.Process(reverb, warmLaps: 1).MixInto(master, 1);
        return master;
    }
}
