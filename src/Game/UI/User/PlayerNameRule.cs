using System.Globalization;
using System.Text;

namespace CheckpointRush.Game.UI.User;

/// <summary>What a typed player name becomes before it is kept.</summary>
public static class PlayerNameRule
{
    /// <summary>Longest name kept, in text elements (a letter with its marks, an emoji, a hanzi).</summary>
    public const int MaxLength = 16;

    /// <summary>
    /// The name without control and format characters, with runs of white space made one
    /// space and trimmed, cut to <see cref="MaxLength"/> text elements; none when nothing is left.
    /// </summary>
    public static string? Clean(string? typed)
    {
        if (string.IsNullOrEmpty(typed))
            return null;
        var sb = new StringBuilder(typed.Length);
        bool space = false;
        int elements = 0;
        var e = StringInfo.GetTextElementEnumerator(typed);
        while (e.MoveNext() && elements < MaxLength)
        {
            var element = e.GetTextElement();
            if (char.IsWhiteSpace(element, 0))
            {
                space = sb.Length > 0;
                continue;
            }
            if (IsInvisible(element))
                continue;
            if (space)
            {
                if (elements + 1 >= MaxLength)
                    break;
                sb.Append(' ');
                elements++;
                space = false;
            }
            sb.Append(element);
            elements++;
        }
        return sb.Length == 0 ? null : sb.ToString();
    }

    private static bool IsInvisible(string element)
    {
        var category = CharUnicodeInfo.GetUnicodeCategory(element, 0);
        return category is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.Surrogate
            or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned;
    }
}
