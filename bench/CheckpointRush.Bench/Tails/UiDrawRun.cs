using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Hosts;
using CheckpointRush.Engine.Platform;
using CheckpointRush.Engine.Timing;
using CheckpointRush.Engine.UI;
using CheckpointRush.Game;
using CheckpointRush.Game.Data;
using CheckpointRush.Game.Frame;
using CheckpointRush.Game.Net;
using CheckpointRush.Game.Race;
using CheckpointRush.Game.UI;

namespace CheckpointRush.Bench.Tails;

/// <summary>
/// The UI's draw in a real window through the real renderer (run under a display, e.g. Xvfb):
/// a level-1 race with its HUD, then the result screen opened over it, each timed over a few
/// hundred frames; reported per frame and per quad, side by side.
/// <c>xvfb-run -a dotnet run -c Release --project bench/CheckpointRush.Bench -- tails ui</c>
/// </summary>
internal static class UiDrawRun
{
    private const int Warm = 120, Measure = 300;

    public static void Run(int width = 540, int height = 960)
    {
        using var folders = new BenchFolders();
        StaticResets.ResetAll();
        var options = folders.Options();
        options.PackagedDataPath = Path.Combine(AppContext.BaseDirectory, "Data");
        options.Configure = runtime =>
        {
            GameBootstrap.Configure(runtime);
            var levels = LevelModel.Instance;
            levels.m_CurrentLevelID = levels.m_Levels[0].ID;
            levels.SetBattleModel(BattleModel.General);
            options.StartScene = levels.CurrentLevel.SceneName;
            UIMgr.EnsureCanvas();
            var probe = new GameObject(nameof(UiDrawRun));
            GameObject.DontDestroyOnLoad(probe);
            probe.AddComponent<Probe>();
        };
        using var host = DesktopHost.Create(options, new DesktopOptions { Width = width, Height = height, ShowStats = false, MaxFrames = 3 * (Warm + Measure) });
        var reports = new GameObject(nameof(GameNetWorkHttp)).AddComponent<GameNetWorkHttp>();
        reports.t_logServerIP = Path.Combine(folders.Root, "no-log-server") + Path.DirectorySeparatorChar;
        host.Run();
        var hud = Probe.Hud;
        var result = Probe.Result;
        Console.WriteLine($"UI draw at {width}x{height}: HUD {hud.Line()}; result screen {result.Line()}; " +
                          $"result per quad {(hud.PerQuad > 0 ? result.PerQuad / hud.PerQuad : 0):0.00}x the HUD's");
        // A software renderer rasterizes the queued scene whenever a draw needs room, which may be
        // one of the UI's: the whole frame tells what the result screen really adds.
        Console.WriteLine($"  whole frame: HUD median {hud.Frames.Percentile(0.5):0.000} ms, result screen median {result.Frames.Percentile(0.5):0.000} ms");
    }

    private sealed class Sample
    {
        public readonly FrameTimes Times = new();
        public readonly FrameTimes Frames = new();
        public int Quads;

        public double PerQuad => Quads > 0 ? Times.Percentile(0.5) * 1000 / Quads : 0;

        public string Line() => $"median {Times.Percentile(0.5):0.000} ms, worst 1 % from {Times.Percentile(0.99):0.000} ms for {Quads} quads ({PerQuad:0.00} µs a quad)";
    }

    /// <summary>Reads the last frame's UI draw each frame: the HUD first, then the result screen it opens.</summary>
    private sealed class Probe : Behaviour
    {
        public static Sample Hud = new(), Result = new();
        private int _frame;
        private double _last;

        protected override void Update()
        {
            _frame++;
            // Uncapped, so the whole frame shows its cost rather than the wait for the next tick.
            Application.TargetFrameRate = 0;
            double now = Time.RealtimeSinceStartup, frame = (now - _last) * 1000;
            _last = now;
            var ui = EngineRuntime.Current.GetSystem<UISystem>()!;
            double ms = ui.LastDrawTime.TotalMilliseconds;
            if (_frame > Warm && _frame <= Warm + Measure)
                Add(Hud, ms, ui.SubmittedQuads, frame);
            else if (_frame == Warm + Measure + 1)
                UIMgr.ShowUI("OverPanel")?.Show(new OverPanelArgs(true, LevelModel.Instance.CurrentLevel.ID, 1234, 3, 3));
            else if (_frame > 2 * Warm + Measure && _frame <= 2 * (Warm + Measure))
                Add(Result, ms, ui.SubmittedQuads, frame);
            else if (_frame > 2 * (Warm + Measure))
                Application.Quit(0);
        }

        private static void Add(Sample s, double ms, int quads, double frame)
        {
            s.Times.Add(ms);
            s.Frames.Add(frame);
            s.Quads = Math.Max(s.Quads, quads);
        }
    }
}
