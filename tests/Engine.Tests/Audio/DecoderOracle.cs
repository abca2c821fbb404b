using RL = Raylib_cs;

namespace CheckpointRush.Engine.Tests.Audio;

/// <summary>
/// What the device's own decoder makes of a file (a CPU decode, no sound device): the length
/// read from headers must match it, or a clip's clock and what is heard drift apart.
/// </summary>
internal static class DecoderOracle
{
    public static (long Frames, int Rate, int Channels) Decode(byte[] file, string extension)
    {
        var wave = RL.Raylib.LoadWaveFromMemory(extension, file);
        try
        {
            Assert.True(RL.Raylib.IsWaveValid(wave), $"the decoder could not read the {extension} file");
            return (wave.SampleCount, (int)wave.SampleRate, (int)wave.Channels);
        }
        finally
        {
            RL.Raylib.UnloadWave(wave);
        }
    }
}
