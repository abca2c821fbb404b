using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Logging;
using CheckpointRush.Engine.Tweens;
using CheckpointRush.Engine.UI;
using CheckpointRush.Game.Assets;

namespace CheckpointRush.Game.UI;

public abstract partial class UIPanelBase
{
    /// <summary>Seconds of a button's press animation.</summary>
    public const float ClickScaleDuration = 0.1f;

    /// <summary>
    /// Calls <paramref name="bc"/> with the button's transform on each click, except while the
    /// panel is inside its show delay or closing.
    /// </summary>
    public void RegBtnClick(Button btn, ButtonClick bc)
    {
        var button = btn.Transform;
        btn.OnClick.AddListener(() =>
        {
            Log.Info("m_Closing: " + (m_Closing ? "True" : "False") + "  m_ClickAni: " + (m_ClickAni ? "True" : "False"));
            if (m_Showing || m_Closing)
                return;
            bc(button);
        });
    }

    /// <summary>The same with an integer for the handler; this one ignores clicks only inside the show delay.</summary>
    public void RegBtnClick(Button btn, BUttonClickInt bc, int i)
    {
        var button = btn.Transform;
        btn.OnClick.AddListener(() =>
        {
            if (m_Showing)
                return;
            bc(button, i);
        });
    }

    /// <summary>Plays a click sound: <paramref name="audioName"/>, or the common click.</summary>
    public void PlayButtonAudio(string? audioName = null, bool isCache = false) =>
        SoundMgr.PlayAudio(audioName ?? CommonClickSoundName, false, 1f);

    /// <summary>
    /// The press animation: the button dips to 80 % and back in 0.1 s of real time (so it also
    /// plays while the game is paused), then <paramref name="action"/> runs. Ignored while the
    /// panel closes or another press animation of the panel runs.
    /// </summary>
    public void ClickScaleAni(Transform _scale, Action? action)
    {
        if (m_Closing || m_ClickAni)
            return;
        m_ClickAni = true;
        _scale.TweenScale(Vector3.Zero, ClickScaleDuration)
            .SetCurve(UIMgr.Instance.OnButtonClickScaleCurve)
            .SetUnscaled()
            .OnComplete(() =>
            {
                m_ClickAni = false;
                action?.Invoke();
            });
    }
}
