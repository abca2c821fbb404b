namespace CheckpointRush.Engine.Rendering;

/// <summary>What a camera clears before drawing its view.</summary>
public enum CameraClearFlags
{
    /// <summary>Colour and depth, to the background colour.</summary>
    SolidColor,

    /// <summary>Nothing: draws over whatever is there (a second camera on top of the first).</summary>
    Nothing,
}
