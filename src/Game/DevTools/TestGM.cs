namespace CheckpointRush.Game.DevTools;

/// <summary>This game's GM controls.</summary>
public sealed class TestGM : BaseGM
{
    protected override void OnStart()
    {
    }
}
