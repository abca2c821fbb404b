/*
 * Parses each --key text with KeyNames.TryParsePress and adds the press to the window's options,
 * stopping with an error message at the first bad text; presses added before it stay in the list.
 */
using CheckpointRush.Engine.Hosts;

namespace CheckpointRush.Desktop;

/// <summary>Scripted key presses from the command line: "--key 4:Enter", "--key 9.5:Alt+Enter", "--key 12:PadStart".</summary>
internal static class KeyArgs
{
    public static bool TryAdd(DesktopOptions window, IEnumerable<string> presses, out string error)
    {
        foreach (var text in presses)
        {
            if (!KeyNames.TryParsePress(text, out var press))
            {
                error = $"--key expects SECONDS:NAME (a key such as Enter, Esc, Up, P, F11, a chord such as Alt+Enter, or a pad button such as PadA, PadStart), not '{text}'.";
                return false;
            }
            window.KeyPresses.Add(press);
        }
        error = "";
        return true;
    }
}
