using System.Numerics;
using CheckpointRush.Engine.Mathematics;

namespace CheckpointRush.Game.UI;

/// <summary>A toast to show: where in the "Tip" container, what text, in which colour, and how it behaves.</summary>
public sealed class Message
{
    /// <summary>Anchored position of the item inside the "Tip" container.</summary>
    public Vector3 MessageShowPosition;

    public string MessageText = "";

    public MessageEffects MessageEffects = MessageEffects.Fly;

    public Color MessageColor = Color.White;
}
