/*
 * Opens the loading, consent and confirm panels and checks their motion, their closing and what
 * they leave behind. The constructor loads the main scene and clears its panels, so Open puts the
 * tested panel up alone and waits half a second for it to settle. The tests then send progress
 * through UIDispatcher or tap buttons, and step the host by chosen amounts to catch the state at a
 * given moment.
 */
using CheckpointRush.Engine.UI;
using CheckpointRush.Game.Data;
using CheckpointRush.Game.Frame;
using CheckpointRush.Game.Tests.TestSupport;
using CheckpointRush.Game.Tests.UI.Support;
using CheckpointRush.Game.UI;
using CheckpointRush.Game.UI.Login;

namespace CheckpointRush.Game.Tests.UI.Login;

/// <summary>The loading bar, the consent and the confirm dialog, opened from their shipped templates over the main scene.</summary>
public sealed class LoginPanelsTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly GameTestHost _game = new();

    public LoginPanelsTests()
    {
        _game.Host.Runtime.Scenes.LoadNow("Main");
        _game.Host.Step();
        UIMgr.CloseAllUIPanel();
        _game.Host.Step();
    }

    public void Dispose() => _game.Dispose();

    private T Open<T>(string name, object? arg = null, Action? onClose = null) where T : UIPanelBase
    {
        var panel = (T)UIMgr.ShowUI(name)!;
        // Set before Show, so the action is in place however soon the panel closes.
        if (onClose is not null)
            panel.SetOnCloseAction(onClose);
        panel.Show(arg);
        _game.Host.RunFor(0.5);
        return panel;
    }

    [Fact]
    public void The_bar_eases_to_each_progress_and_its_marker_rides_between_the_end_markers()
    {
        var panel = Open<LoginPanel>(LoginPanel.UIName);
        var bar = panel.imgLoading!;
        Assert.Equal(0f, bar.FillAmount);
        float left = panel.goLeft!.Transform.Position.X, right = panel.goRight!.Transform.Position.X;
        Assert.True(left < right);

        foreach (float target in new[] { 0.2f, 0.5f })
        {
            UIDispatcher.Instance.Dispatch(GameConst.UpdateLogin, target);
            float before = bar.FillAmount;
            _game.Host.Step(Frame);
            // Each frame covers 3 × 1/60, a twentieth, of the remaining gap: from 0 towards 0.2
            // the first step adds 0.01.
            Assert.Equal(before + (target - before) * 3 * Frame, bar.FillAmount, 5);
            float last = bar.FillAmount;
            // 180 frames are three seconds, after which about 0.95 to the power 180, or a
            // ten-thousandth, of the gap is left.
            for (int i = 0; i < 180; i++)
            {
                _game.Host.Step(Frame);
                Assert.InRange(bar.FillAmount, last, target);
                last = bar.FillAmount;
                // No time passes, so the fill stays put while the marker is brought level with it.
                _game.Host.Step(0);
                float expected = left + (right - left) * bar.FillAmount;
                Assert.Equal(expected, panel.goLoading!.Transform.Position.X, 2);
            }
            Assert.Equal(target, bar.FillAmount, 2);
        }
    }

    [Fact]
    public void Agreeing_records_the_consent_and_closes_at_once_and_the_documents_only_animate()
    {
        int closed = 0;
        var panel = Open<PrivacyPanel>(PrivacyPanel.UIName, onClose: () => closed++);

        UICanvas.Tap(_game.Host, panel.btnPrivacy!);
        UICanvas.Tap(_game.Host, panel.btnTerms!);
        // Longer than the press animation, so a close caused by either document button would have
        // happened by now.
        _game.Host.RunFor(0.5);
        Assert.Same(panel, UIMgr.Instance.CurrentUI);
        Assert.Equal(0, closed);
        Assert.False(UserModel.Instance.AgreePrivacy);

        UICanvas.Tap(_game.Host, panel.btnPrivacyYes!);
        // The press animation (0.1 s), then the panel goes in the same frame: no hide animation.
        _game.Host.RunFor(0.12);
        Assert.NotSame(panel, UIMgr.Instance.CurrentUI);
        Assert.Equal(1, closed);
        Assert.True(UserModel.Instance.AgreePrivacy);

        // The restart shows that the consent was stored and not only held in memory.
        _game.Restart();
        Assert.True(UserModel.Instance.AgreePrivacy);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void The_confirm_dialog_closes_by_either_button_and_runs_a_close_action_only_when_given_one(bool continueButton, bool withAction)
    {
        int ran = 0;
        // Without an action the dialog must still close, and the counter stays at 0.
        var arg = new ConfirmPanelArg { m_LanguageID = 307, m_CloseAction = withAction ? () => ran++ : null };
        var panel = Open<ConfirmPanel>(ConfirmPanel.UIName, arg);

        UICanvas.Tap(_game.Host, continueButton ? panel.btnContinue! : panel.btnClose!);
        _game.Host.RunFor(0.6);

        Assert.NotSame(panel, UIMgr.Instance.CurrentUI);
        Assert.False(panel.GameObject.ActiveInHierarchy);
        Assert.Equal(withAction ? 1 : 0, ran);
    }
}
