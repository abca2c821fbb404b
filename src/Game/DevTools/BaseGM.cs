using CheckpointRush.Engine.Core;

namespace CheckpointRush.Game.DevTools;

/// <summary>Builds the GM panel in code.</summary>
public abstract class BaseGM : Behaviour
{
    protected abstract void OnStart();
}
