using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.UI;
using CheckpointRush.Game.UI.Style;

namespace CheckpointRush.Game.UI.Rate;

/// <summary>
/// One to five stars: tapping star n lights the first n and clears the rest. Confirm thanks
/// the player; the choice is kept on the panel only, nothing stores or sends it.
/// </summary>
public sealed class RatePanel : UIPanelBase
{
    public const string UIName = "RatePanel";

    /// <summary>"Thanks for your rating!"</summary>
    public const int ThanksTextID = 151;

    public Button? btnRate1;
    public Button? btnRate2;
    public Button? btnRate3;
    public Button? btnRate4;
    public Button? btnRate5;
    public Button? btnConfirm;
    public Button? btnNoThanks;
    public Button? btnClose;

    /// <summary>The lit picture of each star, in star order.</summary>
    public Image[] m_Stars = [];

    /// <summary>The stars last chosen; 0 before any tap.</summary>
    public int m_Rate;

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
        Button?[] stars = [btnRate1, btnRate2, btnRate3, btnRate4, btnRate5];
        for (int i = 0; i < stars.Length; i++)
        {
            if (stars[i] is { } star)
                RegBtnClick(star, OnStar, i + 1);
        }
        Standard(btnConfirm, () =>
        {
            if (m_Rate > 0)
                ShowTip(ThanksTextID);
            HidePanel();
        });
        Standard(btnNoThanks, HidePanel);
        Standard(btnClose, HidePanel);
    }

    public override void RegisterEvent()
    {
    }

    public override void RemoveEvent()
    {
    }

    public override void Show(object? obj = null) => ShowPanel();

    public override void OnHide()
    {
    }

    public override void OnPhoneClickBack()
    {
    }

    /// <summary>Lights stars 1 to n and clears the others.</summary>
    public void ShowStars(int n)
    {
        m_Rate = n;
        for (int i = 0; i < m_Stars.Length; i++)
            m_Stars[i].Color = UIPalette.White with { A = i < n ? 1f : 0f };
    }

    private void OnStar(Transform star, int n)
    {
        PlayButtonAudio();
        ClickScaleAni(star, () => ShowStars(n));
    }

    private void Standard(Button? button, Action action)
    {
        if (button is null)
            return;
        RegBtnClick(button, t =>
        {
            PlayButtonAudio();
            ClickScaleAni(t, action);
        });
    }
}
