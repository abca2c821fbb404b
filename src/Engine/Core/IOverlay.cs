namespace CheckpointRush.Engine.Core;

/// <summary>A host overlay drawn over the game (the statistics line) that tools can switch on and off.</summary>
public interface IOverlay
{
    string OverlayName { get; }

    bool Visible { get; set; }
}
