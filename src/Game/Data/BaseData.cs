using System.Globalization;
using System.Numerics;
using System.Text;
using CheckpointRush.Engine.Platform;
using CheckpointRush.Engine.Web;

namespace CheckpointRush.Game.Data;

/// <summary>
/// Reader of the text tables: "[name]" opens a row, "key=value" lines fill it, "ID=n" registers
/// the row under its id. Rows are named by their position ("0", "1", ...) and found by id.
/// </summary>
public class BaseData
{
    public const string DataFolder = "DownLoad/Datas/";

    /// <summary>Rows (headers) read.</summary>
    protected int m_Num;

    /// <summary>Row name → (column → raw text).</summary>
    protected Dictionary<string, Dictionary<string, string>> m_dictData = new(StringComparer.Ordinal);

    /// <summary>Row id → row name.</summary>
    protected Dictionary<int, string> m_ID_KEY = new();

    // Header line of every row, for error messages.

    private readonly Dictionary<string, int> m_RowLines = new(StringComparer.Ordinal);

    // Line of every cell, for error messages.
    private readonly Dictionary<(string Row, string Column), int> m_CellLines = new();

    /// <summary>The file this table was read from.</summary>
    public string FileName { get; private set; } = "";

    /// <summary>
    /// Reads and parses <paramref name="fileName"/>: the writable copy when the hot update put
    /// one there, else the packaged one.
    /// </summary>
    public void InitData(string fileName) => LoadText(fileName, HasDataFile(fileName) ? GetDataFile(fileName) : GetDataPackaged(fileName));

