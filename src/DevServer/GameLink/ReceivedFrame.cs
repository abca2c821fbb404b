namespace CheckpointRush.DevServer.GameLink;

/// <summary>One frame as the game server received it: which link, which command, how it was packed.</summary>
public sealed record ReceivedFrame(long Link, int Cmd, byte Flag, int PayloadLength, DateTimeOffset At);
