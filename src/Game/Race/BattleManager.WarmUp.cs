using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Navigation;
using CheckpointRush.Game.Assets;

namespace CheckpointRush.Game.Race;

public partial class BattleManager
{
    /// <summary>Effects a race plays; loaded with the race so the first checkpoint or crash reads no file.</summary>
    /// <summary>Path searches in one frame of a race (routes to checkpoints walk their fields and are not counted).</summary>
    public const int SearchesPerFrame = 2;

    private static readonly string[] RaceSounds = [WarningSound, ScoreSound, "crashai.mp3", "crashbuild.wav"];

    /// <summary>
    /// What the legs will need, loaded while the race is built (before its first drawn frame)
    /// instead of on the frame that first needs it: the AI car's and the effects' templates, the
    /// race's sounds and the AI cars' routes to every checkpoint; other
    /// searches are spread over frames.
    /// </summary>
    private void WarmUp()
    {
        AssetMgr.Preload(AIPrefab);
        AssetMgr.Preload(PointTriggerCom.BurstEffect);
        AssetMgr.Preload(PlayerCtrl.ContactEffect);
        foreach (var sound in RaceSounds)
            AssetMgr.Preload(SoundMgr.AudioFolder + sound);
        AICtrl.PrepareRoutes(m_PointArray);
        NavigationSystem.Current.SearchesPerFrame = SearchesPerFrame;
    }
}
