using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Logging;
using CheckpointRush.Engine.UI;
using CheckpointRush.Game.Data;
using CheckpointRush.Game.UI.Common;

namespace CheckpointRush.Game.UI;

/// <summary>
/// Shows a text of the Language table on the text element of its object, in the current
/// language, and shows it again when the language changes.
/// </summary>
public sealed class TextLanguage : Behaviour
{
    /// <summary>The table text is a format; <see cref="m_Args"/> fill its placeholders.</summary>
    public bool Dynamic;

    /// <summary>The two characters backslash and n in the table text break the line.</summary>
    public bool CanLine;

    /// <summary>Text id in the Language table.</summary>
    public int LanguageID;

    public string[] m_Args = [];

    /// <summary>Fonts by language number; used only when there is one for each of the three.</summary>
    public Font?[] m_Font = [];

    private Text? m_Text;

    // Set once a caller has chosen the text with SetText: from then on it follows language changes even without arguments.
    private bool m_TextChosen;

    /// <summary>The text element on this object, found again if it was missing.</summary>
    public Text? Text
    {
        get
        {
            if (!IsAlive(m_Text))
                m_Text = GetComponent<Text>();
            return m_Text;
        }
    }

    protected override void Awake()
    {
        m_Text = GetComponent<Text>();
        LanguageMgr.RegisterText(this);
    }

    protected override void Start() => UpdateText();

    protected override void OnDestroy() => LanguageMgr.RemoveText(this);

    /// <summary>Shows another text id; a dynamic text also takes its arguments. The font stays as it is.</summary>
    public void SetText(int id, params string[] args)
    {
        LanguageID = id;
        if (Dynamic)
        {
            m_Args = args;
            m_TextChosen = true;
            ShowFormatted();
        }
        else
        {
            Show(LanguageMgr.GetLanguageText(id));
        }
    }

    /// <summary>Shows the text again in the current language, with that language's font.</summary>
    public void UpdateText()
    {
        if (Dynamic)
            ShowFormatted();
        else
            Show(LanguageMgr.GetLanguageText(LanguageID));

        if (m_Font.Length > 2 && Text is { } text)
        {
            int language = (int)LanguageMgr.CurrentLanguage;
            if (language < m_Font.Length && m_Font[language] is { } font)
                text.Font = font;
        }
    }

    // Before a panel gives a dynamic text its arguments it keeps what it shows (the raw format
    // would show "{0}"); a SetText without arguments asks for the text as it stands.
    private void ShowFormatted()
    {
        if (m_Args.Length == 0 && !m_TextChosen)
            return;
        string format = LanguageMgr.GetLanguageText(LanguageID);
        try
        {
            Show(StrUtil.Format(format, m_Args));
        }
        catch (FormatException)
        {
            // More placeholders than arguments is a table error; show the text rather than stop the screen.
            Log.Error($"Text {LanguageID} \"{format}\" needs more than {m_Args.Length} argument(s)");
            Show(format);
        }
    }

    private void Show(string value)
    {
        if (CanLine)
            value = value.Replace("\\n", "\n", StringComparison.Ordinal);
        if (Text is { } text)
            text.Value = value;
    }
}
