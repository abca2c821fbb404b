/*
 * Checks what each button of the result screen leads to and when an advert comes first. A test
 * builds its own ResultRig, races to a win or a loss, and taps buttons through Press. The rig's
 * recorded scene requests, shown-advert count and current panel then tell what happened. Adverts
 * are loaded explicitly with EnsureLoaded, so a test decides whether one is ready when a step asks
 * for it.
 */
using System.Numerics;
using CheckpointRush.Engine.UI;
using CheckpointRush.Game.Data;
using CheckpointRush.Game.Race;
using CheckpointRush.Game.Sdk.Ads.Local;
using CheckpointRush.Game.UI;
using CheckpointRush.Game.UI.Result;
using CheckpointRush.Game.UI.Share;

namespace CheckpointRush.Game.Tests.UI.Result;

/// <summary>Where the result screen's buttons lead, and the one interstitial a result screen may show.</summary>
public sealed class OverPanelButtonTests
{
    /// <summary>
    /// The theories pass button names because attribute arguments must be constants; reflection
    /// turns the name into the panel's public field.
    /// </summary>
    private static Button ButtonOf(OverPanel over, string field) => (Button)typeof(OverPanel).GetField(field)!.GetValue(over)!;

    /// <summary>Waits out the show delay, taps, and lets the press animation end.</summary>
    private static void Press(ResultRig rig, Button button)
    {
        // Without this wait the tap could fall within the show delay of a panel that has just
        // opened.
        rig.RunFor(0.4);
        rig.Tap(button);
        rig.RunFor(0.2);
    }

    private static void AssertSceneLoadedAndPanelsGone(ResultRig rig, OverPanel over, string scene)
    {
        // Comparing the whole list also catches a scene that was requested twice.
        Assert.Equal([scene], rig.Scenes.Requests);
        Assert.True(over.IsDestroyed, "every panel is destroyed before the scene loads");
        // The scene loaded may open its own panels; none of the race's is left.
        Assert.DoesNotContain(UIMgr.Instance.m_UIStack, p => p is OverPanel or RevivePanel);
    }

    [Theory]
    [InlineData(true, nameof(OverPanel.btnNext), "Level_2")]
    [InlineData(true, nameof(OverPanel.btnMain2), "Main")]
    [InlineData(false, nameof(OverPanel.btnTryArgin), "Level_1")]
    [InlineData(false, nameof(OverPanel.btnMain1), "Main")]
    public void On_level_1_a_button_goes_on_at_once_and_never_shows_an_interstitial(bool won, string button, string scene)
    {
        using var rig = new ResultRig().Race(level: 1);
        // An interstitial is made ready on purpose: a count of zero then proves that level 1
        // suppresses it, not that none was available.
        rig.EnsureLoaded(AdFormat.Interstitial);
        var over = won ? rig.Win() : rig.LoseToResult();

        Press(rig, ButtonOf(over, button));

        Assert.Equal(0, rig.Presenter.AdsShown);
        // After a win the level model has moved on, so Next loads the next level's track.
        AssertSceneLoadedAndPanelsGone(rig, over, scene);
    }

    /// <summary>
    /// Winning and losing use different share buttons, but both must open the same panel and return
    /// to the same result screen.
    /// </summary>
    [Theory]
    [InlineData(true, nameof(OverPanel.btnShare))]
    [InlineData(false, nameof(OverPanel.btnShare1))]
    public void Share_opens_the_share_panel_over_the_result_screen_which_answers_again_once_it_closes(bool won, string button)
    {
        using var rig = new ResultRig().Race(level: 1);
        var over = won ? rig.Win() : rig.LoseToResult();

        Press(rig, ButtonOf(over, button));

        var share = ResultRig.Current<SharePanel>();
        Assert.NotNull(share);
        Assert.Same(over, share.LastUI);
        // The result screen stays under UI0 beneath the share panel, not among the hidden panels,
        // so it is still there when sharing ends.
        Assert.Same(UIMgr.Instance.UI0, over.Transform.Parent);
        Assert.Empty(rig.Scenes.Requests);

        Press(rig, share.btnClose!);
        rig.RunFor(0.3);
        Assert.Same(over, rig.Over);
        Press(rig, won ? over.btnNext! : over.btnTryArgin!);
        // The list was empty before this press, so its single entry comes from the button tapped
        // after sharing.
        Assert.Equal([won ? "Level_2" : "Level_1"], rig.Scenes.Requests);
    }

