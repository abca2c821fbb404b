using CheckpointRush.Engine.Routines;
using CheckpointRush.Game.Net;

namespace CheckpointRush.Game.Assets.Download;

/// <summary>The hot update as one step a boot routine can wait on: the platform folder "Android" on the configured download server.</summary>
public static class HotUpdate
{
    public const string PlatformFolder = "Android";

    /// <summary>Starts the update; the returned wait ends when it has completed.</summary>
    public static CustomYieldInstruction Run()
    {
        bool done = false;
        var mgr = DownloadMgr.Instance;
        mgr.SetDownLoadInfo(PlatformFolder, GameNetWorkHttp.Instance.DownLoadURL);
        mgr.InitStreamingAssets(() => done = true, static _ => { }, static () => { }, static _ => { }, static () => { });
        return new WaitUntil(() => done);
    }
}
