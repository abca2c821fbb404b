using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Templates;

namespace CheckpointRush.Game;

/// <summary>Wires the game into a fresh engine runtime: component types, systems, services.</summary>
public static class GameBootstrap
{
    public const string BootScene = "Boot";

    public static void Configure(EngineRuntime runtime)
    {
        ComponentTypes.Register(typeof(GameBootstrap).Assembly);
    }
}
