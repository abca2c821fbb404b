namespace CheckpointRush.Game.Net;

/// <summary>Why a received WebSocket message is not a usable frame; every value but None breaks the link.</summary>
public enum FrameError
{
    None,
    /// <summary>Fewer than the 5 header bytes.</summary>
    TooShort,
    /// <summary>The length field is negative.</summary>
    NegativeLength,
    /// <summary>The length field announces more payload than the message holds.</summary>
    Truncated,
    /// <summary>The message or its inflated payload is bigger than the link accepts.</summary>
    TooLarge,
    /// <summary>The flag says gzip but the payload does not inflate.</summary>
    BadGzip,
    /// <summary>The payload is not a valid envelope.</summary>
    BadEnvelope,
}
