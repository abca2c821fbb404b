namespace CheckpointRush.Game.Sdk;

/// <summary>
/// Identifiers of the outside services. Each ad unit has a test and a release value; the test
/// units of a kind are all the same sample unit, the release units are distinct.
/// </summary>
public static class SDKConfig
{
    /// <summary>Use the test identifiers (appconfig "IsTestAd").</summary>
    public static bool IsTest = true;

    /// <summary>Register this device as an ad test device (appconfig "TestDevice").</summary>
    public static bool TestDevice;

    public const string PackageName = "com.checkpointrush.game";

    public const string Url_Privacy = "https://checkpointrush.example/privacy";
    public const string Url_TermsOfService = "https://checkpointrush.example/terms";
    public const string Url_FaceBook = "https://checkpointrush.example/community";

    private const string TestApp = "local-test~app";
    private const string TestBanner = "local-test/banner";
    private const string TestInterstitial = "local-test/interstitial";
    private const string TestRewarded = "local-test/rewarded";

    public static string AppID => IsTest ? TestApp : "checkpointrush~app";
    public static string BannerID => IsTest ? TestBanner : "checkpointrush/banner-bottom";

    public static string InterstitialAdID1 => IsTest ? TestInterstitial : "checkpointrush/interstitial-1";
    public static string InterstitialAdID2 => IsTest ? TestInterstitial : "checkpointrush/interstitial-2";
    public static string InterstitialAdID3 => IsTest ? TestInterstitial : "checkpointrush/interstitial-3";
    public static string InterstitialAdID4 => IsTest ? TestInterstitial : "checkpointrush/interstitial-4";
    public static string InterstitialAdID5 => IsTest ? TestInterstitial : "checkpointrush/interstitial-5";

    public static string RewardedAdID1 => IsTest ? TestRewarded : "checkpointrush/rewarded-1";
    public static string RewardedAdID2 => IsTest ? TestRewarded : "checkpointrush/rewarded-2";
    public static string RewardedAdID3 => IsTest ? TestRewarded : "checkpointrush/rewarded-3";
    public static string RewardedAdID4 => IsTest ? TestRewarded : "checkpointrush/rewarded-4";
    public static string RewardedAdID5 => IsTest ? TestRewarded : "checkpointrush/rewarded-5";

    internal static void Reset()
    {
        IsTest = true;
        TestDevice = false;
    }
}
