using System.Globalization;
using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Platform;
using CheckpointRush.Engine.UI;
using CheckpointRush.Game.Assets;
using CheckpointRush.Game.UI.Style;
using Color = CheckpointRush.Engine.Mathematics.Color;

namespace CheckpointRush.Game.DevTools;

/// <summary>
/// Builds a developer panel in code, on its own canvas kept across scenes: a masked column of
/// buttons and input-plus-button rows, extra columns shown one at a time, and a first button
/// that hides the panel (tapping its corner brings it back) or returns from an extra column.
/// Sizes are canvas units, which are screen pixels here.
/// </summary>
public abstract class BaseGM : Behaviour
{
    public const string HideCaption = "隐藏GM";
    public const string ShowCaption = "显示GM";
    public const string BackCaption = "返回上一级";
    public const int CaptionSize = 25;

    /// <summary>Above the game's own canvas (10) and below the log viewer.</summary>
    public const int SortingOrder = 100;

    public GameObject GM = null!;
    public RectTransform Group = null!;
    public readonly List<RectTransform> m_AllGrouptList = new();
    public CanvasGroup m_CanvasGroup = null!;
    public Font? m_Font;
    public Text m_Txt = null!;
    public bool m_Show = true;
    public int m_Num;
    public int m_Space = 20;
    public int m_ItemWidth = 200;
    public int m_ItemHeigh = 80;
    public Vector3 m_StartSize;
    public int m_Height;

    private static readonly Color White = new(1, 1, 1, 1);
    private static readonly Color Grey = new(0.8f, 0.8f, 0.8f, 1);

    private Vector2 Cell => new(m_ItemWidth, m_ItemHeigh);

    /// <summary>The derived panel's controls.</summary>
    protected abstract void OnStart();

    protected override void Start()
    {
        Init();
        OnStart();
        CheckItemNum();
    }

    private void Init()
    {
        GameObject.Name = "TestGM";
        GM = UIObject.Create("GM");
        GameObject.DontDestroyOnLoad(GM);
        var root = GM.RectTransform!;
        root.AnchorMin = Vector2.Zero;
        root.AnchorMax = Vector2.One;
        root.SizeDelta = Vector2.Zero;
        GameObject.Transform.SetParent(GM.Transform, worldPositionStays: false);

        GM.AddComponent<Canvas>().SortingOrder = SortingOrder;
        var scaler = GM.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaleMode.ConstantPixelSize;
        m_CanvasGroup = GM.AddComponent<CanvasGroup>();
        // The game's face stands in for a system font: the captions are Chinese.
        m_Font = AssetMgr.LoadObject<Font>(UIFonts.Regular, true);

        Group = UIObject.Create("Group", GM.Transform).RectTransform!;
        Group.Pivot = new Vector2(0, 1);
        var grid = Group.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = Cell;
        grid.Spacing = new Vector2(m_Space, m_Space);
        // Pinned to the screen's top-left corner, 300 below the top: the same place as
        // (−width / 2, height / 2 − 300) from the middle, and it stays there when the window resizes.
        PinTopLeft(Group, 300);
        Group.SizeDelta = new Vector2(m_ItemWidth, Screen.Height - 200);
        m_StartSize = new Vector3(Group.SizeDelta, 0);
        m_Height = (int)(Group.SizeDelta.Y / (m_ItemHeigh + m_Space));

        var clip = Group.GameObject.AddComponent<Image>();
        clip.Color = new Color(1, 1, 1, 1f / 255f);
        clip.RaycastTarget = false;
        Group.GameObject.AddComponent<Mask>();

        m_Txt = CreateButton(HideCaption, ShowOrHide);
    }

    /// <summary>A caption filling its parent: black, centred, wrapped, cut below.</summary>
    public Text CreateText(string txt, Transform parent)
    {
        var text = UIObject.Create<Text>("Text", parent);
        var rect = text.RectTransform;
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = ((RectTransform)parent).SizeDelta;
        text.Font = m_Font;
        text.FontSize = CaptionSize;
        text.Color = new Color(0, 0, 0, 1);
        text.Alignment = TextAnchor.MiddleCenter;
        text.BestFit = false;
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        text.VerticalOverflow = VerticalWrapMode.Truncate;
        text.RaycastTarget = false;
        text.Value = txt;
        return text;
    }

    /// <summary>A white button in the main column; returns its caption.</summary>
    public Text CreateButton(string name, Action action)
    {
        var button = CreateGeneralButton(name, action, null);
        return button.GetComponentInChildren<Text>()!;
    }

    /// <summary>A white button under <paramref name="parent"/> (the main column when none).</summary>
    public GameObject CreateGeneralButton(string name, Action action, Transform? parent)
    {
        var go = UIObject.Create("btnItem", parent ?? Group);
        go.RectTransform!.SizeDelta = Cell;
        go.AddComponent<Image>().Color = White;
        go.AddComponent<Button>().OnClick.AddListener(action);
        CreateText(name, go.Transform);
        m_Num++;
        return go;
    }

