namespace CheckpointRush.Engine.Audio.Formats;

/// <summary>What a clip's header tells without decoding it.</summary>
internal readonly record struct AudioClipInfo(int Channels, int SampleRate, long SampleFrames)
{
    public double Seconds => SampleRate > 0 ? (double)SampleFrames / SampleRate : 0;
}
