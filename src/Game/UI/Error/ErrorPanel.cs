using System.Globalization;
using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Logging;
using CheckpointRush.Engine.Platform;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Engine.Templates;
using CheckpointRush.Engine.Timing;
using CheckpointRush.Engine.UI;
using CheckpointRush.Game.Frame.Boot;
using CheckpointRush.Game.Sdk.Screens;
using CheckpointRush.Game.UI.Style;

namespace CheckpointRush.Game.UI.Error;

/// <summary>
/// The game's own screen for content it cannot load: what failed, the file and the line, in
/// the display language, with "Back to menu" while the menu can still load and "Quit" always
/// (exit code 2). It is built in code over everything else, so it needs no panel template,
/// sprite or table of its own: it still shows when those are what broke.
/// </summary>
public sealed class ErrorPanel : Behaviour
{
    public const string ObjectName = "ErrorPanel";

    /// <summary>Above every panel, toast and advert.</summary>
    public const int SortingOrder = 32000;

    /// <summary>The exit code of quitting from this panel.</summary>
    public const int QuitExitCode = 2;

    private static ErrorPanel? _current;
    private static bool _probing;

    private Button _back = null!;
    private Text _more = null!;
    private int _further;
    private bool _menuRuledOut;
    private readonly HashSet<string> _files = new(StringComparer.Ordinal);

    /// <summary>The panel on screen, if any.</summary>
    public static ErrorPanel? Current => _current is { IsDestroyed: false } p ? p : null;

    /// <summary>The fault the panel shows (the first one reported while it is up).</summary>
    public ContentFault Fault { get; private set; } = null!;

    /// <summary>Whether "Back to menu" is offered.</summary>
    public bool OffersMenu => _back.GameObject.ActiveSelf;

    /// <summary>Shows the panel for <paramref name="fault"/>; while it is up, later faults only count (and may take the way back away).</summary>
    public static ErrorPanel? Report(ContentFault fault)
    {
        if (!EngineRuntime.HasCurrent || _probing)
            return null;
        if (Current is { } shown)
        {
            shown.AddFurther(fault);
            return shown;
        }
        Log.Error($"Error panel: {fault.File}{(fault.Line is { } l ? $" line {l}" : "")}: {fault.Detail}");
        var root = UiParts.Overlay(ObjectName, SortingOrder);
        var panel = root.AddComponent<ErrorPanel>();
        panel.Build(fault);
        _current = panel;
        Engine.Core.StaticResets.Register(static () => _current = null);
        // Whatever stands behind stops: nothing of a half-loaded race should run on.
        Time.TimeScale = 0f;
        return panel;
    }

    /// <summary>
    /// Whether the menu can be reached after <paramref name="fault"/>: its scene, and all it
    /// holds, still loads, and the fault did not happen in the menu itself.
    /// </summary>
    private static bool MenuCanLoad(ContentFault fault)
    {
        if (RulesOutMenu(fault))
            return false;
        // Anything but another scene failing while the menu is up is the menu's own fault.
        if (!IsOtherScene(fault) && EngineRuntime.Current.Scenes.ActiveScene.Name == MainCtrl.SceneName)
            return false;
        // Trying the menu's scene may meet the same broken file again; that is not a new fault.
        _probing = true;
        try
        {
            return EngineRuntime.Current.Assets.Load<Template>(MenuSceneKey).Succeeded;
        }
        finally
        {
            _probing = false;
        }
    }

    private static bool RulesOutMenu(ContentFault fault) =>
        fault.IsTable || fault.Scene == MainCtrl.SceneName || fault.File == MenuSceneKey;

    private static bool IsOtherScene(ContentFault fault) =>
        fault.Scene is not null || (fault.File.StartsWith("Scenes/", StringComparison.Ordinal) && fault.File != MenuSceneKey);

    private static string MenuSceneKey => $"Scenes/{MainCtrl.SceneName}.scene";

    private void AddFurther(ContentFault fault)
    {
        // The same file seen again through what contains it (a scene of a broken image) is no news.
        if (_files.Add(fault.File))
        {
            _further++;
            _more.Value = $"+{_further.ToString(CultureInfo.InvariantCulture)}";
        }
        _menuRuledOut |= RulesOutMenu(fault);
        // A broken image inside a race scene comes first, the scene that holds it next: the scene decides.
        bool can = !_menuRuledOut && MenuCanLoad(fault);
        if (!can || IsOtherScene(fault))
            _back.GameObject.SetActive(can);
    }

