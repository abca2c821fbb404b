using System.Globalization;
using CheckpointRush.Engine.Logging;
using CheckpointRush.Game.Frame;
using CheckpointRush.Game.UI;

namespace CheckpointRush.Game.Data;

/// <summary>
/// The current display language, text lookup by id, and the texts and images on screen that
/// follow a change of language.
/// </summary>
public sealed class LanguageMgr : Singleton<LanguageMgr>
{
    public const string NoID = "no id ";

    /// <summary>The display languages; the numbers are stored and index per-language fonts.</summary>
    public enum LanguageEnum
    {
        Chinese = 0,
        English = 1,
        OldChinese = 2,
    }

    /// <summary>Looks a text up by id in one language's column.</summary>
    public delegate string GetLanguage(int id);

    private LanguageData m_LanguageData;
    private LanguageEnum m_CurrentLanguage;
    private Dictionary<LanguageEnum, GetLanguage> m_Dic;
    private readonly List<TextLanguage> m_AllTextLanguageList = new();
    private readonly List<ImageLanguage> m_AllImageLanguageList = new();

    public LanguageMgr()
    {
        Log.Info("LanguageMgr");
        m_LanguageData = LoadTable();
        m_Dic = Lookups(m_LanguageData);
        m_CurrentLanguage = (LanguageEnum)SetModel.Instance.LanguageId;
    }

    // A broken table must not take every text on screen down with it: the boot check reports it.
    private static LanguageData LoadTable()
    {
        try
        {
            return new LanguageData();
        }
        catch (TableException e)
        {
            Log.Error($"Broken table {e.Message}");
            return LanguageData.Empty();
        }
    }

    private static Dictionary<LanguageEnum, GetLanguage> Lookups(LanguageData data) => new()
    {
        [LanguageEnum.Chinese] = data.GetChinese,
        [LanguageEnum.English] = data.GetEnglish,
        [LanguageEnum.OldChinese] = data.GetOldChinese,
    };

    /// <summary>Reads the language table again (the hot update brought a new one) and refreshes what is on screen.</summary>
    public void ReloadTable()
    {
        LanguageData fresh;
        try
        {
            fresh = new LanguageData();
        }
        catch (TableException e)
        {
            // The texts on screen stay readable; the broken file is named in the log.
            Log.Error("language table not reloaded: " + e.Message);
            return;
        }
        m_LanguageData = fresh;
        m_Dic = Lookups(m_LanguageData);
        RefreshAll();
    }

    /// <summary>The current language; setting it refreshes every registered text, then every image.</summary>
    public static LanguageEnum CurrentLanguage
    {
        get => Instance.m_CurrentLanguage;
        set
        {
            var self = Instance;
            self.m_CurrentLanguage = value;
            self.RefreshAll();
        }
    }

    /// <summary>The text of <paramref name="id"/> in the current language, or "no id " and the id.</summary>
    public static string GetLanguageText(int id)
    {
        var self = Instance;
        var lookup = self.m_Dic[self.m_CurrentLanguage];
        return self.m_LanguageData.HasID(id)
            ? lookup(id)
            : NoID + id.ToString(CultureInfo.InvariantCulture);
    }

    public static void RegisterText(TextLanguage textLanguage) => AddOnce(Instance.m_AllTextLanguageList, textLanguage);

    public static void RemoveText(TextLanguage textLanguage) => Instance.m_AllTextLanguageList.Remove(textLanguage);

    /// <summary>
    /// Forgets every registered text (the images stay): they keep what they show but no longer
    /// follow language changes. The boot sequence calls it once, before logging in.
    /// </summary>
    public static void ClearAllText() => Instance.m_AllTextLanguageList.Clear();

    /// <summary>Texts that follow a language change, in registration order.</summary>
    public static IReadOnlyList<TextLanguage> RegisteredTexts => Instance.m_AllTextLanguageList;

    public static void RegisterImage(ImageLanguage imageLanguage) => AddOnce(Instance.m_AllImageLanguageList, imageLanguage);

    public static void RemoveImage(ImageLanguage imageLanguage) => Instance.m_AllImageLanguageList.Remove(imageLanguage);

    /// <summary>Images that follow a language change, in registration order.</summary>
    public static IReadOnlyList<ImageLanguage> RegisteredImages => Instance.m_AllImageLanguageList;

    private void RefreshAll()
    {
        // Counts are taken once: a component registered by a refresh waits for the next change.
        var texts = m_AllTextLanguageList;
        int textCount = texts.Count;
        for (int i = 0; i < textCount && i < texts.Count; i++)
            texts[i].UpdateText();

        var images = m_AllImageLanguageList;
        int imageCount = images.Count;
        for (int i = 0; i < imageCount && i < images.Count; i++)
            images[i].UpdateImage();
    }

    private static void AddOnce<T>(List<T> list, T item) where T : class
    {
        if (!list.Contains(item))
            list.Add(item);
    }
}
