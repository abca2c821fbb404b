using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Timing;
using CheckpointRush.Engine.UI;
using CheckpointRush.Game.Data;
using CheckpointRush.Game.Frame;
using CheckpointRush.Game.Net;
using CheckpointRush.Game.Race;
using CheckpointRush.Game.Sdk;
using CheckpointRush.Game.Sdk.Ads;
using CheckpointRush.Game.UI.Common;

namespace CheckpointRush.Game.UI.Result;

/// <summary>
/// Offered when a race is lost with a revival left: five seconds to watch a video that puts
/// the car back on the road. When the countdown runs out or the player skips, the result
/// panel opens as this one closes.
/// </summary>
public sealed class RevivePanel : UIPanelBase
{
    public const string UIName = "RevivePanel";

    /// <summary>Ad placement id of the revive video in the ad reports.</summary>
    public const int ReviveAdPoint = 8;

    public Image? imgTime;
    public Button? btnClose;
    public Button? btnRevive;
    public Text? txtTime;

    /// <summary>Seconds left.</summary>
    public float m_Timer;

    /// <summary>Length of the countdown.</summary>
    public float m_AllTime = 5f;

    /// <summary>The whole seconds shown.</summary>
    public int m_TInt;

    /// <summary>Seconds until the shown number drops.</summary>
    public float m_TimerInt;

    /// <summary>The race result handed on to the result panel.</summary>
    public OverPanelArgs m_OverPanelArgs;

    // On its way to the result panel (timeout or skip): the countdown is over for good.
    private bool m_Leaving;

    // A paid revival is closing the panel: the countdown must not open the result behind the race.
    private bool m_Revived;

    // The revive video is out: the game is not paused under it here, so the countdown waits for it.
    private bool m_VideoOut;

    private int m_ShownTime = -1;

    public override string UIPanelName => UIName;

    public bool IsLeaving => m_Leaving;

    public bool IsVideoOut => m_VideoOut;

    protected override void OnAwake()
    {
    }

    protected override void OnStart()
    {
    }

    protected override void OnBeforOnDestroy()
    {
    }

    protected override void RegisterBtnClick()
    {
        if (btnClose is not null)
            RegBtnClick(btnClose, t => ClickScaleAni(t, OnClose));
        if (btnRevive is not null)
        {
            RegBtnClick(btnRevive, t =>
            {
                GameNetWorkHttp.SendEventAdPoint(ReviveAdPoint, 1);
                GameNetWorkHttp.SendEventLevelPoint(LevelModel.Instance.CurrentLevel.ID, 7, 1);
                ClickScaleAni(t, RequestRevive);
            });
        }
    }

    public override void RegisterEvent()
    {
    }

    public override void RemoveEvent()
    {
    }

    /// <summary><paramref name="obj"/> is a boxed <see cref="OverPanelArgs"/>; without one the stored result stays.</summary>
    public override void Show(object? obj = null)
    {
        if (obj is OverPanelArgs args)
            m_OverPanelArgs = args;
        m_TInt = (int)m_AllTime;
        m_TimerInt = 1f;
        m_Timer = m_AllTime;
        m_Leaving = false;
        m_Revived = false;
        m_VideoOut = false;
        // A parked panel keeps its close action; a fresh offer starts without one.
        SetOnCloseAction(null);
        ShowTime();
        if (imgTime is not null)
            imgTime.FillAmount = 1f;
        ShowPanel();
    }

    public override void OnHide()
    {
    }

    public override void OnPhoneClickBack()
    {
    }

    protected override void Update()
    {
        if (m_Leaving || m_Revived || m_VideoOut)
            return;
        float dt = Time.DeltaTime;
        m_Timer -= dt;
        m_TimerInt -= dt;
        if (m_TimerInt < 0f)
        {
            m_TimerInt += 1f;
            m_TInt = Math.Max(0, m_TInt - 1);
            ShowTime();
        }
        if (imgTime is not null)
            imgTime.FillAmount = m_Timer / m_AllTime;
        if (m_Timer < 0f)
            LeaveToResult();
    }

    /// <summary>Opens the result panel with the stored race result.</summary>
    public void OpenOverPanel() => OpenUIPanel(OverPanel.UIName)?.Show(m_OverPanelArgs);

    private void OnClose()
    {
        m_Timer = 1000f;
        LeaveToResult();
    }

    private void LeaveToResult()
    {
        m_Leaving = true;
        SetOnCloseAction(OpenOverPanel);
        HidePanel();
    }

    private void RequestRevive()
    {
        // A press that ends after the countdown ran out comes too late for a revival.
        if (m_Leaving || m_Revived)
            return;
        m_VideoOut = true;
        SDKMgr.ShowRewardedAd(OnReviveVideo);
    }

    private void OnReviveVideo(RewardAdCallBack result, bool reward)
    {
        m_VideoOut = false;
        if (result != RewardAdCallBack.OnAdClosed || !reward || m_Leaving || m_Revived)
            return;
        GameNetWorkHttp.SendEventAdPoint(ReviveAdPoint, 2);
        m_Revived = true;
        HidePanel();
        BattleDispatcher.Instance.Dispatch(GameConst.Resurrection);
    }

    private void ShowTime()
    {
        if (txtTime is null || m_TInt == m_ShownTime)
            return;
        m_ShownTime = m_TInt;
        txtTime.Value = StrUtil.ToStr(m_TInt);
    }
}
