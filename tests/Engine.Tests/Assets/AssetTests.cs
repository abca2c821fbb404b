/*
 * Exercises the runtime's asset store: which source answers for a key, which keys it refuses, how
 * failures are reported, and how asynchronous loads and the cache behave. A test writes its files
 * through the TestHost in _t and then asks Store for them by key. Synchronous loads answer within
 * the call, while asynchronous ones finish as frames are stepped, so those tests must call Step or
 * StepUntil before they read a result. xUnit builds a new instance of the class for each case, so
 * a case starts with its own host, store and load count.
 */
using System.Collections;
using CheckpointRush.Engine.Assets;
using CheckpointRush.Engine.Core;
using CheckpointRush.Engine.Templates;
using CheckpointRush.Engine.Timing;

namespace CheckpointRush.Engine.Tests.Assets;

public sealed class AssetTests : IDisposable
{
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    private AssetStore Store => _t.Runtime.Assets;

    /// <summary>
    /// Fails the test with the store's own error when the load does not succeed, so callers can
    /// compare plain text and still see why a load went wrong.
    /// </summary>
    private string Text(string key)
    {
        var r = Store.Load<TextAsset>(key);
        Assert.True(r.Succeeded, r.Error);
        return r.Asset!.Text;
    }

    /// <summary>
    /// The rows differ in which sources hold the key. With all three present the writable copy
    /// wins; without it the mounted archive wins; the packaged copy answers when it stands alone.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, "writable")]
    [InlineData(true, true, false, "archive")]
    [InlineData(true, false, true, "writable")]
    [InlineData(true, false, false, "packaged")]
    [InlineData(false, true, false, "archive")]
    [InlineData(false, false, true, "writable")]
    public void The_writable_folder_comes_before_a_mounted_archive_which_comes_before_the_packaged_folder(
        bool packaged, bool archive, bool writable, string expected)
    {
        if (packaged) _t.WritePackaged("Text/a.txt", "packaged");
        if (writable) _t.WritePersistent("Text/a.txt", "writable");
        // The archive is built and opened in every case but mounted only when the row asks for it.
        // In the packaged-only row it still holds the key with the text "unused", so an opened but
        // unmounted archive must not be searched.
        using var mount = ArchiveMount.Open(_t.WriteZip("scene.bytes", ("Text/a.txt", archive ? "archive" : "unused"), ("Other/b.txt", "b")));
        if (archive) Store.Mount(mount);
        Assert.Equal(expected, Text("Text/a.txt"));
    }

    [Fact]
    public void Unmounting_an_archive_uncovers_the_packaged_file_and_the_newest_mount_wins()
    {
        _t.WritePackaged("Text/a.txt", "packaged");
        var older = ArchiveMount.Open(_t.WriteZip("older.bytes", ("Text/a.txt", "older")));
        var newer = ArchiveMount.Open(_t.WriteZip("newer.bytes", ("Text/a.txt", "newer")));
        Store.Mount(older);
        Store.Mount(newer);
        Assert.Equal("newer", Text("Text/a.txt"));
        // Disposing a mount is all it takes to remove it from the store's search, and the next
        // load must not answer from a cached copy of the removed archive's text: "newer" gives way
        // to "older", then to "packaged".
        newer.Dispose();
        Assert.Equal("older", Text("Text/a.txt"));
        older.Dispose();
        Assert.False(older.IsMounted);
        Assert.Equal("packaged", Text("Text/a.txt"));
    }

    [Theory]
    [InlineData("../secret.txt")]
    [InlineData("Text/../../secret.txt")]
    [InlineData("{root}/secret.txt")] // an absolute path to a file that exists
    [InlineData("./Text/a.txt")]
    [InlineData("Text//a.txt")]
    [InlineData("Text\\a.txt")]
    [InlineData("")]
    [InlineData("   ")]
    public void An_unsafe_key_fails_cleanly(string key)
    {
        // Something to find if the key were allowed to climb out of the data folder.
        File.WriteAllText(Path.Combine(_t.Root, "secret.txt"), "secret");
        _t.WritePackaged("Text/a.txt", "fine");
        // Attribute arguments must be constants, so the host's root folder is put into the key
        // here, at run time.
        key = key.Replace("{root}", _t.Root);

        // A refused key comes back as a result with an error, not as an exception, and Exists and
        // Locate must agree with Load that there is nothing there.
        var r = Store.Load<TextAsset>(key);
        Assert.Null(r.Asset);
        Assert.False(string.IsNullOrEmpty(r.Error));
        Assert.False(Store.Exists(key));
        Assert.Null(Store.Locate(key));

        // The asynchronous path keeps its usual contract for a refused key: the operation is still
        // pending when the call returns.
        var op = Store.LoadAsync<TextAsset>(key);
        Assert.False(op.IsDone);
        _t.Step(); // nothing to read: the refusal arrives with the next frame
        Assert.True(op.IsDone);
        Assert.Null(op.Result.Asset);
        Assert.NotNull(op.Result.Error);
    }

    /// <summary>
    /// The first two rows name keys with no file. In the third the file exists, but no loader turns
    /// '.txt' into a Template, so the error speaks of the extension and type instead of a missing
    /// asset.
    /// </summary>
    [Theory]
    [InlineData("Text/none.txt", typeof(TextAsset), "no asset at 'Text/none.txt'")]
    [InlineData("Prefabs/none.prefab", typeof(Template), "no asset at 'Prefabs/none.prefab'")]
    [InlineData("Text/a.txt", typeof(Template), "no loader reads '.txt' files as Template")]
    public void A_missing_or_unreadable_key_gives_a_result_with_an_error(string key, Type type, string error)
    {
        _t.WritePackaged("Text/a.txt", "text");
        var r = Store.Load(key, type);
        Assert.Null(r.Asset);
        Assert.False(r.Succeeded);
        Assert.Contains(error, r.Error);
    }

