/*
 * Composes two looping pieces and returns each as a mixed buffer. Both methods work in the same
 * order: seed a generator, set tempo and length in an Arrangement, parse the chord and melody
 * text, let the voices draw notes into named tracks bar by bar, add drums, and mix last. Positions
 * are kept in beats and turned into seconds by a.Sec only when a note is played. The generator is
 * handed to the voices and also supplies the timing jitter, so adding, removing or reordering
 * draws changes the details of what follows.
 */
using CheckpointRush.SoundSynth.Dsp;

namespace CheckpointRush.SoundSynth.Music;

/// <summary>The two music loops, composed here note by note.</summary>
public static class Songs
{
    /// <summary>Menu theme: relaxed, C major, 105 BPM, 16 bars (about 36.6 s).</summary>
    public static Buf Menu(TextWriter? log)
    {
        // The seed comes from a fixed name, so a render does not depend on the clock or on the
        // other song.
        var rng = new Rng(Rng.SeedOf("menu"));
        var a = new Arrangement(105, 16);
        // The bar loop reads one symbol per bar, so there must be at least 16; Chord.Bars drops
        // the '|'. A shorter list would fail at chords[bar].
        var chords = Chord.Bars("Fmaj7 G6 Em7 Am7 Dm7 G7 Cmaj7 Cmaj7 | Fmaj7 G Am7 Em7 Dm7 Em7 Fmaj7 G7sus4");

        // Score.Part throws if a bar is not four beats long, but it does not count bars. Keeping
        // the melody at 16 to match the chords is up to the editor.
        const string melody =
            "A4:1 C5:.5 E5:1 D5:.5 C5:1 | B4:1.5 D5:.5 E5:1 D5:1 | E5:1.5 D5:.5 B4:1 G4:1 | A4:2.5 r:.5 G4:.5 A4:.5 |" +
            "F5:1 E5:.5 D5:.5 C5:1 A4:1 | D5:1.5 C5:.5 B4:1 D5:1 | E5:3 r:.5 G4:.5 | C5:.5 D5:.5 E5:.5 G5:.5 E5:1 D5:1 |" +
            "A5:1.5 G5:.5 F5:.5 E5:.5 C5:1 | D5:1.5 E5:.5 D5:1 B4:1 | C5:1 E5:1 A5:1 G5:1 | G5:2 E5:1 D5:1 |" +
            "F5:1.5 E5:.5 D5:1 A4:1 | G5:1.5 E5:.5 B4:1 E5:1 | F5:1 E5:.5 C5:.5 A4:2 | D5:2 C5:1 r:1";

        var lead = a.Track("lead", 0.34, 0.35);
        a.Play(new SoftLead(rng), lead, Score.Part(melody), 1.0, 0);
        // The echo is computed from what the track holds now, so the melody must already be
        // played. The delay is three quarters of a beat, about 0.43 s at 105 BPM.
        a.Replace(lead, lead.Process(new Echo(a.Sec(0.75), 0.32, 0.28, pingPong: true, dampHz: 3000)));

        var pad = a.Track("pad", 0.25, 0.5);
        var keys = a.Track("keys", 0.22, 0.25);
        var bass = a.Track("bass", 0.5, 0.05);
        var bell = a.Track("bell", 0.16, 0.4);
        var padVoice = new Pad(rng, cutoff: 1300);
        var keyVoice = new Keys(rng);
        var bassVoice = new Bass(rng, bite: 700, sawMix: 0.35);
        var bellVoice = new Bell(rng, ratio: 4, index: 1.6, decay: 0.6);

        (double Beat, double Len, double Vel)[] keyHits = [(0, 1.4, 0.6), (1.5, 1.4, 0.48), (3, 0.9, 0.42)];
        (double Beat, int Step, double Len, double Vel)[] bassHits =
            [(0, 0, 1.3, 1.0), (1.5, 0, 0.4, 0.65), (2, 7, 0.9, 0.85), (3, 12, 0.4, 0.6), (3.5, 7, 0.45, 0.7)];
        // Positions in the sorted chord tones, one per eighth note: up five tones and back down.
        int[] bellOrder = [0, 1, 2, 3, 4, 3, 2, 1];

        for (int bar = 0; bar < a.Bars; bar++)
        {
            var c = chords[bar];
            double b0 = bar * a.BeatsPerBar;
            // The tones are folded into MIDI 55 to 66, so chords change with small moves instead
            // of jumping with the root. Fmaj7 becomes 57, 60, 64, 65.
            var v = c.Voicing(55);
            // Notes are panned from low to high across -0.5 to 0.5; Math.Max prevents a division
            // by zero for a single note. The pad's release runs past the bar line and blends into
            // the next chord.
            for (int k = 0; k < v.Length; k++)
                padVoice.Play(pad, a.Sec(b0), a.Sec(4) * 0.98, v[k], 0.5, -0.5 + k / (double)Math.Max(1, v.Length - 1));

            var kv = c.Voicing(60);
            // Each chord is rolled, every note 6 ms after the one below, with a separate random
            // shift of up to 4 ms and a slightly varied velocity per note.
            foreach (var (beat, len, vel) in keyHits)
                for (int k = 0; k < kv.Length; k++)
                    keyVoice.Play(keys, a.Sec(b0 + beat) + rng.Range(-0.004, 0.004) + k * 0.006, a.Sec(len), kv[k], vel * rng.Range(0.9, 1.05), 0.2);

            // The root lands in MIDI 36 to 47, and the steps are semitones above it. Step 7 is a
            // perfect fifth, which every chord used here contains; a "dim" chord has 6 instead and
            // would clash.
            int root = c.RootIn(36);
            foreach (var (beat, step, len, vel) in bassHits)
                bassVoice.Play(bass, a.Sec(b0 + beat), a.Sec(len), root + step, vel, 0);

            if (bar >= 8)
            {
                // The number of tones depends on the chord. G has just three here, 74, 79 and 83,
                // so the Math.Min below turns positions 3 and 4 into the top note, which then
                // repeats instead of running off the array.
                var tones = c.Tones(72, 86);
                for (int e = 0; e < 8; e++)
                {
                    int note = tones[Math.Min(bellOrder[e], tones.Length - 1)];
                    bellVoice.Play(bell, a.Sec(b0 + e * 0.5), a.Sec(0.5), note, e % 2 == 0 ? 0.9 : 0.6, e % 2 == 0 ? -0.45 : 0.45);
                }
            }
        }

        var drums = a.Track("drums", 0.45, 0.12);
        var kit = new Drums(rng);
        for (int bar = 0; bar < a.Bars; bar++)
        {
            double b0 = bar * a.BeatsPerBar;
            bool full = bar >= 8;
            // True in the last bar of each group of four, which gets a soft extra kick on step 14
            // and an open hat at beat 3.5, the same moment.
            bool turn = bar % 4 == 3;
            foreach (var (s, vel) in Score.Steps(turn ? "x.........x...o." : "x.........x....."))
                kit.Kick(drums, a.Sec(b0 + s / 4.0), vel * 0.75);
            foreach (var (s, vel) in Score.Steps("....x.......x..."))
            {
                // When the snare joins in the second half, the clap drops from 0.3 to 0.22 so the
                // backbeat does not jump in level. The clap comes 4 ms later, so the two do not
                // strike as one.
                if (full) kit.Snare(drums, a.Sec(b0 + s / 4.0), vel * 0.32);
                kit.Clap(drums, a.Sec(b0 + s / 4.0) + 0.004, vel * (full ? 0.22 : 0.3));
            }
            foreach (var (s, vel) in Score.Steps("4.7.4.7.4.7.4.7."))
                kit.Shaker(drums, a.Sec(b0 + s / 4.0) + rng.Range(-0.003, 0.003), vel * 0.55);
            if (full)
                foreach (var (s, vel) in Score.Steps("..x...x...x...x."))
                    kit.Hat(drums, a.Sec(b0 + s / 4.0) + rng.Range(-0.002, 0.002), vel * 0.22, open: false);
            if (turn) kit.Hat(drums, a.Sec(b0 + 3.5), 0.25, open: true);
            // The crash at bar 0 is the softer one, as it is heard again each time the loop comes
            // round.
            if (bar == 8 || bar == 0) kit.Crash(drums, a.Sec(b0), bar == 0 ? 0.18 : 0.25);
        }

        // Mixing comes last because it works from the tracks as they stand.
        return a.Mix(new Reverb(size: 0.85, damp: 0.4, preDelay: 0.025), log);
    }

