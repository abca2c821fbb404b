namespace CheckpointRush.Game.Tests.Net;

/// <summary>A fact that is skipped, with the reason, when no protoc can be found.</summary>
public sealed class ProtocFactAttribute : FactAttribute
{
    public ProtocFactAttribute()
    {
        if (ProtocLocator.Find() is null)
            Skip = "protoc not found: set PROTOC, or restore the Grpc.Tools package into the NuGet cache";
    }
}
