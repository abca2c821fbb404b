using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Hosts;
using CheckpointRush.Engine.UI;
using CheckpointRush.Game;
using CheckpointRush.SdkShots;

// Opens the game window on the local ad service's screens and saves a picture of each
// (run it under a virtual display on a machine without one).

string outDir = args.Length >= 2 && args[0] == "--out" ? args[1] : "sdk-shots";
Directory.CreateDirectory(outDir);
var options = new HostOptions
{
    PersistentDataPath = Path.Combine(Path.GetTempPath(), "checkpointrush-sdk-shots"),
    LogToConsole = false,
    Configure = runtime =>
    {
        GameBootstrap.Configure(runtime);
        var ui = runtime.RequireSystem<UISystem>();
        ui.DefaultFont = runtime.Assets.Load<Font>("Fonts/CRSansSC-Regular.otf").Asset;
    },
};
using var host = DesktopHost.Create(options, new DesktopOptions { ShowStats = false, MaxFrames = 3000 });
var shots = host.Runtime.AddSystem(new ShotSystem());
var director = new GameObject("ShotDirector").AddComponent<ShotDirector>();
director.Shots = shots;
director.OutDir = Path.GetFullPath(outDir);
int code = host.Run();
foreach (var saved in shots.Saved)
    Console.WriteLine(saved);
return code;
