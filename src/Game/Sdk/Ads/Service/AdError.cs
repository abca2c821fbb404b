namespace CheckpointRush.Game.Sdk.Ads.Service;

/// <summary>Why a load or a show failed.</summary>
public sealed record AdError(int Code, string Message)
{
    public const int NoFill = 3;
    public const int NotReady = 11;
    public const int InternalError = 0;

    public override string ToString() => Message;
}