    private void Build(ContentFault fault)
    {
        Fault = fault;
        _files.Add(fault.File);
        _menuRuledOut = RulesOutMenu(fault);
        var t = Transform;
        var center = new Vector2(0.5f, 0.5f);
        // Takes every press, so nothing behind it can be used.
        var dim = UiParts.Image(t, "Dim", new Engine.Mathematics.Color(0.05f, 0.08f, 0.2f, 0.92f), Vector2.Zero, Vector2.Zero, Vector2.Zero, hits: true);
        UiParts.Stretch(dim.RectTransform!);

        var card = UiParts.Image(t, "Card", UIPalette.Card, center, new Vector2(0, 40), new Vector2(940, 1180)).Transform;
        UiParts.Image(card, "Band", UIPalette.Danger, new Vector2(0.5f, 1f), new Vector2(0, -90), new Vector2(940, 180));
        UiParts.Text(card, "Title", ErrorTexts.Get(ErrorTexts.Title), 54, UIPalette.White, TextAnchor.MiddleCenter,
            new Vector2(0.5f, 1f), new Vector2(0, -90), new Vector2(860, 150));

        string where = $"{ErrorTexts.Get(ErrorTexts.File)}: {fault.File}";
        if (fault.Line is { } line)
            where += $"\n{ErrorTexts.Get(ErrorTexts.Line)}: {line.ToString(CultureInfo.InvariantCulture)}";
        UiParts.Text(card, "Where", where, 40, UIPalette.Ink, TextAnchor.UpperLeft,
            new Vector2(0.5f, 1f), new Vector2(0, -300), new Vector2(840, 130));
        UiParts.Text(card, "Detail", fault.Detail, 32, UIPalette.InkSoft, TextAnchor.UpperLeft,
            new Vector2(0.5f, 1f), new Vector2(0, -520), new Vector2(840, 300));
        UiParts.Text(card, "Hint", ErrorTexts.Get(ErrorTexts.Hint), 34, UIPalette.Ink, TextAnchor.UpperLeft,
            new Vector2(0.5f, 1f), new Vector2(0, -740), new Vector2(840, 120));
        _more = UiParts.Text(card, "More", "", 30, UIPalette.Muted, TextAnchor.MiddleRight,
            new Vector2(1f, 1f), new Vector2(-150, -220), new Vector2(200, 50));

        _back = MakeButton(card, "BtnBack", ErrorTexts.Get(ErrorTexts.BackToMenu), UIPalette.Secondary, new Vector2(-215, 110), BackToMenu);
        MakeButton(card, "BtnQuit", ErrorTexts.Get(ErrorTexts.Quit), UIPalette.Danger, new Vector2(215, 110), Quit);
        if (!MenuCanLoad(fault))
            _back.GameObject.SetActive(false);
    }

    private static Button MakeButton(Transform card, string name, string label, Engine.Mathematics.Color color, Vector2 position, Action onClick)
    {
        var face = UiParts.Image(card, name, color, new Vector2(0.5f, 0f), position, new Vector2(400, 150), hits: true);
        var button = face.GameObject.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        UiParts.Text(face.Transform, "Label", label, 48, UIPalette.White, TextAnchor.MiddleCenter,
            new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(380, 140));
        return button;
    }

    /// <summary>Leaves the panel for the main scene; every panel of the broken screen goes with it.</summary>
    public void BackToMenu()
    {
        Log.Info("Error panel: back to the menu");
        _current = null;
        GameObject.Destroy(GameObject);
        Time.TimeScale = 1f;
        if (GameObject.FindObjectOfType<UIMgr>() is not null)
            UIMgr.CloseAllUIPanel();
        SceneManager.LoadScene(MainCtrl.SceneName);
    }

    public void Quit()
    {
        Log.Info("Error panel: quit");
        Application.Quit(QuitExitCode);
    }

    protected override void OnDestroy()
    {
        if (_current == this)
            _current = null;
    }
}
