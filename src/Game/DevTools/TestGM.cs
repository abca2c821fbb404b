/*
 * Builds two groups of debug controls in OnStart and wires each to a small static handler.
 * Handlers look up their target when pressed and hold no reference to it, so they work across
 * scene changes and do nothing to an object that is absent. The tuning setters write twice: to the
 * live car or camera, for effect now, and to PlayerModel, from which a new car and camera are set
 * up.
 */
using System.Numerics;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Platform;
using CheckpointRush.Engine.Rendering;
using CheckpointRush.Game.Data;
using CheckpointRush.Game.Frame;
using CheckpointRush.Game.Race;
using CheckpointRush.Game.Sdk;
using CheckpointRush.Game.UI;
using CheckpointRush.Game.UI.Battle;

namespace CheckpointRush.Game.DevTools;

/// <summary>
/// This game's GM controls: car and camera tuning (on the live car when there is one, and in
/// the player model, which the next race's car takes), the log viewer, the statistics overlay,
/// bloom, the frame-rate cap, the race HUD's video buttons, the main UI layer and the ad-free state.
/// </summary>
public sealed class TestGM : BaseGM
{
    public RectTransform m_OtherGroup = null!;
    public RectTransform m_RenderGroup = null!;

    protected override void OnStart()
    {
        m_OtherGroup = CreateGroup();
        m_RenderGroup = CreateGroup();

        // The two top-level buttons, "Other" and "Picture", each show their group; the controls
        // below are created inside one group or the other.
        CreateButton("其他类", () => ShowGroup(m_OtherGroup));
        CreateButton("画面类", () => ShowGroup(m_RenderGroup));

        var other = m_OtherGroup;
        // The numbers are literals, not read from PlayerModel, so they may differ from the values
        // in force.
        CreateInputButton("设置最大速度", 28f, SetMaxSpeed, other);
        CreateInputButton("设置加速度", 48f, SetForce, other);
        CreateInputButton("设置刚体阻力", 1.2f, SetDrag, other);
        CreateInputButton("设置碰撞相机晃系数", 0.06f, SetCrashFactor, other);
        CreateInputButton("设置主角大小", 0.8f, SetScale, other);
        CreateInputButton("设置相机高度", 80f, SetCameraHeight, other);
        CreateGeneralButton("开关日志", ToggleLogViewer, other);
        // One-way: it passes true, and no control here sets it back.
        CreateGeneralButton("关闭广告", () => UserModel.Instance.RemoveAD(true), other);
        CreateGeneralButton("开关后处理", ToggleBloom, other);
        CreateGeneralButton("关闭按钮", HideHudAdButtons, other);
        CreateGeneralButton("关闭UI", ToggleMainLayer, other);

        var render = m_RenderGroup;
        CreateGeneralButton("开关日志", ToggleLogViewer, render);
        var stats = Stats;
        // The label is "toggle" plus the overlay's name, or "toggle" alone when the engine has no
        // overlay; ToggleStats looks the overlay up again on each press.
        CreateGeneralButton("开关" + (stats?.OverlayName ?? ""), ToggleStats, render);
        CreateInputButton("设置FPS", -1, SetFPS, render);
    }

    public static void ShowBAd() => SDKMgr.ShowBannerAd();

    /// <summary>The engine's frame-rate cap; −1 leaves it to the platform.</summary>
    public static void SetFPS(int fps) => Application.TargetFrameRate = fps;

    private static IOverlay? Stats => EngineRuntime.Current.FindSystem<IOverlay>();

    /// <summary>
    /// Searches the scene on every access and is null when no car exists; the setters then change
    /// only the player model.
    /// </summary>
    private static PlayerCtrl? Car => GameObject.FindObjectOfType<PlayerCtrl>();

    private static void SetMaxSpeed(float value)
    {
        if (Car is { } car)
            car.m_MaxSpeed = value;
        PlayerModel.Instance.MaxSpeed = value;
    }

    private static void SetForce(float value)
    {
        if (Car is { } car)
            car.m_Force = value;
        PlayerModel.Instance.AddSpeed = value;
    }

    private static void SetDrag(float value)
    {
        // Unlike the other car values, drag lives on the rigidbody, not on PlayerCtrl.
        if (Car is { } car)
            car.m_Rigidbody.Drag = value;
        PlayerModel.Instance.RigDrag = value;
    }

    private static void SetCrashFactor(float value)
    {
        if (Car is { } car)
            car.m_CrashFactor = value;
        PlayerModel.Instance.CameraF = value;
    }

    private static void SetScale(float value)
    {
        if (Car is { } car)
            car.Transform.LocalScale = Vector3.One * value;
        PlayerModel.Instance.Scale = value;
    }

    private static void SetCameraHeight(float value)
    {
        // The static Instance may still refer to a destroyed camera, hence the IsAlive check. The
        // whole offset is replaced, with X and Z at zero, as SandboxRace sets it.
        if (CameraFollow.Instance is { } camera && IsAlive(camera))
            camera.m_Offset = new Vector3(0, value, 0);
        PlayerModel.Instance.CameraH = value;
    }

    /// <summary>A viewer on screen goes (its object off); otherwise it comes back with its list open.</summary>
    private static void ToggleLogViewer()
    {
        if (Global.Instance?.m_LogViewer is not { } viewer || !IsAlive(viewer))
            return;
        var list = viewer.GetComponent<Engine.Logging.LogViewer>();
        // An active viewer with its list closed counts as off screen, so the press opens the list
        // instead of switching the object off. Without a LogViewer component the active flag alone
        // decides.
        bool onScreen = viewer.ActiveSelf && (list is null || list.Shown);
        viewer.SetActive(!onScreen);
        if (!onScreen && list is not null)
            list.Shown = true;
    }

    private static void ToggleBloom()
    {
        // Inactive objects are searched too, so bloom can be switched while its object is off;
        // only Enabled flips.
        if (GameObject.FindObjectOfType<BloomEffect>(includeInactive: true) is { } bloom)
            bloom.Enabled = !bloom.Enabled;
    }

    private static void HideHudAdButtons()
    {
        if (GameObject.FindObjectOfType<BattlePanel>() is not { } hud)
            return;
        // Only hides: a second press does not bring the buttons back.
        hud.btnAdSpeed?.GameObject.SetActive(false);
        hud.btnAdTime?.GameObject.SetActive(false);
    }

    private static void ToggleMainLayer()
    {
        if (GameObject.FindObjectOfType<UIMgr>() is { } ui)
            ui.m_UI0.GameObject.SetActive(!ui.m_UI0.GameObject.ActiveSelf);
    }

    private static void ToggleStats()
    {
        if (Stats is { } stats)
            stats.Visible = !stats.Visible;
    }
}