    [Fact]
    public void Share_first_shows_the_one_interstitial_of_the_screen_and_Next_then_loads_at_once()
    {
        using var rig = new ResultRig().Race(level: 2);
        rig.EnsureLoaded(AdFormat.Interstitial);
        var over = rig.Win();

        Press(rig, over.btnShare!);
        Assert.Equal(AdFormat.Interstitial, rig.ShowingAd.Format);
        // Sharing is held back while the advert is up; the panel appears once the advert has been
        // closed.
        Assert.Null(ResultRig.Current<SharePanel>());
        rig.WatchAndClose(2.1);
        var share = ResultRig.Current<SharePanel>();
        Assert.NotNull(share);
        // The result screen keeps its own count of adverts, which is what stops a second one at
        // Next.
        Assert.Equal(1, over.m_AdShowTime);

        Press(rig, share.btnClose!);
        rig.RunFor(0.3);
        // Another interstitial is ready: only the rule keeps it off the screen.
        rig.EnsureLoaded(AdFormat.Interstitial);
        Press(rig, over.btnNext!);

        // The count is still 1, the advert shown before sharing, although another was ready when
        // Next was tapped.
        Assert.Equal(1, rig.Presenter.AdsShown);
        AssertSceneLoadedAndPanelsGone(rig, over, "Level_3");
    }

    [Theory]
    [InlineData(true)]   // an interstitial is ready: the step waits for it to close
    [InlineData(false)]  // none is: the ad manager answers at once and the step goes on
    public void Past_level_1_a_gated_step_runs_when_the_interstitial_has_answered(bool ready)
    {
        using var rig = new ResultRig().Race(level: 2);
        if (ready)
            rig.EnsureLoaded(AdFormat.Interstitial);
        var over = rig.LoseToResult();

        Press(rig, over.btnMain1!);
        if (ready)
        {
            // While the advert is on screen no scene may have been requested; closing it lets the
            // step continue.
            Assert.Empty(rig.Scenes.Requests);
            rig.WatchAndClose(2.1);
        }

        Assert.Equal(ready ? 1 : 0, rig.Presenter.AdsShown);
        AssertSceneLoadedAndPanelsGone(rig, over, "Main");
    }

    /// <summary>
    /// Uses an endless race, whose retry button plays a rewarded video. Closing the video after 1 s
    /// earns nothing and leaves the result screen in place, while closing it after 5.2 s earns the
    /// retry and reloads the endless scene.
    /// </summary>
    [Fact]
    public void A_retry_by_video_that_pays_nothing_keeps_the_result_and_one_that_pays_starts_the_run_again()
    {
        using var rig = new ResultRig().Race(endless: true);
        var over = rig.LoseToResult();
        var retry = over.btnTryArginEndLevel!;
        rig.EnsureLoaded(AdFormat.Rewarded);
        rig.RunFor(0.4);

        // No press animation: the video is up in the frame of the tap.
        rig.Tap(retry);
        Assert.Equal(AdFormat.Rewarded, rig.ShowingAd.Format);
        Assert.Equal(Vector3.One, retry.Transform.LocalScale);
        rig.WatchAndClose(1);

        Assert.Same(over, rig.Over);
        Assert.Empty(rig.Scenes.Requests);

        // The first video was used up, so another has to be loaded before the second try.
        rig.EnsureLoaded(AdFormat.Rewarded);
        rig.Tap(retry);
        rig.WatchAndClose(5.2);

        AssertSceneLoadedAndPanelsGone(rig, over, LevelModel.Instance.EndlessLevel.SceneName);
    }

    [Fact]
    public void Before_the_SDK_has_started_a_video_pays_nothing_and_a_gated_step_goes_on_at_once()
    {
        using var rig = new ResultRig(startAds: false).Race(level: 2);
        var revive = rig.LoseToRevive();
        rig.RunFor(0.4);

        // With no advert service started, this tap cannot earn a revive, and the panel must carry
        // on as if nothing had been pressed.
        rig.Tap(revive.btnRevive!);
        rig.RunFor(0.2);
        float left = revive.m_Timer;
        rig.RunFor(0.5);
        // The countdown keeps running after the failed tap: half a second later the timer is half
        // a second lower, within 0.03.
        Assert.Equal(left - 0.5f, revive.m_Timer, 0.03);
        Assert.False(BattleManager.s_Start);

        rig.Tap(revive.btnClose!);
        // Closing the revive offer leads to the result screen a little later, so the test steps
        // until it is current.
        rig.StepUntil(() => rig.Over is not null, "the result", 0.5);
        var over = rig.Over!;
        Press(rig, over.btnMain1!);

        AssertSceneLoadedAndPanelsGone(rig, over, "Main");
    }
}
