/*
 * Drives a showcase screen whose language chips change the real display language, while its other
 * buttons toast a caption or flip a pair of pictures. RegisterBtnClick binds the buttons to these
 * three kinds of handler. Show restarts the demonstration: it zeroes one shared clock, repaints
 * the chips and sends the icon pager through its glide. Update then derives both countdowns from
 * that clock, and the pager calls back to report its page and to fill the page views.
 */
using System.Globalization;
using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Timing;
using CheckpointRush.Engine.UI;
using CheckpointRush.Game.Assets;
using CheckpointRush.Game.Data;
using CheckpointRush.Game.UI.Common;
using CheckpointRush.Game.UI.Style;

namespace CheckpointRush.Game.UI.Gallery;

/// <summary>
/// Every widget and style of the UI on one screen. The buttons follow the panels' pattern
/// (click sound, press animation, then the action: a floating toast of the caption); the
/// switches flip their on and off pictures; the language chips change the display language;
/// the bars and the ring run like the race's timers; the icon set is a paged list (swipe it),
/// which glides to its second page and back each time the gallery opens.
/// </summary>
public sealed class UIGalleryPanel : UIPanelBase
{
    public const string UIName = "UIGalleryPanel";

    private const float LegTime = 10f;
    /// <summary>
    /// Must equal the number of slots in a page view: RenderIconPage numbers icons by this constant
    /// but walks the view's children, so fewer slots would skip icons and more would repeat the
    /// next page's first ones.
    /// </summary>
    private const int IconsPerPage = 22;
    private const float DemoGlideSpeed = 4f;

    /// <summary>The icon set in the order the pager shows it.</summary>
    public static readonly string[] IconNames =
    [
        "pause", "play", "next", "home", "retry", "settings", "sound", "sound_off", "music", "music_off", "vibration",
        "vibration_off", "video", "close", "clock", "boost", "star", "check", "share", "lock", "trophy", "flag",
        "target", "wheel", "podium", "shop", "coin", "gem", "plus",
    ];

    /// <summary>Pages the icon set.</summary>
    public ScrollViewTool? m_IconPager;

    /// <summary>The page the pager last reported.</summary>
    public int m_IconPage;
    /// <summary>
    /// Half of LegTime, so the ring runs twice per run of the bar and both refill together every 10
    /// s.
    /// </summary>
    private const float ReviveTime = 5f;

    public Button? btnPause;
    public Button? btnSettings;
    public Button? btnClose;
    public Button? btnStart;
    public Button? btnContinue;
    public Button? btnVideo;
    public Button? btnCancel;
    public Button? btnSkip;

    public Button? btnMusic;
    public Button? btnSound;
    public Button? btnShake;
    public GameObject? goMusicOn;
    public GameObject? goMusicOff;
    public GameObject? goSoundOn;
    public GameObject? goSoundOff;
    public GameObject? goShakeOn;
    public GameObject? goShakeOff;

    /// <summary>The language chips in <see cref="LanguageMgr.LanguageEnum"/> order, with their backgrounds and labels.</summary>
    public Button[] m_LangButtons = [];
    public Image[] m_LangImages = [];
    public Text[] m_LangTexts = [];

    public Image? imgTime;
    public Text? txtTime;
    public Image? imgRing;
    public Text? txtRing;
    public InputField? inputName;

    private float m_Clock;
    /// <summary>
    /// Last values written to the two texts. Neither countdown can reach -1, so the first Update
    /// writes both.
    /// </summary>
    private int m_ShownHundredths = -1;
    private int m_ShownRing = -1;

