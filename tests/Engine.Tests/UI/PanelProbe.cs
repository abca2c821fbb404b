using CheckpointRush.Engine.Core;

namespace CheckpointRush.Engine.Tests.UI;

/// <summary>Stands for a panel's own component in template tests: counts the calls the template wires to it.</summary>
public sealed class PanelProbe : Behaviour
{
    public int CloseClicks;
    public int Closes;

    public void OnCloseClicked() => CloseClicks++;

    public void Close() => Closes++;
}
