using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Logging;
using CheckpointRush.Engine.Navigation;
using CheckpointRush.Game.Assets;
using CheckpointRush.Game.UI;

namespace CheckpointRush.Game.Race;

public partial class BattleManager
{
    /// <summary>Path searches in one frame of a race (routes to checkpoints walk their fields and are not counted).</summary>
    public const int SearchesPerFrame = 2;

    /// <summary>
    /// What a race may allocate before the collector runs again (headless, the busiest track
    /// allocates about 6 MB a minute, mostly the crash sparks and each leg's AI cars).
    /// </summary>
    public const long QuietAllowance = 64L << 20;

    /// <summary>Effects a race plays; loaded with the race so the first checkpoint or crash reads no file.</summary>
    private static readonly string[] RaceSounds = [WarningSound, ScoreSound, "crashai.mp3", "crashbuild.wav"];

    /// <summary>Panels the race's end opens; their templates and pictures are read with the race, not on its last frame.</summary>
    private static readonly string[] EndPanels = [OverPanelName, RevivePanelName];

    /// <summary>
    /// What the legs will need, loaded while the race is built (before its first drawn frame)
    /// instead of on the frame that first needs it: the AI car's and the effects' templates, the
    /// race's sounds, the end panels and the AI cars' routes to every checkpoint; other
    /// searches are spread over frames. Last, a stretch without collections
    /// (<see cref="QuietHeap"/>): its full collection clears what loading left behind and makes
    /// what it keeps old, and the race's own garbage waits until it is over.
    /// </summary>
    private void WarmUp()
    {
        AssetMgr.Preload(AIPrefab);
        AssetMgr.Preload(PointTriggerCom.BurstEffect);
        AssetMgr.Preload(PlayerCtrl.ContactEffect);
        foreach (var sound in RaceSounds)
            AssetMgr.Preload(SoundMgr.AudioFolder + sound);
        // A race without the game's canvas (tools, most tests) opens no panel.
        if (GameObject.FindObjectOfType<UIMgr>() is not null)
            foreach (var panel in EndPanels)
                UIMgr.Instance.Prepare(panel);
        AICtrl.PrepareRoutes(m_PointArray);
        NavigationSystem.Current.SearchesPerFrame = SearchesPerFrame;
        if (!QuietHeap.Begin(QuietAllowance))
            Log.Info($"BattleManager: no stretch without collections here ({QuietAllowance >> 20} MB is too much for the runtime); collected once");
    }
}
