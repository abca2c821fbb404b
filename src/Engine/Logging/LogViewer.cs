using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Mathematics;
using CheckpointRush.Engine.Platform;
using CheckpointRush.Engine.UI;

namespace CheckpointRush.Engine.Logging;

/// <summary>
/// The on-screen log viewer: the latest lines over everything, each in its level's colour (or
/// the colour its tags give it). The back-quote key opens and closes the list; deactivating or
/// destroying the object removes the viewer. Lines are rebuilt only when new ones arrived.
/// </summary>
public sealed class LogViewer : Behaviour
{
    public const KeyCode ToggleKey = KeyCode.BackQuote;
    public const int SortingOrder = 30_000;

    public static readonly Color InfoColour = new(0.9f, 0.92f, 0.96f);
    public static readonly Color WarningColour = new(1f, 0.8f, 0.25f);
    public static readonly Color ErrorColour = new(1f, 0.38f, 0.4f);

    /// <summary>Lines on screen.</summary>
    public int m_Lines = 14;

    /// <summary>Canvas units (pixels) per line.</summary>
    public int m_FontSize = 15;

    private LogHistory? m_History;
    private LogEntry[] m_Latest = [];
    private Text[] m_Texts = [];
    private GameObject? m_Panel;
    private long m_ShownVersion = -1;
    private bool m_Shown;

    /// <summary>The list is open (drawn), not only the viewer present.</summary>
    public bool Shown
    {
        get => m_Shown;
        set
        {
            m_Shown = value;
            m_Panel?.SetActive(value);
            m_ShownVersion = -1;
        }
    }

    /// <summary>The texts of the lines shown, top first (for tools and tests).</summary>
    public IEnumerable<Text> LineTexts => m_Texts.Where(t => t.Value.Length > 0);

    protected override void Awake()
    {
        m_History = new LogHistory(Math.Max(m_Lines, 1));
        m_Latest = new LogEntry[m_History.Capacity];
        Build();
        Shown = m_Shown;
    }

    protected override void OnDestroy() => m_History?.Dispose();

    protected override void Update()
    {
        if (Input.GetKeyDown(ToggleKey))
            Shown = !Shown;
        if (!m_Shown || m_History is null)
            return;
        long version = m_History.Version;
        if (version == m_ShownVersion)
            return;
        m_ShownVersion = version;
        int n = m_History.CopyLatest(m_Latest);
        for (int i = 0; i < m_Texts.Length; i++)
        {
            var text = m_Texts[i];
            if (i >= n)
            {
                text.Value = "";
                continue;
            }
            var entry = m_Latest[i];
            text.Value = RichText.Strip(entry.Message);
            text.Color = ColourOf(entry);
        }
    }

    /// <summary>A tag's colour wins over the level's; warnings and errors keep theirs.</summary>
    public static Color ColourOf(LogEntry entry)
    {
        if (entry.Level == LogLevel.Error)
            return ErrorColour;
        if (entry.Level == LogLevel.Warning)
            return WarningColour;
        if (entry.Message.Contains('<'))
        {
            foreach (var run in RichText.Parse(entry.Message))
            {
                if (run.Colour is { } c)
                    return c;
            }
        }
        return InfoColour;
    }

    private void Build()
    {
        var canvasObject = UIObject.Create("LogCanvas", Transform);
        canvasObject.AddComponent<Canvas>().SortingOrder = SortingOrder;
        var rect = canvasObject.RectTransform!;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;

        m_Panel = UIObject.Create("Lines", canvasObject.Transform);
        var panel = m_Panel.RectTransform!;
        // A line needs about 1.45 × the size; a shorter box would cut every line away.
        float lineHeight = m_FontSize * 1.5f;
        panel.AnchorMin = new Vector2(0, 0);
        panel.AnchorMax = new Vector2(1, 0);
        panel.Pivot = new Vector2(0.5f, 0);
        panel.SizeDelta = new Vector2(0, lineHeight * m_Lines + 8);
        var bg = m_Panel.AddComponent<Image>();
        bg.Color = new Color(0.03f, 0.05f, 0.1f, 0.72f);
        bg.RaycastTarget = false;

        m_Texts = new Text[m_Lines];
        for (int i = 0; i < m_Lines; i++)
        {
            var line = UIObject.Create<Text>("Line", m_Panel.Transform);
            var r = line.RectTransform;
            r.AnchorMin = new Vector2(0, 1);
            r.AnchorMax = new Vector2(1, 1);
            r.Pivot = new Vector2(0.5f, 1);
            r.AnchoredPosition = new Vector2(0, -4 - i * lineHeight);
            r.SizeDelta = new Vector2(-16, lineHeight);
            line.FontSize = m_FontSize;
            line.Alignment = TextAnchor.MiddleLeft;
            line.HorizontalOverflow = HorizontalWrapMode.Overflow;
            line.VerticalOverflow = VerticalWrapMode.Overflow;
            line.RaycastTarget = false;
            line.Value = "";
            m_Texts[i] = line;
        }
    }
}
