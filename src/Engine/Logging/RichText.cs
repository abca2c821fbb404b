using System.Text;
using CheckpointRush.Engine.Mathematics;

namespace CheckpointRush.Engine.Logging;

/// <summary>
/// The colour tags game lines may carry ("&lt;color=green&gt;…&lt;/color&gt;", also "#RRGGBB"):
/// split into coloured runs for the screen, or dropped for the file and the console.
/// Anything that is not a well-formed colour tag stays as text.
/// </summary>
public static class RichText
{
    private const string CloseTag = "</color>";
    private const string OpenTag = "<color=";

    /// <summary>One run of text; <see cref="Colour"/> is null where no tag colours it.</summary>
    public readonly record struct Run(string Text, Color? Colour);

    /// <summary>The text without its colour tags.</summary>
    public static string Strip(string text)
    {
        if (!text.Contains('<'))
            return text;
        var sb = new StringBuilder(text.Length);
        foreach (var run in Parse(text))
            sb.Append(run.Text);
        return sb.ToString();
    }

    /// <summary>The runs of the text in order; tags nest, a stray closing tag is dropped.</summary>
    public static List<Run> Parse(string text)
    {
        var runs = new List<Run>();
        var stack = new Stack<Color>();
        var sb = new StringBuilder();
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                if (string.CompareOrdinal(text, i, CloseTag, 0, CloseTag.Length) == 0)
                {
                    Flush();
                    if (stack.Count > 0)
                        stack.Pop();
                    i += CloseTag.Length;
                    continue;
                }
                if (TryOpen(text, i, out var colour, out int length))
                {
                    Flush();
                    stack.Push(colour);
                    i += length;
                    continue;
                }
            }
            sb.Append(text[i]);
            i++;
        }
        Flush();
        return runs;

        void Flush()
        {
            if (sb.Length == 0)
                return;
            runs.Add(new Run(sb.ToString(), stack.Count > 0 ? stack.Peek() : null));
            sb.Clear();
        }
    }

    private static bool TryOpen(string text, int at, out Color colour, out int length)
    {
        colour = default;
        length = 0;
        if (string.CompareOrdinal(text, at, OpenTag, 0, OpenTag.Length) != 0)
            return false;
        int end = text.IndexOf('>', at + OpenTag.Length);
        if (end < 0)
            return false;
        var value = text.Substring(at + OpenTag.Length, end - at - OpenTag.Length).Trim('"');
        if (!TryColour(value, out colour))
            return false;
        length = end - at + 1;
        return true;
    }

    private static bool TryColour(string value, out Color colour)
    {
        if (value.StartsWith('#'))
            return Color.TryParseHex(value, out colour);
        colour = value.ToLowerInvariant() switch
        {
            "white" => Color.White,
            "black" => Color.Black,
            "red" => new Color(1f, 0.33f, 0.33f),
            "green" => new Color(0.35f, 0.9f, 0.45f),
            "blue" => new Color(0.4f, 0.6f, 1f),
            "yellow" => Color.Yellow,
            "orange" => new Color(1f, 0.65f, 0f),
            "cyan" => new Color(0f, 1f, 1f),
            "magenta" => new Color(1f, 0f, 1f),
            "grey" or "gray" => Color.Gray,
            _ => default,
        };
        return colour != default;
    }
}
