using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Mathematics;
using CheckpointRush.Engine.UI;

namespace CheckpointRush.Game.Sdk.Screens;

/// <summary>Small builders for the SDK layer's screens, which are made in code rather than from packaged panels.</summary>
internal static class UiParts
{
    /// <summary>Canvas units of the SDK screens: the game's portrait reference.</summary>
    public static readonly Vector2 Reference = new(1080, 1920);

    /// <summary>A root canvas over the whole screen, kept across scene loads.</summary>
    public static GameObject Overlay(string name, int sortingOrder)
    {
        var go = UIObject.Create(name);
        Stretch(go.RectTransform!);
        go.AddComponent<Canvas>().SortingOrder = sortingOrder;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = Reference;
        scaler.MatchWidthOrHeight = 0.5f;
        GameObject.DontDestroyOnLoad(go);
        return go;
    }

    public static void Stretch(RectTransform rect)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>A rectangle of <paramref name="size"/> at <paramref name="position"/> from the parent's <paramref name="anchor"/>.</summary>
    public static RectTransform Place(GameObject go, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var rect = go.RectTransform!;
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    public static Image Image(Transform parent, string name, Color color, Vector2 anchor, Vector2 position, Vector2 size, bool hits = false)
    {
        var image = UIObject.Create<Image>(name, parent);
        Place(image.GameObject, anchor, position, size);
        image.Color = color;
        image.RaycastTarget = hits;
        return image;
    }

    public static Text Text(Transform parent, string name, string value, int fontSize, Color color, TextAnchor alignment, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var text = UIObject.Create<Text>(name, parent);
        Place(text.GameObject, anchor, position, size);
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = alignment;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A square button with an "X" drawn from two bars (no font needed for it).</summary>
    public static Button CloseButton(Transform parent, Vector2 anchor, Vector2 position, float size, Action onClick)
    {
        var face = Image(parent, "Close", new Color(1, 1, 1, 0.16f), anchor, position, new Vector2(size, size), hits: true);
        var button = face.GameObject.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        foreach (float angle in new[] { 45f, -45f })
        {
            var bar = Image(face.Transform, "Bar", Color.White, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 0.62f, size * 0.1f));
            bar.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180);
        }
        return button;
    }

    public static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.White;
}