    /// <summary>Race theme: driving, A minor, 140 BPM, 24 bars (about 41.1 s).</summary>
    public static Buf Race(TextWriter? log)
    {
        var rng = new Rng(Rng.SeedOf("race"));
        var a = new Arrangement(140, 24);
        // Three groups of eight, matching the sections that bar / 8 selects below; 24 symbols are
        // needed for 24 bars.
        var chords = Chord.Bars("Am F C G Am F C E | F G Em Am F G Am E | Am F C G Dm F E E");

        // Four full bars that end with a bar line, so the text can be joined in front of other
        // bars. It is used twice, at bars 1 and 17, and an edit changes both places.
        const string hook =
            "E5:.5 A5:.5 B5:.5 C6:1 B5:.5 A5:.5 E5:.5 | F5:.5 A5:.5 C6:1 A5:.5 F5:.5 A5:1 |" +
            "G5:1.5 E5:.5 G5:.5 C6:.5 E6:1 | D6:1.5 B5:.5 G5:.5 A5:.5 B5:1 |";
        const string melody = hook +
            "C6:.5 B5:.5 A5:1 E5:1 A5:1 | C6:1 A5:.5 F5:.5 A5:1 C6:1 | E6:1 D6:.5 C6:.5 G5:1 C6:1 | B5:2 G#5:1 E5:1 |" +
            "A5:2 G5:1 F5:1 | G5:2 B5:1 D6:1 | E6:1.5 D6:.5 B5:1 G5:1 | A5:3 r:1 |" +
            "C6:1.5 A5:.5 F5:1 A5:1 | B5:1.5 D6:.5 G6:1 D6:1 | E6:2 C6:1 B5:1 | G#5:2 B5:1 D6:1 |" +
            hook +
            "A5:1 F5:.5 D5:.5 F5:1 A5:1 | C6:1.5 D6:.5 C6:1 A5:1 | B5:1 G#5:.5 B5:.5 E6:2 | D6:1 C6:1 B5:1 G#5:1";

        var lead = a.Track("lead", 0.45, 0.3);
        a.Play(new SawLead(rng), lead, Score.Part(melody), 1.0, 0, legato: 0.9);
        a.Replace(lead, lead.Process(new Echo(a.Sec(0.75), 0.28, 0.22, pingPong: true, dampHz: 2800)));

        var pad = a.Track("pad", 0.18, 0.45);
        var bass = a.Track("bass", 0.35, 0.0);
        var arp = a.Track("arp", 0.3, 0.2);
        var padVoice = new Pad(rng, cutoff: 1100, attack: 0.3, release: 0.8);
        var bassVoice = new Bass(rng, bite: 1400, sawMix: 0.6);
        var pluck = new Pluck(rng, brightness: 4200, decay: 0.16);
        // Semitones above the root, one per eighth note. As in the menu theme, the 7 relies on
        // each chord having a perfect fifth.
        int[] bassSteps = [0, 0, 12, 0, 0, 12, 7, 12];
        int[] arpOrder = [0, 1, 2, 3, 4, 3, 2, 1];

        for (int bar = 0; bar < a.Bars; bar++)
        {
            var c = chords[bar];
            double b0 = bar * a.BeatsPerBar;
            // 0, 1 or 2 for the three groups of eight bars; it selects pad and arpeggio levels,
            // drum patterns and whether the clap plays.
            int section = bar / 8;

            var v = c.Voicing(57);
            for (int k = 0; k < v.Length; k++)
                padVoice.Play(pad, a.Sec(b0), a.Sec(4) * 0.97, v[k], section == 1 ? 0.6 : 0.45, -0.6 + 1.2 * k / Math.Max(1, v.Length - 1));

            int root = c.RootIn(33);
            for (int e = 0; e < 8; e++)
                bassVoice.Play(bass, a.Sec(b0 + e * 0.5), a.Sec(0.42), root + bassSteps[e], e % 2 == 0 ? 1.0 : 0.78, 0);

            var tones = c.Tones(57, 77);
            double arpVel = section switch { 0 => 0.55, 1 => 0.8, _ => 0.7 };
            // The second half of the bar repeats the figure one chord tone higher, so the highest
            // position asked for is 5. F has five tones in this range, 57, 60, 65, 69 and 72, so
            // position 5 is held at 72.
            for (int s = 0; s < 16; s++)
            {
                int note = tones[Math.Min(arpOrder[s % 8] + (s >= 8 ? 1 : 0), tones.Length - 1)];
                double accent = s % 4 == 0 ? 1 : 0.7;
                pluck.Play(arp, a.Sec(b0 + s * 0.25) + rng.Range(-0.002, 0.002), a.Sec(0.2), note, arpVel * accent, s % 2 == 0 ? -0.35 : 0.35);
            }
        }
        // Runs after the bar loop so that the echo covers the arpeggio of all 24 bars.
        a.Replace(arp, arp.Process(new Echo(a.Sec(0.75), 0.35, 0.3, pingPong: true, dampHz: 2500)));

        var drums = a.Track("drums", 0.35, 0.1);
        var kit = new Drums(rng);
        for (int bar = 0; bar < a.Bars; bar++)
        {
            double b0 = bar * a.BeatsPerBar;
            int section = bar / 8;
            bool fill = bar % 8 == 7;
            // Turns a sixteenth step of the current bar into seconds; step 14 is beat 3.5.
            double T(int step) => a.Sec(b0 + step / 4.0);

            string kick = section == 1 ? "x.....x...x..x.." : "x...x...x...x...";
            // In the last bar of a section the kick and the hats leave steps 12 to 15 empty, which
            // makes room for the toms.
            if (fill) kick = "x...x...x.x.....";
            foreach (var (s, vel) in Score.Steps(kick)) kit.Kick(drums, T(s), vel);

            foreach (var (s, vel) in Score.Steps(fill ? "....x.....56x..." : "....x.......x..."))
            {
                kit.Snare(drums, T(s), vel * 0.75);
                if (section != 0) kit.Clap(drums, T(s) + 0.003, vel * 0.35);
            }

            string hats = section == 1 ? "x6o6x6o6x6o6x6o6" : "o.x.o.x.o.x.o.x.";
            if (fill) hats = "o.x.o.x.o.x.....";
            foreach (var (s, vel) in Score.Steps(hats))
                kit.Hat(drums, T(s) + rng.Range(-0.002, 0.002), vel * 0.5, open: false);
            // Falls on the last eighth of every second bar, but is left out in fill bars, where
            // the toms occupy that spot.
            if (!fill && bar % 2 == 1) kit.Hat(drums, T(14), 0.45, open: true);

            if (fill)
            {
                // Tom run down into the next section.
                double[] toms = [196, 165, 131, 110];
                // Four sixteenths, steps 12 to 15, growing from 0.55 to 0.85 while moving from 0.4
                // to -0.35 in the stereo field.
                for (int k = 0; k < 4; k++) kit.Tom(drums, T(12 + k), 0.55 + 0.1 * k, toms[k], 0.4 - 0.25 * k);
            }
            // Marks bars 0, 8 and 16, each straight after a fill; the fill in bar 23 leads into
            // bar 0 when the loop repeats.
            if (bar % 8 == 0) kit.Crash(drums, T(0), 0.45);
        }

        return a.Mix(new Reverb(size: 0.82, damp: 0.45, preDelay: 0.02), log);
    }
}
