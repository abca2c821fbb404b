namespace CheckpointRush.Engine.Audio.Formats;

/// <summary>
/// What a clip's header tells without decoding it. <see cref="SampleFrames"/> are the frames
/// heard; when the file says where its encoder's delay and padding are (<see cref="Gapless"/>),
/// they start <see cref="StartFrame"/> frames into what the decoder gives back.
/// </summary>
internal readonly record struct AudioClipInfo(int Channels, int SampleRate, long SampleFrames, long StartFrame = 0, bool Gapless = false)
{
    public double Seconds => SampleRate > 0 ? (double)SampleFrames / SampleRate : 0;
}
