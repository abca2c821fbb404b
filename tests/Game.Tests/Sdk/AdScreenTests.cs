/*
 * Checks the advert card, banner strip, loading overlay and inspector page as they appear in the
 * engine's UI. Each test builds AdHarness with ui: true, so that ads.Screen exposes the drawn
 * objects, and brings a screen up through SDKMgr. Buttons are pressed with TapOn, which sends a
 * tap at the control's place on the screen, and a further step then lets the outcome reach the
 * game before it is checked.
 */
using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Platform;
using CheckpointRush.Engine.UI;
using CheckpointRush.Game.Sdk;
using CheckpointRush.Game.Sdk.Ads;
using CheckpointRush.Game.Sdk.Ads.Local;
using CheckpointRush.Game.Sdk.Screens;

namespace CheckpointRush.Game.Tests.Sdk;

/// <summary>The local service's screens drawn with the engine's UI, driven by taps as a player would.</summary>
public sealed class AdScreenTests
{
    private static Vector2 CentreOf(Component c) => UIConversions.ScreenBounds(c.GameObject.RectTransform!).Center;

    private static void TapOn(AdHarness ads, Component c)
    {
        // Tapping by position instead of invoking the button's handler makes layout and whatever
        // lies on top part of the test.
        var at = CentreOf(c);
        ads.Host.Tap(at.X, at.Y);
    }

    [Fact]
    public void The_rewarded_card_shows_the_house_advert_counts_down_and_closes_from_its_button()
    {
        using var ads = new AdHarness(ui: true).Start();
        var results = ads.ShowLoadedRewarded();
        ads.Step();

        var card = ads.Screen.CardObject;
        Assert.NotNull(card);
        var title = card.GetComponentsInChildren<Text>().Single(t => t.Name == "Title");
        Assert.Contains(HouseAd.All, h => h.Title == title.Value);
        var picture = card.GetComponentsInChildren<Image>().Single(i => i.Name == "Picture");
        Assert.NotNull(picture.Sprite);
        Assert.Equal("Test Ad", card.GetComponentsInChildren<Text>().Single(t => t.Name == "Label").Value);
        Assert.Equal("Reward in 5 s", ads.Screen.CardStatus);

        ads.RunFor(2.5);
        // About half of the 5 s is left and the card reads 3, so a second that has begun is
        // counted as a whole one.
        Assert.Equal("Reward in 3 s", ads.Screen.CardStatus);
        TapOn(ads, ads.Screen.CloseButton!);
        ads.Step();

        Assert.Null(ads.Screen.CardObject);
        // Closing before the countdown ends still reports OnAdClosed, but with false for the
        // reward.
        Assert.Equal([(RewardAdCallBack.OnAdClosed, false)], results);
    }

    [Fact]
    public void The_interstitial_close_button_only_works_after_its_wait_and_taps_never_reach_the_game()
    {
        using var ads = new AdHarness(ui: true).Start();
        var game = UIObject.Create<Canvas>("GameCanvas");
        UiParts.Stretch(game.GameObject.RectTransform!);
        // This image, stretched over the whole game canvas, carries a button, so any tap that gets
        // past the advert raises gameTaps.
        var under = UiParts.Image(game.Transform, "Under", Engine.Mathematics.Color.White, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, hits: true);
        UiParts.Stretch(under.RectTransform);
        int gameTaps = 0;
        under.GameObject.AddComponent<Button>().OnClick.AddListener(() => gameTaps++);

        ads.Complete(AdFormat.Interstitial, filled: true);
        var results = new List<InterstitialAdCallBack>();
        SDKMgr.ShowInterstitialAd(ads.RecordInterstitial(results));
        ads.Step();
        var close = ads.Screen.CloseButton!;

        ads.RunFor(1);
        Assert.Equal("You can close this in 1 s", ads.Screen.CardStatus);
        // One tap hits the button while it is still waiting and one lands elsewhere; neither may
        // close the card or reach the game's button below.
        TapOn(ads, close);
        ads.Host.Tap(Screen.Width / 2f, Screen.Height * 0.9f);
        Assert.NotNull(ads.Screen.CardObject);
        Assert.Equal(0, gameTaps);

        // Brings the total to 2.1 s, just past the 2 s wait, so the same tap now closes the card.
        ads.RunFor(1.1);
        TapOn(ads, close);
        ads.Step();
        Assert.Equal([InterstitialAdCallBack.OnAdClosed], results);
        Assert.Null(ads.Screen.CardObject);
        ads.Host.Tap(Screen.Width / 2f, Screen.Height * 0.9f);
        Assert.Equal(1, gameTaps); // with the card gone the game has its screen back
    }

