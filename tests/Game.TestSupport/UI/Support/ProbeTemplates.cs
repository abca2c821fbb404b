namespace CheckpointRush.Game.Tests.UI.Support;

/// <summary>Panel templates of probes, as the game's panels are written.</summary>
internal static class ProbeTemplates
{
    /// <summary>A probe with a button and no animations.</summary>
    public static string Plain(string name) => $$"""
        {
          "name": "{{name}}",
          "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
          "components": [ { "type": "ProbePanel", "m_PanelName": "{{name}}", "btn": "#Content/Btn" } ],
          "children": [
            { "name": "Content", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
              "components": [ { "type": "CanvasGroup" } ],
              "children": [
                { "name": "Btn", "rect": { "sizeDelta": [300, 120] }, "components": [ { "type": "Image" }, { "type": "Button" } ] }
              ] }
          ]
        }
        """;

    /// <summary>A probe whose show animation scales its content in and whose hide animation fades it out in 0.2 s, then closes it.</summary>
    public static string Animated(string name) => $$"""
        {
          "name": "{{name}}",
          "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
          "components": [ { "type": "ProbePanel", "m_PanelName": "{{name}}", "btn": "#Content/Btn" } ],
          "children": [
            { "name": "Content", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
              "components": [ { "type": "CanvasGroup" } ],
              "children": [
                { "name": "Btn", "rect": { "sizeDelta": [300, 120] }, "components": [ { "type": "Image" }, { "type": "Button" } ] }
              ] },
            { "name": "SHOW_ANI",
              "components": [ { "type": "ScaleTween", "Target": "#Content", "From": [0.5, 0.5, 1], "To": [1, 1, 1], "Duration": 0.2, "IgnoreTimeScale": true } ] },
            { "name": "HIDE_ANI", "active": false,
              "components": [ { "type": "AlphaTween", "Group": "#Content", "From": 1, "To": 0, "Duration": 0.2,
                                "OnFinished": { "Calls": [ { "Target": "#", "Component": "ProbePanel", "Method": "Close" } ] } } ] }
          ]
        }
        """;
}
