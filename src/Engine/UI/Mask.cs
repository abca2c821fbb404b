using CheckpointRush.Engine.Core;

namespace CheckpointRush.Engine.UI;

/// <summary>
/// Clips the object's children to its rectangle (the screen-aligned bounds, by scissor) for
/// drawing and for pointer hits. The object's own graphic is drawn unless told otherwise.
/// </summary>
public sealed class Mask : Behaviour
{
    public bool ShowMaskGraphic = true;
}
