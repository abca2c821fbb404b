using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Hosts;
using CheckpointRush.Engine.Logging;
using CheckpointRush.Engine.Platform;
using CheckpointRush.Game.Data;
using CheckpointRush.Game.Frame;
using CheckpointRush.Game.Race;
using CheckpointRush.Game.UI;
using CheckpointRush.Game.UI.Error;

namespace CheckpointRush.Game.DevTools;

/// <summary>
/// A race straight from the command line, without the menu: the level model is set
/// and the level's scene loaded; the car may drive itself, and the game may end with the race.
/// </summary>
public sealed class RaceStart(int? level, bool endless, bool autoplay, bool quitOnResult, int? seed)
{
    public int? Level { get; } = level;
    public bool Endless { get; } = endless;
    public bool QuitOnResult { get; } = quitOnResult;
    public bool IsRace => Level is not null || Endless;

    /// <summary>0 won, 1 lost, 2 when no result came (the window closed, the frames ran out, the level is unknown).</summary>
    public int ExitCode { get; private set; } = 2;

    public void Configure(EngineRuntime runtime, HostOptions options, DesktopOptions window)
    {
        if (QuitOnResult)
        {
            // An error in the game ends the run (exit code 2) instead of leaving a broken race on screen.
            runtime.ThrowHookExceptions = true;
            var watcher = new GameObject("QuitOnResult");
            GameObject.DontDestroyOnLoad(watcher);
            watcher.AddComponent<ResultWatcher>().Setup(window, code => ExitCode = code);
        }
        if (autoplay)
            Autopilot.DriveEveryRace();
        if (!IsRace)
            return;
        // The boot sequence that checks the tables is skipped: check them here.
        if (!ContentFaults.CheckTables())
        {
            options.StartScene = null;
            return;
        }

        var levels = LevelModel.Instance;
        if (Endless)
        {
            levels.SetBattleModel(BattleModel.Endless);
        }
        else
        {
            if (levels.GetLevelByID(Level!.Value) is null)
            {
                Log.Error($"--level {Level}: there is no such level");
                options.StartScene = null;
                Application.Quit(2);
                return;
            }
            levels.m_CurrentLevelID = Level.Value;
            levels.SetBattleModel(BattleModel.General);
        }
        Log.Info($"Race from the command line: {levels.CurrentLevel}");
        BattleManager.s_RandomSeed = seed;
        options.StartScene = levels.CurrentLevel.SceneName;
        // The canvas the boot scene would have brought, so the race's panels can show.
        UIMgr.EnsureCanvas();
    }
}
