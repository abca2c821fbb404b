/*
 * Checks where a loader runs during an asynchronous load and how its outcome gets back to the
 * store's callers. A small test loader records its thread and can be made to fail, and Finish
 * steps frames until the operation is done, since completion needs frames. The last test takes a
 * real picture through the same path to check its pixel rows.
 */
using CheckpointRush.Engine.Assets;
using CheckpointRush.Engine.Mathematics;
using CheckpointRush.Engine.Rendering;
using RL = Raylib_cs;

namespace CheckpointRush.Engine.Tests.Assets;

/// <summary>Asynchronous loads whose loader builds from bytes alone run that loader on a worker.</summary>
public sealed class OffThreadLoadTests : IDisposable
{
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    private AssetStore Store => _t.Runtime.Assets;

    /// <summary>Reads ".thing" files, remembering the thread it ran on; "boom" in the file makes it throw.</summary>
    private sealed class ThingLoader(bool offThread) : IAssetLoader
    {
        /// <summary>
        /// Starts at a value no managed thread has, so a loader that never ran cannot pass for one
        /// that ran on the main thread.
        /// </summary>
        public int LoadThread = -1;
        public Type AssetType => typeof(Thing);
        public IReadOnlyCollection<string> Extensions => [".thing"];
        public bool LoadsOffMainThread => offThread;

        public object Load(AssetSource source, AssetStore store)
        {
            LoadThread = Environment.CurrentManagedThreadId;
            string text = System.Text.Encoding.UTF8.GetString(source.ReadAllBytes());
            // The exception is how a loader reports bad content; the store turns its message into
            // the result's error.
            return text == "boom" ? throw new AssetLoadException("bad thing") : new Thing(text);
        }
    }

    /// <summary>
    /// As a record, two Things with equal text are equal, so the tests use Assert.Same to prove
    /// that one object is shared.
    /// </summary>
    private sealed record Thing(string Text);

    /// <summary>
    /// Steps frames for up to ten seconds and fails the test on a timeout, then hands the operation
    /// back so the call can wrap LoadAsync.
    /// </summary>
    private AssetLoadOperation<T> Finish<T>(AssetLoadOperation<T> op) where T : class
    {
        Assert.True(_t.Host.StepUntil(() => op.IsDone, TimeSpan.FromSeconds(10)));
        return op;
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_loader_runs_on_a_worker_only_when_it_says_it_can(bool offThread, bool expectMainThread)
    {
        var loader = new ThingLoader(offThread);
        Store.AddLoader(loader);
        _t.WritePackaged("Things/a.thing", "a");
        int main = Environment.CurrentManagedThreadId;

        var op = Finish(Store.LoadAsync<Thing>("Things/a.thing"));

        Assert.Equal("a", op.Result.Asset!.Text);
        Assert.Equal(expectMainThread, loader.LoadThread == main);
        Assert.Same(op.Result.Asset, Store.Load<Thing>("Things/a.thing").Asset);
    }

    [Fact]
    public void A_worker_failure_is_reported_on_the_main_thread_and_nothing_is_cached()
    {
        Store.AddLoader(new ThingLoader(offThread: true));
        _t.WritePackaged("Things/bad.thing", "boom");
        var failures = new List<AssetFailure>();
        Store.LoadFailed += failures.Add;

        var op = Finish(Store.LoadAsync<Thing>("Things/bad.thing"));

        Assert.Null(op.Result.Asset);
        Assert.Contains("bad thing", op.Result.Error);
        // Checked before the synchronous load at the end, which fails in its own right. That load
        // gives no asset either, so the failed attempt left nothing usable in the cache.
        Assert.Equal("Things/bad.thing", Assert.Single(failures).Key);
        Assert.Contains(_t.Errors, e => e.Contains("bad thing"));
        Assert.Null(Store.Load<Thing>("Things/bad.thing").Asset);
    }

    /// <summary>
    /// No frame is stepped between the two calls, so the operation is still pending when the
    /// synchronous load builds and caches its Thing. The operation must then hand out that cached
    /// object, even if the worker has built another from the same bytes.
    /// </summary>
    [Fact]
    public void A_load_on_the_frame_before_the_worker_is_done_keeps_one_object()
    {
        Store.AddLoader(new ThingLoader(offThread: true));
        _t.WritePackaged("Things/a.thing", "a");

        var op = Store.LoadAsync<Thing>("Things/a.thing");
        var now = Store.Load<Thing>("Things/a.thing").Asset;
        Finish(op);

        Assert.Same(now, op.Result.Asset);
    }

    [Fact]
    public void A_picture_decoded_on_a_worker_has_its_rows_bottom_first()
    {
        // Two rows: red on top, blue below; texel row 0 is the bottom one.
        var image = RL.Raylib.GenImageColor(3, 2, new RL.Color(0, 0, 255, 255));
        // Paints the top image row red over the blue fill. Image row 0 becomes texel row 2 - 1 - 0
        // = 1, hence red at (0, 1) and blue at (2, 0) below.
        RL.Raylib.ImageDrawRectangle(ref image, 0, 0, 3, 1, new RL.Color(255, 0, 0, 255));
        string path = Path.Combine(_t.Packaged, "Textures", "two.png");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        Assert.True(RL.Raylib.ExportImage(image, path));
        // The image lives in native memory that the garbage collector does not free, and the
        // exported file no longer needs it.
        RL.Raylib.UnloadImage(image);

        var op = Finish(Store.LoadAsync<Texture2D>("Textures/two.png"));

        var texture = op.Result.Asset!;
        Assert.Equal((3, 2), (texture.Width, texture.Height));
        Assert.Equal(Color.FromBytes(0, 0, 255, 255), texture.GetPixel(2, 0));
        Assert.Equal(Color.FromBytes(255, 0, 0, 255), texture.GetPixel(0, 1));
        Assert.Equal("two", texture.Name);
    }
}