    public override string UIPanelName => UIName;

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
        Standard(btnPause, 100);
        Standard(btnSettings, 103);
        // Bound like the others: it toasts its caption and does not hide the panel.
        Standard(btnClose, 119);
        Standard(btnStart, 124);
        Standard(btnContinue, 101);
        Standard(btnVideo, 118);
        Standard(btnCancel, 132);
        Standard(btnSkip, 157);
        Switch(btnMusic, goMusicOn, goMusicOff);
        Switch(btnSound, goSoundOn, goSoundOff);
        Switch(btnShake, goShakeOn, goShakeOff);
        // The array index travels with the click and becomes the enum value in OnLanguage, so the
        // order of the chips matters.
        for (int i = 0; i < m_LangButtons.Length; i++)
            RegBtnClick(m_LangButtons[i], OnLanguage, i);
    }

    public override void RegisterEvent()
    {
    }

    public override void RemoveEvent()
    {
    }

    public override void Show(object? obj = null)
    {
        ShowPanel();
        ShowLanguage();
        m_Clock = 0f;
        ShowIconPager();
    }

    /// <summary>Pages of the icon set; a glide to the next page and back shows that it pages.</summary>
    private void ShowIconPager()
    {
        if (m_IconPager is not { } pager)
            return;
        pager.Init(page => m_IconPage = page, RenderIconPage);
        // Rounds up so a partly filled last page counts: 29 icons at 22 a page give 50 / 22 = 2
        // pages. The final false leaves the list's margins alone.
        pager.SetItemNum((uint)((IconNames.Length + IconsPerPage - 1) / IconsPerPage), 0, false);
        // Pins the list to the first page, so reopening does not glide back from wherever it
        // stood. The pin lasts 0.1 s and the demonstration starts after 0.2 s; a pin still held
        // then would make the list jump to page two instead of gliding.
        pager.SetCurrentIndex(0, true);
        // Set by hand because SetCurrentIndex does not call the page listener.
        m_IconPage = 0;
        // At speed 4 each frame covers 4 × the frame time of the distance left, so the glide takes
        // just under two seconds to count as arrived. The callback then returns to the first page
        // at the pager's own FollowSpeed.
        pager.ShowMoveAni(1, DemoGlideSpeed, () => pager.SetCurrentIndex(0, false));
    }

    private static void RenderIconPage(int page, Transform view)
    {
        for (int i = 0; i < view.ChildCount; i++)
        {
            var slot = view.GetChild(i);
            int icon = page * IconsPerPage + i;
            bool shown = icon < IconNames.Length;
            // Set both ways, since a view reused from the short last page has hidden slots. On
            // page 1, slot 6 shows icon 28, the last, and slot 7 is hidden.
            slot.GameObject.SetActive(shown);
            if (shown && slot.GetComponent<Image>() is { } image)
                image.Sprite = AssetMgr.LoadObject<Sprite>("UI/Icons/icon_" + IconNames[icon] + ".png", true);
        }
    }

    public override void OnHide()
    {
    }

    public override void OnPhoneClickBack()
    {
    }

    protected override void Update()
    {
        m_Clock += Time.DeltaTime;
        // Runs from 10 down to just above 0, then starts again at 10. With the clock at 3.5 s, 6.5
        // s are left: the bar is at 0.65 and the text reads 06'50.
        float left = LegTime - m_Clock % LegTime;
        if (imgTime is not null)
            imgTime.FillAmount = left / LegTime;
        int hundredths = (int)(left * 100f);
        // A new string is made only when the visible digits change.
        if (txtTime is not null && hundredths != m_ShownHundredths)
        {
            m_ShownHundredths = hundredths;
            txtTime.Value = (hundredths / 100).ToString("00", CultureInfo.InvariantCulture) + "'" +
                (hundredths % 100).ToString("00", CultureInfo.InvariantCulture);
        }

        float revive = ReviveTime - m_Clock % ReviveTime;
        if (imgRing is not null)
            imgRing.FillAmount = revive / ReviveTime;
        // Rounding up shows 5 to 1 and never 0: 1.5 s left reads 2.
        int whole = (int)MathF.Ceiling(revive);
        if (txtRing is not null && whole != m_ShownRing)
        {
            m_ShownRing = whole;
            txtRing.Value = whole.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void Standard(Button? button, int captionId)
    {
        if (button is null)
            return;
        RegBtnClick(button, t =>
        {
            PlayButtonAudio();
            // The caption is looked up when the action runs, so it follows a language chosen after
            // the buttons were bound.
            ClickScaleAni(t, () => Toast(t, LanguageMgr.GetLanguageText(captionId)));
        });
    }

    private void Switch(Button? button, GameObject? on, GameObject? off)
    {
        // A switch needs both pictures; with one missing, no click is bound.
        if (button is null || on is null || off is null)
            return;
        RegBtnClick(button, t =>
        {
            PlayButtonAudio();
            ClickScaleAni(t, () =>
            {
                // The "on" picture's active flag is the switch's only state; no sound, music or
                // vibration setting is written here.
                bool now = !on.ActiveSelf;
                on.SetActive(now);
                off.SetActive(!now);
            });
        });
    }

    private void OnLanguage(Transform chip, int index)
    {
        PlayButtonAudio();
        ClickScaleAni(chip, () =>
        {
            SetModel.Instance.SetLanguage((LanguageMgr.LanguageEnum)index);
            // Must follow SetLanguage, because the highlight is read back from
            // LanguageMgr.CurrentLanguage.
            ShowLanguage();
        });
    }

    private void ShowLanguage()
    {
        int current = (int)LanguageMgr.CurrentLanguage;
        for (int i = 0; i < m_LangImages.Length; i++)
            m_LangImages[i].Color = i == current ? UIPalette.Secondary : UIPalette.Surface;
        // A separate loop, so the label and background arrays may differ in length.
        for (int i = 0; i < m_LangTexts.Length; i++)
            m_LangTexts[i].Color = i == current ? UIPalette.White : UIPalette.InkSoft;
    }

    /// <summary>A gold toast floating up from where the button is.</summary>
    private static void Toast(Transform from, string text)
    {
        var tip = UIMgr.Instance.m_Tip;
        // The button and the tip container have different parents, so the position goes through
        // world space into the container's own.
        var local = tip.InverseTransformPoint(from.Position);
        UIMgr.ShowMessages(new Message
        {
            MessageShowPosition = new Vector3(local.X, local.Y, 0f),
            MessageText = text,
            MessageColor = UIPalette.Gold,
        });
    }
}
