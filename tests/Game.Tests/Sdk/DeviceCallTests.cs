/*
 * Tests the calls a phone would answer natively, such as store pages, sharing, toasts, vibration
 * and packaged file paths, as they behave on the desktop. Device sets up a headless game, whose
 * recording platform services keep opened addresses and the clipboard, and puts a collecting toast
 * sink into SdkServices. A test then calls SDKMgr or SdkTools and reads those records, so no
 * browser or window is needed. The platform is a constructor argument because some answers depend
 * on it.
 */
using CheckpointRush.Engine.Platform;
using CheckpointRush.Game.Sdk;
using CheckpointRush.Game.Sdk.Device;
using CheckpointRush.Game.Tests.TestSupport;

namespace CheckpointRush.Game.Tests.Sdk;

/// <summary>The phone's device calls as the desktop answers them.</summary>
public sealed class DeviceCallTests
{
    private sealed class Toasts : IToastSink
    {
        public List<string> Shown { get; } = new();

        public void Show(string message) => Shown.Add(message);
    }

    /// <summary>A headless game whose toasts are collected.</summary>
    private sealed class Device : IDisposable
    {
        public Device(RuntimePlatform platform = RuntimePlatform.Desktop)
        {
            Game = new GameTestHost(platform);
            // Property initialisers run before the constructor body, so the sink already exists
            // here.
            SdkServices.Toasts = Toasts;
        }

        public GameTestHost Game { get; }
        public Toasts Toasts { get; } = new();
        public RecordingPlatformServices Services => Game.Host.Services;

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void The_store_page_opens_in_the_browser_as_the_store_web_page()
    {
        using var device = new Device();
        SDKMgr.OpenChanel("com.example.other_game");
        // RateGame takes no argument and opens the page of the game's own package.
        SDKMgr.RateGame();
        Assert.Equal(
            [StoreLinks.StoreWebPage + "?id=com.example.other_game", StoreLinks.StoreWebPage + "?id=" + SDKConfig.PackageName],
            device.Services.OpenedUrls);
    }

    /// <summary>
    /// Web addresses pass through unchanged. A market details link is rebuilt as the store web page
    /// from its id alone, which is why "&amp;hl=en" disappears. An id with an escaped semicolon, a
    /// market search, other schemes, a bare path and an empty text are refused.
    /// </summary>
    [Theory]
    [InlineData("https://checkpointrush.example/privacy", "https://checkpointrush.example/privacy")]
    [InlineData("http://example.com/a?b=c", "http://example.com/a?b=c")]
    [InlineData("market://details?id=com.a.b", StoreLinks.StoreWebPage + "?id=com.a.b")]
    [InlineData("market://details?id=com.a.b&hl=en", StoreLinks.StoreWebPage + "?id=com.a.b")]
    [InlineData("market://details?id=com.a.b%3Brm", null)]
    [InlineData("market://search?q=racing", null)]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("/usr/bin/xterm", null)]
    [InlineData("", null)]
    public void Only_web_and_store_addresses_are_opened(string address, string? opened)
    {
        using var device = new Device();
        // The return value and the recorded addresses must agree: true goes with exactly one
        // opened address, false with none.
        Assert.Equal(opened is not null, SdkTools.OpenAddress(address));
        Assert.Equal(opened is null ? [] : [opened], device.Services.OpenedUrls);
    }

    [Fact]
    public void A_store_page_for_something_that_is_not_a_package_name_is_not_opened()
    {
        using var device = new Device();
        // The name becomes part of a query string, so an ampersand in it would add a second id
        // parameter. Such a name is refused as a whole, not escaped.
        SDKMgr.OpenChanel("com.x&id=evil");
        SDKMgr.OpenChanel("../../etc");
        Assert.Empty(device.Services.OpenedUrls);
    }

    [Fact]
    public void The_web_pages_of_the_settings_open_in_the_browser()
    {
        using var device = new Device();
        SDKMgr.ShowPrivacy();
        SDKMgr.ShowTermsOfService();
        SDKMgr.OpenFaceBook();
        Assert.Equal([SDKConfig.Url_Privacy, SDKConfig.Url_TermsOfService, SDKConfig.Url_FaceBook], device.Services.OpenedUrls);
    }

