using CheckpointRush.Engine.Templates;

namespace CheckpointRush.Game.Sdk.Screens;

/// <summary>
/// Screens the SDK layer carries inside the game itself rather than as packaged assets, so that
/// they exist before any download and cannot go missing.
/// </summary>
public static class SdkScreens
{
    /// <summary>Drawn over the game and its panels, under the advert itself.</summary>
    public const int LoadingSortingOrder = 28000;

    private static Template? s_SdkLoading;

    /// <summary>"SdkLoading": a spinner and a line of text over the dimmed game while a rewarded advert loads.</summary>
    public static Template SdkLoading => s_SdkLoading ??= TemplateParser.Parse(SdkLoadingJson, "built-in SdkLoading.prefab", null);

    private const string SdkLoadingJson = """
        {
          "name": "SdkLoading",
          "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
          "components": [
            { "type": "Canvas", "SortingOrder": 28000 },
            { "type": "CanvasScaler", "ReferenceResolution": [1080, 1920], "MatchWidthOrHeight": 0.5 },
            { "type": "SdkLoadingScreen", "Spinner": "#Panel/Spinner", "Label": "#Panel/Label",
              "Message": "Loading the video...", "TurnsPerSecond": 1.25 }
          ],
          "children": [
            { "name": "Dim", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
              "components": [ { "type": "Image", "Color": "#000000A0" } ] },
            { "name": "Panel", "rect": { "sizeDelta": [620, 420] },
              "components": [ { "type": "Image", "Color": "#1B2230E6" } ],
              "children": [
                { "name": "Spinner", "rect": { "anchoredPosition": [0, 50], "sizeDelta": [150, 150] },
                  "components": [ { "type": "Image", "Color": "#FFD23FFF", "RaycastTarget": false } ] },
                { "name": "Label", "rect": { "anchoredPosition": [0, -120], "sizeDelta": [580, 70] },
                  "components": [ { "type": "Text", "FontSize": 40, "Alignment": "MiddleCenter", "Color": "#FFFFFFFF", "RaycastTarget": false } ] }
              ] }
          ]
        }
        """;
}
