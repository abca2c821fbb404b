using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Logging;
using CheckpointRush.Engine.Mathematics;
using CheckpointRush.Engine.Timing;
using CheckpointRush.Engine.Tweens;
using CheckpointRush.Engine.UI;
using CheckpointRush.Game.Data;
using CheckpointRush.Game.Frame;
using CheckpointRush.Game.Race;
using CheckpointRush.Game.UI.Common;
using CheckpointRush.Game.UI.Style;

namespace CheckpointRush.Game.UI.Battle;

/// <summary>
/// The race HUD. It plays the start countdown and tells the race when it is over, shows the
/// clock as text and as a draining bar, the progress (numbered levels) or the rank (endless),
/// the score and the points of each checkpoint where they were won, and the boost time left.
/// Its buttons pause, open the settings and offer the extra-time and speed videos. It pauses
/// the race when the app comes back into focus and mutes the engine while a panel covers it.
/// The touch stick lives in its template, under everything else.
/// </summary>
public sealed partial class BattlePanel : UIPanelBase
{
    public const string UIName = "BattlePanel";

    public RectTransform? rectGoScore;
    public Image? imgStartBG;
    public Image? imgTime;

    public Button? btnPause;
    public Button? btnSet;
    public Button? btnAdTime;
    public Button? btnAdSpeed;

    public Text? txtStartDesc;
    public Text? txtTimeName;
    public Text? txtTime;
    public Text? txtScore;
    public Text? txtPoint;
    public Text? txtRank;
    public Text? txtAddScore;
    public Text? txtAddTimeAni;
    public Text? txtAddSpeedTime;

    /// <summary>Optional: the extra-time button's caption, which reads the seconds it adds.</summary>
    public Text? m_AdTimeCaption;

    /// <summary>Optional: a tween of the template that pops each countdown word as it appears.</summary>
    public TweenComponent? m_TimeNamePop;

    /// <summary>Checkpoints the race needs, from <see cref="Show"/>.</summary>
    public int m_MaxNum;

    /// <summary>The countdown is over; the video buttons do nothing before.</summary>
    public bool m_Start;

    // What the template set, so a panel shown again starts its countdown as the first time.
    private Vector2 m_DescPosition;
    private Vector3 m_DescScale = Vector3.One;
    private Color m_TimeNameColor = Color.White;
    private Color m_StartBGColor = Color.White;
    private bool m_Hurry;

    public override string UIPanelName => UIName;

    protected override void OnAwake()
    {
        SetActive(rectGoScore, false);
        if (txtStartDesc?.Transform is RectTransform desc)
        {
            m_DescPosition = desc.AnchoredPosition;
            m_DescScale = desc.LocalScale;
        }
        if (txtTimeName is not null)
            m_TimeNameColor = txtTimeName.Color;
        if (imgStartBG is not null)
            m_StartBGColor = imgStartBG.Color;
    }

    protected override void OnStart()
    {
    }

    protected override void OnBeforOnDestroy()
    {
    }

    public override void OnHide()
    {
    }

    public override void OnPhoneClickBack()
    {
    }

    /// <summary>Takes the boxed number of checkpoints to reach and starts the countdown.</summary>
    public override void Show(object? obj = null)
    {
        Time.TimeScale = 1f;
        SetActive(txtTimeName, false);
        SetActive(txtAddSpeedTime, false);

        if (obj is int target)
        {
            m_MaxNum = target;
        }
        else
        {
            Log.Warning($"BattlePanel: Show wants the number of checkpoints, got {obj ?? "nothing"}");
            m_MaxNum = 0;
        }
        SetValue(txtPoint, Progress(0));
        SetActive(btnAdTime, true);

        ResetCountdown();
        SetActive(txtStartDesc, true);
        bool endless = IsEndless;
        if (Language(txtStartDesc) is { } desc)
        {
            // A dynamic text without arguments would keep what it showed before.
            desc.Dynamic = !endless;
            if (endless)
                desc.SetText(44);
            else
                desc.SetText(43, StrUtil.ToStr(m_MaxNum));
        }
        SetActive(txtPoint?.Transform.Parent, !endless);
        SetActive(txtRank?.Transform.Parent, endless);
        PrepareAddTimeNotice();

        StartCoroutine(ShowAni());
    }

    protected override void Update()
    {
        ShowClock();
        if (PauseKeyDown && IsCurrentPanel)
            PressButton(btnPause);
    }

    /// <summary>In a race the back key pauses, as the pause button does.</summary>
    public override Button? BackButton => btnPause;

    /// <summary>Every frame: the clock as text (a string per hundredth, made once) and as the bar.</summary>
    internal void ShowClock()
    {
        float left = BattleManager.m_BattleTime;
        if (txtTime is not null)
            txtTime.Value = StrUtil.ToSecMS(left);
        if (imgTime is not null)
        {
            float max = BattleManager.m_MaxBattleTime;
            // Before the first leg the race has no clock yet; extra time may run past the full bar.
            imgTime.FillAmount = max > 0f ? Math.Clamp(left / max, 0f, 1f) : 0f;
        }
        // No clock yet (before the first leg) is no hurry.
        ShowHurry(BattleManager.m_MaxBattleTime > 0f && left < BattleManager.WarningTime);
    }

    /// <summary>The clock turns red with the 3-second warning; colours are written only when that changes.</summary>
    private void ShowHurry(bool hurry)
    {
        if (hurry == m_Hurry)
            return;
        m_Hurry = hurry;
        var colour = hurry ? UIPalette.Danger : UIPalette.Primary;
        if (txtTime is not null)
            txtTime.Color = colour;
        if (imgTime is not null)
            imgTime.Color = colour;
    }

    private static bool IsEndless => LevelModel.Instance.CurrentLevel.BattleModel == BattleModel.Endless;

    private static int LevelID => LevelModel.Instance.CurrentLevel.ID;

    private string Progress(int completed) => string.Concat(StrUtil.ToStr(completed), "/", StrUtil.ToStr(m_MaxNum));

    private static TextLanguage? Language(Text? text) => text?.GetComponent<TextLanguage>();

    private static void SetValue(Text? text, string value)
    {
        if (text is not null)
            text.Value = value;
    }

    private static void SetActive(Component? component, bool active)
    {
        if (component is not null && component.GameObject.ActiveSelf != active)
            component.GameObject.SetActive(active);
    }

    /// <summary>Off and on again: the template's tweens on it play from their start.</summary>
    private static void Replay(Component? component)
    {
        if (component is null)
            return;
        component.GameObject.SetActive(false);
        component.GameObject.SetActive(true);
    }
}