    /// <summary>A grey input field on the left half of a row.</summary>
    public InputField CreateInputField(Transform parent)
    {
        var go = UIObject.Create("Input", parent);
        var rect = go.RectTransform!;
        rect.SizeDelta = new Vector2(m_ItemWidth * 0.5f, m_ItemHeigh);
        rect.AnchoredPosition = new Vector2(-rect.SizeDelta.X * 0.5f, 0);
        go.AddComponent<Image>().Color = Grey;
        var field = go.AddComponent<InputField>();
        field.TextComponent = CreateText("", go.Transform);
        return field;
    }

    /// <summary>A number row: the action gets the field's value only when it reads as a number.</summary>
    public InputField CreateInputButton(string name, float value, Action<float> action, Transform? parent = null)
    {
        InputField? field = null;
        field = CreateRow(name, value.ToString(CultureInfo.InvariantCulture), () =>
        {
            if (TryNumber(field!.Text, out float number))
                action(number);
        }, parent);
        return field;
    }

    /// <summary>A whole-number row: the action gets the field's value only when it reads as an integer.</summary>
    public InputField CreateInputButton(string name, int value, Action<int> action, Transform? parent = null)
    {
        InputField? field = null;
        field = CreateRow(name, value.ToString(CultureInfo.InvariantCulture), () =>
        {
            if (int.TryParse(field!.Text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int number))
                action(number);
        }, parent);
        return field;
    }

    /// <summary>A text row: the action gets the field's text as it stands.</summary>
    public InputField CreateInputButton(string name, Action<string> action, Transform? parent = null)
    {
        InputField? field = null;
        field = CreateRow(name, "", () => action(field!.Text), parent);
        return field;
    }

    /// <summary>Hides the main column down to its first cell, shows the back caption and only <paramref name="group"/>.</summary>
    public void ShowGroup(RectTransform group)
    {
        HideGM();
        foreach (var g in m_AllGrouptList)
            g.GameObject.SetActive(g == group);
    }

    /// <summary>An extra column under the main one's first cell; it starts hidden.</summary>
    public RectTransform CreateGroup()
    {
        var group = UIObject.Create("Group", GM.Transform).RectTransform!;
        group.Pivot = new Vector2(0, 1);
        var grid = group.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = Cell;
        grid.Spacing = new Vector2(m_Space, m_Space);
        PinTopLeft(group, 320 + m_ItemHeigh);
        group.SizeDelta = new Vector2(m_ItemWidth, Screen.Height - 200);
        m_AllGrouptList.Add(group);
        group.GameObject.SetActive(false);
        return group;
    }

    /// <summary>The main column shrinks to its first cell (which now reads "back"); the extra columns go.</summary>
    public void HideGM()
    {
        m_CanvasGroup.Alpha = 1;
        m_Show = false;
        m_Txt.Value = BackCaption;
        ShrinkToFirstCell();
        HideGroups();
    }

    /// <summary>
    /// Shown → hidden (the first cell only, see-through, still tappable); hidden or in a group
    /// view → the whole main column again.
    /// </summary>
    public void ShowOrHide()
    {
        if (m_Show)
        {
            HideGM();
            m_Txt.Value = ShowCaption;
            m_CanvasGroup.Alpha = 0;
            m_Show = false;
            return;
        }
        m_CanvasGroup.Alpha = 1;
        m_Txt.Value = HideCaption;
        Group.SizeDelta = new Vector2(m_StartSize.X, m_StartSize.Y);
        Group.GetComponent<GridLayoutGroup>()!.CellSize = Cell;
        m_Txt.RectTransform.SizeDelta = Cell;
        HideGroups();
        m_Show = true;
    }

    /// <summary>The main column is one cell and its spacing wide.</summary>
    public void CheckItemNum()
    {
        Group.SizeDelta = new Vector2(m_ItemWidth + m_Space, Group.SizeDelta.Y);
        m_StartSize.X = Group.SizeDelta.X;
    }

    private static void PinTopLeft(RectTransform rect, float below)
    {
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(0, 1);
        rect.AnchoredPosition = new Vector2(0, -below);
    }

    private void ShrinkToFirstCell()
    {
        Group.SizeDelta = Cell;
        Group.GetComponent<GridLayoutGroup>()!.CellSize = Cell;
        m_Txt.RectTransform.SizeDelta = Cell;
    }

    private void HideGroups()
    {
        foreach (var g in m_AllGrouptList)
            g.GameObject.SetActive(false);
    }

    private InputField CreateRow(string name, string text, Action press, Transform? parent)
    {
        var row = UIObject.Create("InputbtnItem", parent ?? Group);
        row.RectTransform!.SizeDelta = Cell;
        var field = CreateInputField(row.Transform);
        field.Text = text;
        var button = UIObject.Create("btnItem", row.Transform);
        var rect = button.RectTransform!;
        rect.SizeDelta = new Vector2(m_ItemWidth * 0.5f, m_ItemHeigh);
        rect.AnchoredPosition = new Vector2(rect.SizeDelta.X * 0.5f, 0);
        button.AddComponent<Image>().Color = White;
        button.AddComponent<Button>().OnClick.AddListener(press);
        CreateText(name, button.Transform);
        return field;
    }

    private static bool TryNumber(string text, out float value) =>
        float.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
}
