using System.Collections;
using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Mathematics;
using CheckpointRush.Engine.Routines;
using CheckpointRush.Engine.Tweens;
using CheckpointRush.Game.Race;

namespace CheckpointRush.Game.UI.Battle;

/// <summary>The start countdown: the goal line, then "3", "2", "1", "GO!", then the race.</summary>
public sealed partial class BattlePanel
{
    /// <summary>Seconds the goal line is read before it flies into the progress box.</summary>
    public const float GoalLineTime = 1.7f;

    public const float GoalLineFlight = 0.7f;

    /// <summary>Seconds each countdown word stays.</summary>
    public const float CountStep = 1f;

    public const float CountdownFade = 0.3f;

    /// <summary>From <see cref="Show"/> to the start of the race.</summary>
    public const float CountdownTime = GoalLineTime + 4 * CountStep;

    /// <summary>The countdown's words: "3", "2", "1", "GO!".</summary>
    public static readonly int[] CountWords = [50, 51, 52, 9];

    private static readonly Color Gone = new(1f, 1f, 1f, 0f);

    /// <summary>Holds the race (<see cref="BattleManager.s_Ani"/>) until the countdown is over; on scaled time, so a pause holds it too.</summary>
    private IEnumerator ShowAni()
    {
        BattleManager.s_Ani = true;
        yield return new WaitForSeconds(GoalLineTime);

        FlyGoalLine();
        SetActive(txtTimeName, true);
        foreach (int word in CountWords)
        {
            ShowCountWord(word);
            yield return new WaitForSeconds(CountStep);
        }

        m_Start = true;
        txtTimeName?.TweenColor(Gone, CountdownFade);
        imgStartBG?.TweenColor(Gone, CountdownFade);
        BattleManager.s_Ani = false;
    }

    /// <summary>
    /// The goal line shrinks into the box it is about: the progress box, or in endless mode the
    /// rank box that stands in its place (the hidden progress box is not laid out).
    /// </summary>
    private void FlyGoalLine()
    {
        if (txtStartDesc is null)
            return;
        var box = txtPoint is { } point && point.GameObject.ActiveInHierarchy ? point : txtRank;
        var line = txtStartDesc.Transform;
        if (box is not null)
            line.TweenPosition(box.Transform.Position, GoalLineFlight).SetEase(Ease.InQuad);
        line.TweenScale(Vector3.Zero, GoalLineFlight).SetEase(Ease.InQuad);
    }

    private void ShowCountWord(int textId)
    {
        Language(txtTimeName)?.SetText(textId);
        m_TimeNamePop?.Play();
    }

    /// <summary>Puts back what a countdown changed, for a panel that is shown again.</summary>
    private void ResetCountdown()
    {
        m_Start = false;
        if (txtStartDesc?.Transform is RectTransform desc)
        {
            desc.KillTweens();
            desc.AnchoredPosition = m_DescPosition;
            desc.LocalScale = m_DescScale;
        }
        if (txtTimeName is not null)
        {
            txtTimeName.KillTweens();
            txtTimeName.Color = m_TimeNameColor;
        }
        if (imgStartBG is not null)
        {
            imgStartBG.KillTweens();
            imgStartBG.Color = m_StartBGColor;
        }
    }
}