    [Fact]
    public void The_banner_strip_spans_the_bottom_of_the_screen_once_shown()
    {
        using var ads = new AdHarness(ui: true).Start();
        ads.Complete(AdFormat.Banner, filled: true);
        ads.RunFor(0.5);
        // A loaded banner stays hidden until the game asks for it.
        Assert.Null(ads.Screen.BannerObject);

        SDKMgr.ShowBannerAd();
        ads.Step();
        ads.Step();
        var strip = ads.Screen.BannerObject!.GetComponentsInChildren<Image>().Single(i => i.Name == "Strip");
        var bounds = UIConversions.ScreenBounds(strip.RectTransform);
        Assert.Equal(0, bounds.X, 0.5);
        Assert.Equal(Screen.Width, bounds.Width, 0.5);
        // Screen y grows downwards, so a strip at the bottom has its YMax at the screen height.
        Assert.Equal(Screen.Height, bounds.YMax, 0.5);
        Assert.Equal(Screen.Width * 50f / 320f, bounds.Height, 1.0); // the banner's own shape

        SDKMgr.CloseBannerAd();
        ads.Step();
        ads.Step();
        Assert.Null(ads.Screen.BannerObject);
    }

    [Fact]
    public void The_banner_strip_is_built_when_the_banner_loads_and_a_show_only_switches_it_on()
    {
        using var ads = new AdHarness(ui: true).Start();
        ads.Complete(AdFormat.Banner, filled: true);
        ads.RunFor(0.5);
        // BuiltBannerObject gives the strip even while it is inactive, whereas BannerObject is
        // null until the strip is shown.
        var built = ads.Screen.BuiltBannerObject;
        Assert.NotNull(built);
        Assert.False(built!.ActiveSelf); // waiting, not drawn
        Assert.Null(ads.Screen.BannerObject);

        SDKMgr.ShowBannerAd();
        ads.Step();
        Assert.Same(built, ads.Screen.BannerObject);

        SDKMgr.CloseBannerAd();
        ads.Step();
        SDKMgr.ShowBannerAd();
        ads.Step();
        Assert.Same(built, ads.Screen.BannerObject); // the same strip again, not a new one
    }

    /// <summary>
    /// The expected height is 168.75, the strip's height on a 1080 by 1920 screen (1080 * 50 /
    /// 320), times the smaller of width / 1080 and height / 1920. For 1280 by 720 that is 720 /
    /// 1920 = 0.375, giving 63.3.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 84.4f)] // the game's panels at half size
    [InlineData(1280, 720, 63.3f)] // a wide window: the panels match its height
    [InlineData(1920, 1080, 94.9f)]
    [InlineData(1080, 2340, 168.8f)] // a tall phone: the panels match its width
    public void The_banner_strip_scales_with_the_game_panels_on_every_screen_shape(int width, int height, float strip)
    {
        using var ads = new AdHarness(ui: true).Start();
        ads.Complete(AdFormat.Banner, filled: true);
        ads.RunFor(0.5);
        SDKMgr.ShowBannerAd();
        ads.Step();
        ads.Step();

        // Resized while shown, as a desktop window may be.
        ads.Host.Resize(width, height);
        ads.Step();
        ads.Step();

        var image = ads.Screen.BannerObject!.GetComponentsInChildren<Image>().Single(i => i.Name == "Strip");
        var bounds = UIConversions.ScreenBounds(image.RectTransform);
        Assert.Equal(strip, bounds.Height, 0.5);
        // The strip still spans the full window, even where its height follows the window's height
        // and so no longer keeps the 320 to 50 shape.
        Assert.Equal(width, bounds.Width, 0.5);
    }

    [Fact]
    public void The_loading_overlay_is_a_screen_with_a_turning_spinner_and_a_line_of_text()
    {
        using var ads = new AdHarness(ui: true).Start();
        // Loads are completed by hand and none has been, so this request has to wait under the
        // overlay; 0.5 s stays well inside the 5 s time-out.
        SDKMgr.ShowRewardedAd((_, _) => { });
        ads.RunFor(0.5);

        var overlay = GameObject.FindObjectOfType<SdkLoadingScreen>();
        Assert.NotNull(overlay);
        Assert.Equal("SdkLoading", overlay.Name);
        Assert.NotNull(overlay.GetComponent<Canvas>());
        Assert.Equal("Loading the video...", overlay.Label!.Value);
        Assert.NotNull(overlay.Spinner!.Sprite);
        var before = overlay.Spinner.Transform.LocalRotation;
        // Game time is stopped during the wait, so a spinner driven by game time would not move
        // here.
        ads.RunFor(0.1);
        Assert.NotEqual(before, overlay.Spinner.Transform.LocalRotation);
    }

    [Fact]
    public void The_inspector_page_lists_the_slots_and_closes_from_its_button()
    {
        using var ads = new AdHarness(ui: true).Start();
        SDKMgr.ShowTestAdInspector();
        ads.Step();
        var text = ads.Screen.InspectorText!;
        // The slot reads Loading because the harness holds the load back until a test completes
        // it.
        Assert.Contains("Rewarded local-test/rewarded: Loading", text);
        // Single also requires the page to have exactly one button.
        var close = ads.Screen.InspectorObject!.GetComponentsInChildren<Button>().Single();
        TapOn(ads, close);
        ads.Step();
        Assert.Null(ads.Screen.InspectorObject);
    }
}