    /// <summary>Parses table text; <paramref name="fileName"/> names the source in errors.</summary>
    internal void LoadText(string fileName, string text)
    {
        FileName = fileName;
        m_Num = 0;
        m_dictData = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        m_ID_KEY = new Dictionary<int, string>();
        m_RowLines.Clear();
        m_CellLines.Clear();

        Dictionary<string, string>? row = null;
        string rowName = "";
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int lineNo = i + 1;
            string line = lines[i].Trim();
            if (line.Length == 0)
                continue;
            if (line[0] == '[')
            {
                if (line.Length < 2)
                    throw TableException.AtLine(fileName, lineNo, "row header \"[\" has no name");
                // The last character goes whatever it is: "[12" names row "1".
                rowName = line.Substring(1, line.Length - 2).Trim();
                if (m_dictData.ContainsKey(rowName))
                    throw TableException.AtLine(fileName, lineNo, $"row \"{rowName}\" already opened on line {m_RowLines[rowName]}");
                row = new Dictionary<string, string>(StringComparer.Ordinal);
                m_dictData.Add(rowName, row);
                m_RowLines.Add(rowName, lineNo);
                m_Num++;
                continue;
            }
            int eq = line.IndexOf('=');
            if (eq < 0)
                throw TableException.AtLine(fileName, lineNo, $"\"{line}\" is neither a row header nor a key=value pair");
            if (row is null)
                throw TableException.AtLine(fileName, lineNo, "key=value pair before the first row header");
            string key = line[..eq];
            string value = line[(eq + 1)..];
            if (!row.TryAdd(key, value))
                throw TableException.AtLine(fileName, lineNo, $"column \"{key}\" appears twice in row \"{rowName}\"");
            m_CellLines[(rowName, key)] = lineNo;
            if (key == "ID" && line.IndexOf('=', eq + 1) < 0)
                RegisterId(fileName, lineNo, rowName, value);
        }
    }

    private void RegisterId(string fileName, int lineNo, string rowName, string value)
    {
        if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id))
            throw TableException.AtLine(fileName, lineNo, $"ID \"{value}\" is not a whole number");
        if (!m_ID_KEY.TryAdd(id, rowName))
            throw TableException.AtLine(fileName, lineNo, $"ID {id} is already used by row \"{m_ID_KEY[id]}\"");
    }

    // ---- where the tables are ----

    /// <summary>A table inside the packaged read-only data folder, addressed as the platform reads it.</summary>
    public static string GetDataFilePath(string fileName) => Application.Platform switch
    {
        RuntimePlatform.Android => "jar:file://" + Application.PackagedDataPath + "!/assets/" + DataFolder + fileName,
        RuntimePlatform.IOS => "file://" + Application.PackagedDataPath + "/" + DataFolder + fileName,
        _ => Application.PackagedDataPath + "/" + DataFolder + fileName,
    };

    /// <summary>The packaged table's text; blocks until it is read.</summary>
    public static string GetDataPackaged(string fileName)
    {
        var request = WebRequest.Get(GetDataFilePath(fileName)).Wait();
        // An unreadable table would only surface later as a model without rows.
        if (!request.Succeeded)
            throw new TableException(fileName, $"cannot be read ({request.Error})");
        return request.Text;
    }

    /// <summary>The text of the writable copy (what the hot update brought).</summary>
    public static string GetDataFile(string fileName) => GetFileText(WritablePath(fileName));

    /// <summary>Whether the hot update left a copy of the table in the writable folder.</summary>
    public static bool HasDataFile(string fileName) =>
        !string.IsNullOrEmpty(Application.PersistentDataPath) && File.Exists(WritablePath(fileName));

    private static string WritablePath(string fileName) => Application.PersistentDataPath + "/" + DataFolder + fileName;

    /// <summary>The file's UTF-8 text, or the empty text when it does not exist.</summary>
    public static string GetFileText(string filePath)
    {
        if (!File.Exists(filePath))
            return "";
        using var reader = new StreamReader(filePath, Encoding.UTF8);
        return reader.ReadToEnd();
    }

    // ---- value readers ----

    public static int[]? GetIntArray(string text) =>
        text.Length == 0 ? null : Array.ConvertAll(text.Split(','), ParseInt);

    public static float[]? GetFloatArray(string text) =>
        text.Length == 0 ? null : Array.ConvertAll(text.Split(','), ParseFloat);

    public static string[]? GetStringArray(string text) =>
        text.Length == 0 ? null : text.Split(',');

    /// <summary>Three comma-separated floats as (x, y, z); any other count gives zero.</summary>
    public static Vector3 GetVector(string text)
    {
        var items = text.Split(',');
        return items.Length == 3
            ? new Vector3(ParseFloat(items[0]), ParseFloat(items[1]), ParseFloat(items[2]))
            : Vector3.Zero;
    }

    /// <summary>A decimal 32-bit integer; <see cref="FormatException"/> otherwise.</summary>
    public static int ParseInt(string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)
            ? n
            : throw new FormatException($"\"{text}\" is not a whole number");

    /// <summary>A finite 32-bit float in invariant notation; <see cref="FormatException"/> otherwise.</summary>
    public static float ParseFloat(string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f)
            ? f
            : throw new FormatException($"\"{text}\" is not a number");

    // ---- rows ----

    public int GetDataNum() => m_Num;

    /// <summary>The row name registered for <paramref name="id"/>.</summary>
    public string GetKeyByID(int id) =>
        m_ID_KEY.TryGetValue(id, out var key) ? key : throw new TableException(FileName, $"no row has ID {id}");

    /// <summary>The named row's "ID".</summary>
    public int GetID(string key)
    {
        if (!m_dictData.TryGetValue(key, out var row))
            throw new TableException(FileName, $"no row named \"{key}\"");
        if (!row.TryGetValue("ID", out var text))
            throw TableException.AtLine(FileName, m_RowLines[key], $"row \"{key}\" has no ID");
        try
        {
            return ParseInt(text);
        }
        catch (FormatException e)
        {
            throw TableException.AtLine(FileName, m_RowLines[key], $"row \"{key}\": {e.Message}");
        }
    }

    public bool HasID(int id) => m_ID_KEY.ContainsKey(id);

    /// <summary>The raw text of a column in the row with this id.</summary>
    public string GetText(int id, string column)
    {
        var row = m_dictData[GetKeyByID(id)];
        return row.TryGetValue(column, out var text)
            ? text
            : throw CellError(id, column, "no such column");
    }

    /// <summary>A problem with one cell, named by row id and column, with the line it is on (or its row's header line).</summary>
    protected TableException CellError(int id, string column, string problem, Exception? inner = null)
    {
        int? line = null;
        if (m_ID_KEY.TryGetValue(id, out var row))
            line = m_CellLines.TryGetValue((row, column), out var n) ? n : m_RowLines.GetValueOrDefault(row);
        return TableException.AtCell(FileName, id, column, problem, inner, line);
    }

    public int GetInt(int id, string column) => ReadCell(id, column, ParseInt);

    public float GetFloat(int id, string column) => ReadCell(id, column, ParseFloat);

    public float[]? GetFloatList(int id, string column) => ReadCell(id, column, GetFloatArray);

    private TValue ReadCell<TValue>(int id, string column, Func<string, TValue> parse)
    {
        string text = GetText(id, column);
        try
        {
            return parse(text);
        }
        catch (FormatException e)
        {
            throw CellError(id, column, e.Message, e);
        }
    }
}
