using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Hosts;
using CheckpointRush.Engine.Logging;
using CheckpointRush.Engine.Platform;
using CheckpointRush.Game.Data;
using CheckpointRush.Game.Frame;
using CheckpointRush.Game.Race;
using CheckpointRush.Game.UI;

namespace CheckpointRush.Game.DevTools;

/// <summary>
/// Waits for the race's result, leaves it on screen a moment, then ends the run on a drawn
/// frame. The result panel may come straight from the race or from the revive panel when
/// its countdown runs out; without a revive panel to show, the race's request stands for it.
/// </summary>
internal sealed class ResultWatcher : Behaviour
{
    /// <summary>Seconds the result stays on screen before the game exits: its score has counted up by then.</summary>
    private const float ResultShown = 2.5f;

    /// <summary>A lost race with a revival left shows the revive panel first; its countdown is this long.</summary>
    private const float ReviveCountdown = 5f;

    private DesktopOptions _window = null!;
    private Action<int> _exit = null!;
    private int _code = -1;
    private float _wait;
    private bool _reviveShown;

    public void Setup(DesktopOptions window, Action<int> exit)
    {
        _window = window;
        _exit = exit;
        BattleManager.PanelRequested += OnPanel;
        UIDispatcher.Instance.AddEventListener(UIPanelBase.UIPanelShow, OnPanelShown);
    }

    protected override void OnDestroy()
    {
        BattleManager.PanelRequested -= OnPanel;
        UIDispatcher.Instance.RemoveEventListener(UIPanelBase.UIPanelShow, OnPanelShown);
    }

    private void OnPanel(string name, object? argument)
    {
        if (argument is not OverPanelArgs result)
            return;
        if (name == BattleManager.OverPanelName)
            Arm(result.IsWin ? 0 : 1, ResultShown);
        else if (name == BattleManager.RevivePanelName && !_reviveShown)
            Arm(1, ReviveCountdown + ResultShown);
    }

    // "UIPanelShow" comes as a panel becomes active, before the race's request is raised.
    private void OnPanelShown(object? payload)
    {
        if (payload is not string name)
            return;
        if (name == BattleManager.RevivePanelName)
        {
            _reviveShown = true;
            _code = -1;
        }
        else if (name == BattleManager.OverPanelName)
        {
            // Reached through the revive panel the race is lost; a result straight from the race re-arms with its own code.
            Arm(1, ResultShown);
            _reviveShown = false;
        }
    }

    private void Arm(int code, float wait)
    {
        _code = code;
        _wait = wait;
    }

    protected override void Update()
    {
        if (_code < 0)
            return;
        // A revival brings the race back: wait for the next result.
        if (BattleManager.s_Start)
        {
            _code = -1;
            return;
        }
        _wait -= CheckpointRush.Engine.Timing.Time.UnscaledDeltaTime;
        if (_wait > 0f)
            return;
        _exit(_code);
        // The host ends after drawing this frame, and saves it when a screenshot was asked for.
        _window.MaxFrames = 1;
        _code = -1;
    }
}