    [Fact]
    public void Sharing_copies_the_text_and_store_link_to_the_clipboard_and_says_so()
    {
        using var device = new Device();
        SDKMgr.ShareOther("I reached 12 checkpoints!");
        // The shared text is followed by a line break, one space and the link, and the comparison
        // covers that spacing too.
        Assert.Equal("I reached 12 checkpoints!\n " + StoreLinks.StoreWebPage + "?id=" + SDKConfig.PackageName, device.Services.Clipboard);

        // SDKSendMessage copies its text as given, without a store link, and replaces what the
        // clipboard held.
        SDKMgr.SDKSendMessage("just this");
        Assert.Equal("just this", device.Services.Clipboard);
        // Each of the two calls shows its own message, so the sink holds the same text twice.
        Assert.Equal([DesktopDeviceServices.CopiedMessage, DesktopDeviceServices.CopiedMessage], device.Toasts.Shown);
    }

    [Fact]
    public void A_toast_goes_to_the_game_toast_and_a_vibration_is_logged()
    {
        using var device = new Device();
        using var log = new LogCapture();
        SDKMgr.ShowTost("hello");
        SDKMgr.Vibrator(100);
        Assert.Equal(["hello"], device.Toasts.Shown);
        // The desktop has nothing to vibrate, so the log line is the visible result. It carries
        // the default tag and colour of LogTag.
        Assert.Contains("<color=green>vqGameSdk__vibrate 100 ms</color>", log.Lines);
    }

    [Theory]
    [InlineData(RuntimePlatform.Desktop, true)]
    [InlineData(RuntimePlatform.Android, true)]
    [InlineData(RuntimePlatform.IOS, false)]
    public void StartUpGame_runs_at_once_except_on_iOS(RuntimePlatform platform, bool runs)
    {
        using var device = new Device(platform);
        bool ran = false;
        SDKMgr.StartUpGame(() => ran = true);
        // No frame is stepped before this check, so true means that the callback ran inside the
        // call itself. On iOS it has not run by the time the call returns.
        Assert.Equal(runs, ran);
    }

    /// <summary>
    /// The placeholder stands for the packaged data path. On Android the files sit inside the
    /// application archive, so the address needs the jar scheme and the "!/assets/" part, while the
    /// desktop uses a plain path with no scheme.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Desktop, "{0}/appconfig.json")]
    [InlineData(RuntimePlatform.Android, "jar:file://{0}!/assets/appconfig.json")]
    [InlineData(RuntimePlatform.IOS, "file://{0}/appconfig.json")]
    public void Packaged_files_are_addressed_per_platform(RuntimePlatform platform, string pattern)
    {
        using var device = new Device(platform);
        Assert.Equal(string.Format(pattern, Application.PackagedDataPath), SDKMgr.GetDataFilePath("appconfig.json"));
    }

    [Fact]
    public void The_native_share_receiver_raises_ShareSuccess_and_ignores_a_cancel()
    {
        using var device = new Device();
        var raised = 0;
        Game.Frame.SDKEventDispatcher.Instance.AddEventListener("ShareSuccess", _ => raised++);
        var receiver = NativeShare.Instance;
        Assert.Equal("NativeShare", receiver.GameObject.Name);
        // The first use of Instance makes the object and later uses return the same one, so the
        // name and the listeners stay tied to a single receiver.
        Assert.Same(receiver, NativeShare.Instance);
        receiver.OnShareCancel("cancel");
        receiver.OnShareSuccess("ok");
        // Both callbacks were called, so a count of one shows that only the success raised the
        // event.
        Assert.Equal(1, raised);
    }

    [Fact]
    public void Logging_through_the_tag_writes_the_coloured_line_and_null_as_null()
    {
        using var device = new Device();
        using var log = new LogCapture();
        LogTag.Log("hello");
        LogTag.Log(null);
        // With two arguments the first replaces the default tag, so "other" takes the place of
        // "vqGameSdk" and null is the message.
        LogTag.Log("other", null);
        // The switch is read at the time of each call, so "hidden" is missing from the three
        // expected lines.
        LogTag.logEnabled = false;
        LogTag.Log("hidden");
        Assert.Equal(["<color=green>vqGameSdk__hello</color>", "<color=green>vqGameSdk__null</color>", "<color=green>other__null</color>"], log.Lines);
    }
}
