using CheckpointRush.Engine.Core;
using CheckpointRush.Game.Data;

namespace CheckpointRush.Game.UI.Error;

/// <summary>Turns the engine's load failures into the error panel.</summary>
public static class ContentFaults
{
    public static void Install(EngineRuntime runtime)
    {
        runtime.Assets.LoadFailed += failure => ErrorPanel.Report(ContentFault.FromAsset(failure));
        runtime.Scenes.LoadFailed += (scene, reason) => ErrorPanel.Report(ContentFault.FromScene(scene, reason));
    }

    /// <summary>Checks the tables; a broken one shows the error panel (without a way to the menu). True when all are sound.</summary>
    public static bool CheckTables()
    {
        if (TableCheck.Run() is not { } broken)
            return true;
        ErrorPanel.Report(ContentFault.FromTable(broken));
        return false;
    }
}
