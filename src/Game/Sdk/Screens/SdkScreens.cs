using CheckpointRush.Engine.Templates;

namespace CheckpointRush.Game.Sdk.Screens;

/// <summary>
/// Screens the SDK layer carries inside the game itself rather than as packaged assets, so that
/// they exist before any download and cannot go missing.
/// </summary>
public static class SdkScreens
{
    private static Template? s_SdkLoading;

    /// <summary>"SdkLoading": a spinner and a line of text over the game while a rewarded advert loads.</summary>
    public static Template SdkLoading => s_SdkLoading ??= TemplateParser.Parse(SdkLoadingJson, "built-in SdkLoading.prefab", null);

    private const string SdkLoadingJson = """
        {
          "name": "SdkLoading",
          "components": [
            { "type": "SdkLoadingScreen", "Message": "Loading the video…", "TurnsPerSecond": 1.25 }
          ]
        }
        """;
}
