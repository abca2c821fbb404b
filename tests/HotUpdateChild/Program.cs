using CheckpointRush.Engine.Hosts;
using CheckpointRush.Game.Assets;

// A game process that only runs the hot update, for tests that kill it part way:
// HotUpdateChild PACKAGED_DIR WRITABLE_DIR DOWNLOAD_BASE. Exit 0 once the update completed.

if (args.Length != 3)
{
    Console.Error.WriteLine("usage: HotUpdateChild PACKAGED_DIR WRITABLE_DIR DOWNLOAD_BASE");
    return 2;
}
using var host = HeadlessHost.Create(new HostOptions
{
    PackagedDataPath = args[0],
    PersistentDataPath = args[1],
    LogToFile = false,
    LogToConsole = false,
});
var mgr = DownloadMgr.Instance;
mgr.SetDownLoadInfo("Android", args[2]);
bool done = false;
mgr.InitStreamingAssets(() => done = true, _ => { }, () => { }, _ => { }, () => { });
var until = DateTime.UtcNow.AddSeconds(60);
while (!done && DateTime.UtcNow < until)
{
    host.Step();
    Thread.Sleep(1);
}
Console.WriteLine(done ? "complete" : "timed out");
return done ? 0 : 3;