    [Fact]
    public void An_async_load_completes_on_a_later_frame_on_the_main_thread()
    {
        _t.WritePackaged("Text/a.txt", "async text");
        int mainThread = Environment.CurrentManagedThreadId;
        int requested = Time.FrameCount;
        // Neither value can come from a real completion, so a callback that never ran fails the
        // checks below.
        int completedFrame = -1, completedThread = -1;

        var op = Store.LoadAsync<TextAsset>("Text/a.txt");
        // The frame and the thread are taken inside the callback, because by the time StepUntil
        // returns they could no longer be told from the test's own.
        op.Completed += _ => (completedFrame, completedThread) = (Time.FrameCount, Environment.CurrentManagedThreadId);
        Thread.Sleep(50); // the worker has long read the file: completion still waits for a frame
        Assert.False(op.IsDone);

        Assert.True(_t.Host.StepUntil(() => op.IsDone, TimeSpan.FromSeconds(10)));
        Assert.True(completedFrame > requested);
        Assert.Equal(mainThread, completedThread);
        Assert.Equal("async text", op.Result.Asset!.Text);
        Assert.Same(op.Result.Asset, Store.Load<TextAsset>("Text/a.txt").Asset); // and it is cached
    }

    /// <summary>
    /// With ThrowHookExceptions off, the callback's exception is logged as one error; with it on,
    /// the exception leaves Step once and is not logged. Either way the second load must still
    /// complete.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_failing_completion_callback_does_not_strand_the_other_loads(bool throwHookExceptions)
    {
        _t.WritePackaged("Text/a.txt", "a");
        _t.WritePackaged("Text/b.txt", "b");
        _t.Runtime.ThrowHookExceptions = throwHookExceptions;
        var first = Store.LoadAsync<TextAsset>("Text/a.txt");
        first.Completed += _ => throw new ApplicationException("panel blew up");
        var second = Store.LoadAsync<TextAsset>("Text/b.txt");
        var surfaced = new List<Exception>();

        var deadline = DateTime.UtcNow.AddSeconds(10);
        // The loop is written out because Step itself may throw here: the exception is collected
        // and stepping goes on until both loads are done or ten seconds have passed.
        while (!(first.IsDone && second.IsDone) && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(1);
            try { _t.Step(); }
            catch (ApplicationException e) { surfaced.Add(e); }
        }

        Assert.Equal("b", second.Result.Asset?.Text);
        Assert.Equal(throwHookExceptions ? 1 : 0, surfaced.Count);
        Assert.Equal(throwHookExceptions ? 0 : 1, _t.Errors.Count(e => e.Contains("panel blew up")));
    }

    [Fact]
    public void A_routine_can_wait_for_an_async_load()
    {
        _t.WritePackaged("Prefabs/Thing.prefab", """{ "name": "Thing" }""");
        // The component serves as the owner that StartCoroutine needs; the routine itself is the
        // local iterator below.
        var owner = new GameObject("owner").AddComponent<Recorder>();
        GameObject? made = null;
        owner.StartCoroutine(LoadAndMake());
        Assert.True(_t.Host.StepUntil(() => made is not null, TimeSpan.FromSeconds(10)));
        Assert.Equal("Thing", made!.Name);

        IEnumerator LoadAndMake()
        {
            var op = Store.LoadAsync<Template>("Prefabs/Thing.prefab");
            // Yielding the operation suspends the routine until the load is done, so Result can be
            // read on the next line.
            yield return op;
            made = GameObject.Instantiate(op.Result.Asset!);
        }
    }

    /// <summary>
    /// The running total above start goes: 1 for the text file, still 1 after a cached load and a
    /// missing key, 3 once the outer prefab has pulled in the inner one, 4 after the cache is
    /// cleared, and 5 for the asynchronous load, whose result the last synchronous load takes from
    /// the cache.
    /// </summary>
    [Fact]
    public void LoadCount_counts_reads_not_cached_loads()
    {
        _t.WritePackaged("Text/a.txt", "a");
        _t.WritePackaged("Prefabs/Inner.prefab", """{ "name": "Inner" }""");
        _t.WritePackaged("Prefabs/Outer.prefab", """{ "name": "Outer", "children": [ { "prefab": "Prefabs/Inner.prefab" } ] }""");
        int start = Store.LoadCount;

        Text("Text/a.txt");
        Text("Text/a.txt");
        Assert.Equal(start + 1, Store.LoadCount);

        Store.Load<TextAsset>("Text/none.txt");
        Assert.Equal(start + 1, Store.LoadCount);

        Store.Load<Template>("Prefabs/Outer.prefab"); // reads the inner prefab as well
        Store.Load<Template>("Prefabs/Inner.prefab");
        Assert.Equal(start + 3, Store.LoadCount);

        // Clearing drops the prefabs as well as the text, which is why the asynchronous load of
        // the inner prefab below counts as a new read.
        Store.ClearCache();
        Text("Text/a.txt");
        Assert.Equal(start + 4, Store.LoadCount);

        var op = Store.LoadAsync<Template>("Prefabs/Inner.prefab");
        Assert.True(_t.Host.StepUntil(() => op.IsDone, TimeSpan.FromSeconds(10)));
        Store.Load<Template>("Prefabs/Inner.prefab");
        Assert.Equal(start + 5, Store.LoadCount);
    }
}
