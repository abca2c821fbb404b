using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Logging;
using CheckpointRush.Engine.Templates;
using CheckpointRush.Engine.UI;
using CheckpointRush.Game.Data;
using CheckpointRush.Game.Sdk;
using CheckpointRush.Game.UI;
using CheckpointRush.Game.UI.Style;

namespace CheckpointRush.Game;

/// <summary>Wires the game into a fresh engine runtime: component types, systems, services.</summary>
public static class GameBootstrap
{
    public const string BootScene = "Boot";

    public static void Configure(EngineRuntime runtime)
    {
        ComponentTypes.Register(typeof(GameBootstrap).Assembly);
        UI.Error.ContentFaults.Install(runtime);
        UseStartFont(runtime);
        SdkServices.Toasts = new UiToastSink();
        UI.Error.SaveFailureNotice.Install();
    }

    /// <summary>The UI's text face: the one of the display language the game starts in.</summary>
    private static void UseStartFont(EngineRuntime runtime)
    {
        var ui = runtime.RequireSystem<UISystem>();
        var key = UIFonts.RegularFor(DeviceLanguage.Current);
        var font = runtime.Assets.Load<Font>(key);
        if (font.Asset is null)
            Log.Warning($"No UI font {key}: {font.Error}");
        ui.DefaultFont = font.Asset;
    }
}
