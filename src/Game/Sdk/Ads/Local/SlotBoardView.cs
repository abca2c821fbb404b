/*
 * Builds an overlay canvas with a dimmed backdrop and a panel, and shows the inspector's lines on
 * it as one block of text. The constructor fills the text once; later changes appear only when
 * Refresh is called, and the canvas stays until Destroy removes Root.
 */
using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Mathematics;
using CheckpointRush.Engine.UI;
using CheckpointRush.Game.Sdk.Screens;

namespace CheckpointRush.Game.Sdk.Ads.Local;

/// <summary>The test inspector's page: the service's lines on a panel, with a close button.</summary>
internal sealed class SlotBoardView
{
    public const int SortingOrder = 31000;

    private readonly Text _lines;

    public SlotBoardView(LocalAdSlotBoard inspector)
    {
        Root = UiParts.Overlay("LocalAdSlotBoard", SortingOrder);
        var centre = new Vector2(0.5f, 0.5f);
        var dim = UiParts.Image(Root.Transform, "Dim", new Color(0, 0, 0, 0.6f), centre, Vector2.Zero, Vector2.Zero, hits: true);
        UiParts.Stretch(dim.RectTransform);
        var panel = UiParts.Image(Root.Transform, "Panel", UiParts.Hex("#10151F"), centre, Vector2.Zero, new Vector2(1000, 1300), hits: true).Transform;
        _lines = UiParts.Text(panel, "Lines", "", 30, UiParts.Hex("#D7E3F4"), TextAnchor.UpperLeft, new Vector2(0.5f, 1), new Vector2(0, -600), new Vector2(920, 1060));
        // The button only calls the inspector's Close; this view removes its canvas in Destroy
        // alone.
        UiParts.CloseButton(panel, new Vector2(1, 1), new Vector2(-70, -60), 80, inspector.Close);
        // Needs _lines to be assigned already, since Refresh writes to it.
        Refresh(inspector);
    }

    public GameObject Root { get; }

    public string Text => _lines.Value;

    public void Refresh(LocalAdSlotBoard inspector) => _lines.Value = string.Join("\n", inspector.Lines);

    public void Destroy() => GameObject.Destroy(Root);
}
