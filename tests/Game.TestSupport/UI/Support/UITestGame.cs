using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Hosts;
using CheckpointRush.Engine.Logging;
using CheckpointRush.Engine.Templates;
using CheckpointRush.Game.Tests.TestSupport;
using CheckpointRush.Game.UI;

namespace CheckpointRush.Game.Tests.UI.Support;

/// <summary>
/// A headless game with the shipped content, the UI canvas root made from its prefab, and
/// probe panels written where the hot update puts files (the writable folder is searched first).
/// </summary>
internal sealed class UITestGame : IDisposable
{
    private readonly List<string> _log = new();

    public UITestGame(params (string Name, bool Animated)[] panels)
    {
        Game = new GameTestHost();
        foreach (var (name, animated) in panels)
        {
            var path = Path.Combine(Game.WritablePath, "UIPanel", name + ".prefab");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, animated ? ProbeTemplates.Animated(name) : ProbeTemplates.Plain(name));
        }
        ProbePanel.Journal.Clear();
        ProbePanel.Created = 0;
        Log.Logged += Capture;
        var root = Host.Assets.Load<Template>(UIMgr.RootPrefab);
        Root = GameObject.Instantiate(root.Asset ?? throw new InvalidOperationException(root.Error));
        Host.Step();
    }

    public GameTestHost Game { get; }

    public HeadlessHost Host => Game.Host;

    public GameObject Root { get; }

    public UIMgr Mgr => UIMgr.Instance;

    /// <summary>Log lines written since the game started.</summary>
    public IReadOnlyList<string> LogLines => _log;

    /// <summary>Shows a panel as the game's openers do: ShowUI, then Show with the argument.</summary>
    public ProbePanel Open(string name, object? argument = null)
    {
        var panel = (ProbePanel)UIMgr.ShowUI(name)!;
        panel.Show(argument);
        return panel;
    }

    /// <summary>The journal from <paramref name="mark"/> on.</summary>
    public static List<string> JournalSince(int mark) => ProbePanel.Journal.Skip(mark).ToList();

    private void Capture(LogEntry e) => _log.Add(e.Message);

    public void Dispose()
    {
        Log.Logged -= Capture;
        Game.Dispose();
    }
}
