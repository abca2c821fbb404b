using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Timing;
using CheckpointRush.Engine.UI;
using CheckpointRush.Game.Data;
using CheckpointRush.Game.Frame;
using CheckpointRush.Game.Race;
using CheckpointRush.Game.Sdk;
using CheckpointRush.Game.UI.Common;

namespace CheckpointRush.Game.UI.Battle;

/// <summary>What the race and the app tell the HUD, and the engine sound while it is covered.</summary>
public sealed partial class BattlePanel
{
    public const string PausePanelName = "PausePanel";
    public const string SettingPanelName = "SettingPanel";

    /// <summary>Focus coming back this soon after a rewarded video closed is the video's own, not the player's.</summary>
    public const float FocusAfterVideo = 0.3f;

    private static readonly object EngineOn = true;
    private static readonly object EngineOff = false;

    public override void RegisterEvent()
    {
        var race = BattleDispatcher.Instance;
        race.AddEventListener(GameConst.UpdateScre, OnUpdateScre);
        race.AddEventListener(GameConst.NextRound, OnNextRound);
        UIDispatcher.Instance.AddEventListener(GameConst.UpdateAddSpeedTime, OnUpdateAddSpeedTime);
        SDKEventDispatcher.Instance.AddEventListener(SDKEventDispatcher.ApplicationFocus, OnApplicationFocus);
    }

    public override void RemoveEvent()
    {
        var race = BattleDispatcher.Instance;
        race.RemoveEventListener(GameConst.UpdateScre, OnUpdateScre);
        race.RemoveEventListener(GameConst.NextRound, OnNextRound);
        UIDispatcher.Instance.RemoveEventListener(GameConst.UpdateAddSpeedTime, OnUpdateAddSpeedTime);
        SDKEventDispatcher.Instance.RemoveEventListener(SDKEventDispatcher.ApplicationFocus, OnApplicationFocus);
    }

    private void OnUpdateScre(object? payload)
    {
        if (payload is UpdateScoreArgs args)
            UpdateScre(args);
    }

    private void OnNextRound(object? _) => NextRound();

    private void OnUpdateAddSpeedTime(object? payload) => UpdateAddSpeedTime(payload is float seconds ? seconds : 0f);

    private void OnApplicationFocus(object? _) => ApplicationFocus();

    /// <summary>A checkpoint scored: its points float up where the car reached it; progress, score and rank follow.</summary>
    public void UpdateScre(UpdateScoreArgs args)
    {
        if (txtAddScore is not null)
        {
            if (txtAddScore.Transform.Parent?.GameObject.GetComponent<CanvasGroup>() is { } group)
                group.Alpha = 1f;
            txtAddScore.Value = string.Concat("+", StrUtil.ToStr(args.Score));
        }
        if (rectGoScore is not null)
        {
            PlaceAtRacePoint(rectGoScore, args.ScorePoint);
            Replay(rectGoScore);
        }
        SetValue(txtPoint, Progress(args.CompleteNum));
        SetValue(txtScore, StrUtil.ToStr(args.AllScore));
        SetValue(txtRank, string.Concat(StrUtil.ToStr(PlayerModel.Instance.GetRank(args.AllScore)), "%"));
    }

    /// <summary>Over a point of the race as the chase camera shows it; left where it is when the point is behind the camera.</summary>
    private static void PlaceAtRacePoint(RectTransform label, Vector3 racePoint)
    {
        if (CameraFollow.Instance?.m_Camera is not { } camera || !IsAlive(camera))
            return;
        var screen = camera.WorldToScreenPoint(racePoint);
        if (screen.Z <= 0f)
            return;
        if (UIConversions.ScreenPointToWorldPointInRectangle(label, new Vector2(screen.X, screen.Y), out var world))
            label.Position = world;
    }

    /// <summary>Each scored checkpoint offers the extra-time video again.</summary>
    public void NextRound() => SetActive(btnAdTime, true);

    /// <summary>The boost's seconds left; none left (0 or less) hides the label.</summary>
    public void UpdateAddSpeedTime(float x)
    {
        if (!(x > 0f))
        {
            SetActive(txtAddSpeedTime, false);
            return;
        }
        SetActive(txtAddSpeedTime, true);
        SetValue(txtAddSpeedTime, StrUtil.ToSecMS(x));
    }

    /// <summary>
    /// The app is back in front: pause the race, unless the HUD is covered, the game is already
    /// paused (or slowed), or the focus came back with a rewarded video just closed.
    /// </summary>
    public void ApplicationFocus()
    {
        if (!IsCurrentPanel || Time.TimeScale != 1f)
            return;
        if ((float)Time.Elapsed - SDKMgr.LastClosedRewardedAdTime <= FocusAfterVideo)
            return;
        OpenOverPausedRace(PausePanelName);
    }

    /// <summary>
    /// Stops game time, then opens the panel, so it answers at once; its close lets time run
    /// again. Without such a panel the race goes on rather than stay frozen with nothing on top.
    /// </summary>
    private void OpenOverPausedRace(string panelName)
    {
        Time.TimeScale = 0f;
        var panel = OpenUIPanel(panelName);
        if (panel is null)
        {
            Time.TimeScale = 1f;
            return;
        }
        panel.SetOnCloseAction(ResumeTime).Show(null);
    }

    private static void ResumeTime() => Time.TimeScale = 1f;

    /// <summary>Covered by another panel: the engine goes quiet.</summary>
    public override void ViewOut()
    {
        base.ViewOut();
        BattleDispatcher.Instance.Dispatch(GameConst.EngineAudio, EngineOff);
    }

    /// <summary>Uncovered: the HUD takes the back key again and the engine is heard.</summary>
    public override void ViewGoBack(string panelName)
    {
        base.ViewGoBack(panelName);
        BattleDispatcher.Instance.Dispatch(GameConst.EngineAudio, EngineOn);
    }
}
