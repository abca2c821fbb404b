/*
 * Checks that preferences and the log keep working when the disk is full, read-only or holds
 * something unusable. The usual path is to dispose the host, change the disk through DiskFaults,
 * restart and then read values back through PlayerPrefs. A value read after a restart shows what
 * was really stored, while one read before it may come from memory. TestHost owns the folder, and
 * the list of notices records each WriteFailed event.
 */
using CheckpointRush.Engine.Logging;
using CheckpointRush.Engine.Prefs;

namespace CheckpointRush.Engine.Tests;

/// <summary>The preference store on a disk that refuses it: the game goes on, nothing is lost that the disk would take.</summary>
public sealed class StoreFaultTests : IDisposable
{
    private readonly TestHost _t = new();
    private readonly DiskFaults _faults = new();
    private readonly List<string> _notices = new();

    /// <summary>
    /// The event is static, so Dispose has to remove this handler or it would go on collecting
    /// notices from later tests.
    /// </summary>
    public StoreFaultTests() => PlayerPrefs.WriteFailed += _notices.Add;

    public void Dispose()
    {
        PlayerPrefs.WriteFailed -= _notices.Add;
        // The host goes before the faults, in the same order the tests use: nothing should be
        // running on the folder while the disk beneath it changes.
        _t.Host.Dispose();
        _faults.Dispose();
        _t.Dispose();
    }

    private string DbPath => Path.Combine(_t.Persistent, PlayerPrefs.FileName);

    /// <summary>
    /// Counts matches instead of only finding one, since several tests require that a fault is
    /// reported exactly once.
    /// </summary>
    private int ErrorsAbout(string words) => _t.Errors.Count(e => e.Contains(words));

    [Theory]
    [InlineData("read-only")]
    [InlineData("full")]
    public void Writes_the_disk_refuses_stay_in_memory_and_are_saved_once_it_takes_them(string fault)
    {
        // The small disk has to be in place before the first value is stored, so that the store
        // lives on it from the start.
        if (fault == "full")
        {
            _t.Host.Dispose();
            _faults.MountSmall(_t.Persistent, 1024);
            _t.Restart();
        }
        PlayerPrefs.SetInt("s_Level", 3);
        _t.Host.Dispose();
        // The file is frozen while the host is down, so the next start finds it read-only. The
        // full disk is filled only after the restart, when the store is already open.
        if (fault == "read-only")
            _faults.Freeze(DbPath);
        _t.Restart();
        if (fault == "full")
            DiskFaults.Fill(_t.Persistent);

        // With no pause, each of the 37 long values may try the disk again. There must still be
        // only one notice and one logged error.
        PlayerPrefs.Store.RetrySeconds = 0;
        for (int i = 4; i <= 40; i++)
            PlayerPrefs.SetString("s_Name" + i, new string('x', 2000));
        PlayerPrefs.SetInt("s_Level", 4);

        Assert.Equal(4, PlayerPrefs.GetInt("s_Level"));
        Assert.True(PlayerPrefs.Store.PendingWrites > 0);
        Assert.Single(_notices);
        Assert.True(1 == ErrorsAbout("could not be saved"), string.Join("\n", _t.Errors));
        Assert.Equal(fault == "read-only" ? 1 : 0, ErrorsAbout("is read-only"));

        // The disk takes writes again: the held values go down on the next try.
        if (fault == "full")
            File.Delete(Path.Combine(_t.Persistent, "filler.bin"));
        if (fault == "read-only")
        {
            _faults.Dispose();
            // A store opened read-only stays so for the run; the next start writes.
            _t.Restart();
            // The held 4 existed only in memory and is gone after the restart, so the 3 saved
            // before the fault comes back.
            Assert.Equal(3, PlayerPrefs.GetInt("s_Level"));
            return;
        }
        Assert.True(PlayerPrefs.Store.RetryPending(), string.Join("\n", _t.Errors));
        _t.Restart();
        // Read after a restart, so the held values did reach the disk and were not just served
        // from memory.
        Assert.Equal(4, PlayerPrefs.GetInt("s_Level"));
        Assert.Equal(new string('x', 2000), PlayerPrefs.GetString("s_Name40"));
    }

    [Fact]
    public void A_store_on_a_disk_full_at_start_is_read_as_it_is_and_not_set_aside()
    {
        _t.Host.Dispose();
        _faults.MountSmall(_t.Persistent, 1024);
        _t.Restart();
        PlayerPrefs.SetInt("s_Level", 3);
        PlayerPrefs.SetString("s_Name", new string('n', 20_000));
        _t.Host.Dispose();
        // Filled while the host is down, so here the store has to be opened with no room left.
        DiskFaults.Fill(_t.Persistent);

        _t.Restart();
        PlayerPrefs.SetInt("s_Level", 4);

        Assert.Equal(4, PlayerPrefs.GetInt("s_Level"));
        // Compared inside Assert.True so that a failure prints the logged errors.
        Assert.True(PlayerPrefs.GetString("s_Name") == new string('n', 20_000), string.Join("\n", _t.Errors));
        // A full disk must not be taken for a damaged file, which would move the player's data
        // aside and start empty.
        Assert.Null(PlayerPrefs.Store.BrokenCopyPath);
        Assert.Empty(Directory.GetFiles(_t.Persistent, "prefs.db.broken-*"));

        // Room again: the held change is saved on the next try.
        File.Delete(Path.Combine(_t.Persistent, "filler.bin"));
        Assert.True(PlayerPrefs.Store.RetryPending());
        _t.Restart();
        Assert.Equal(4, PlayerPrefs.GetInt("s_Level"));
    }

    [Fact]
    public void A_refused_write_is_tried_again_only_after_the_pause()
    {
        _t.Host.Dispose();
        _faults.MountSmall(_t.Persistent, 1024);
        _t.Restart();
        DiskFaults.Fill(_t.Persistent);
        // An hour, so no automatic retry can fall due while the test runs.
        PlayerPrefs.Store.RetrySeconds = 3600;
        PlayerPrefs.SetString("a", new string('a', 3000));
        File.Delete(Path.Combine(_t.Persistent, "filler.bin"));

        PlayerPrefs.SetInt("b", 2); // within the pause: held too
        // There is room again by now, yet "b" joins "a" in the queue because the pause is still
        // running. Save ignores the pause and empties the queue.
        Assert.Equal(2, PlayerPrefs.Store.PendingWrites);
        PlayerPrefs.Save(); // an explicit save tries at once
        Assert.Equal(0, PlayerPrefs.Store.PendingWrites);
        Assert.Single(_notices);
    }

    /// <summary>
    /// The store must get past a directory that sits where its file belongs. If it can be moved, it
    /// is renamed and the normal path is used; if not, a file with BesideSuffix is used and the
    /// directory stays.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_folder_at_the_store_path_is_set_aside_or_a_store_beside_it_is_used(bool unmovable)
    {
        _t.Host.Dispose();
        File.Delete(DbPath);
        Directory.CreateDirectory(DbPath);
        File.WriteAllText(Path.Combine(DbPath, "inside.txt"), "keep me");
        if (unmovable)
            _faults.Freeze(DbPath);

        _t.Restart();
        Assert.Equal(1, ErrorsAbout("Preference store"));
        PlayerPrefs.SetInt("s_Level", 6);
        // The second restart shows that the same choice is made again and finds the value written
        // after the first.
        _t.Restart();

        Assert.Equal(6, PlayerPrefs.GetInt("s_Level"));
        var store = PlayerPrefs.Store;
        Assert.False(store.IsReadOnly);
        if (unmovable)
        {
            Assert.Equal(DbPath + PrefsStore.BesideSuffix, store.Path);
            Assert.True(Directory.Exists(DbPath));
        }
        else
        {
            Assert.Equal(DbPath, store.Path);
            var aside = Directory.GetDirectories(_t.Persistent, "prefs.db.broken-*");
            // Setting aside must keep the contents, so the file inside is read back from the
            // renamed directory.
            Assert.Equal("keep me", File.ReadAllText(Path.Combine(Assert.Single(aside), "inside.txt")));
        }
    }

    [Fact]
    public void A_damaged_file_that_cannot_be_moved_is_left_and_a_store_beside_it_used()
    {
        _t.Host.Dispose();
        // 400 copies of 16 characters make 6,400 characters of plain text where a database is
        // expected.
        File.WriteAllText(DbPath, string.Concat(Enumerable.Repeat("not a database. ", 400)));
        _faults.Freeze(DbPath);

        _t.Restart();
        PlayerPrefs.SetInt("s_Level", 2);
        _t.Restart();

        Assert.Equal(DbPath + PrefsStore.BesideSuffix, PlayerPrefs.Store.Path);
        Assert.Equal(2, PlayerPrefs.GetInt("s_Level"));
        Assert.StartsWith("not a database.", File.ReadAllText(DbPath));
    }

    /// <summary>
    /// On Linux, /dev/full opens normally but fails every write for lack of space, so the fault
    /// appears only after OpenFile has succeeded.
    /// </summary>
    [Fact]
    public void Log_lines_to_a_full_device_are_dropped_without_taking_the_game_down()
    {
        var stderr = new StringWriter();
        var old = Console.Error;
        // The log reports its own trouble on standard error. That stream belongs to the whole
        // process, so it is put back in a finally block even when an assertion fails.
        Console.SetError(stderr);
        try
        {
            Assert.True(Log.OpenFile("/dev/full"));
            for (int i = 0; i < 2000; i++)
                Log.Info("line " + i);
            Log.Flush();
            Log.Error("still logging");
            Log.Flush();
            Assert.True(Log.DroppedLines >= 2000);
            Log.CloseFile();
        }
        finally
        {
            Console.SetError(old);
        }
        var notes = stderr.ToString().Split('\n').Where(l => l.Contains("/dev/full")).ToArray();
        // Thousands of lines are lost but only one note is written, so a full disk does not flood
        // the console.
        Assert.Single(notes);
        Assert.Contains("dropped", notes[0]);
    }

    [Fact]
    public void On_a_sound_disk_every_line_reaches_the_file_in_order()
    {
        var path = Path.Combine(_t.Persistent, "game.log");
        Assert.True(Log.OpenFile(path));
        // The character outside ASCII shows that the text survives encoding as well as queueing.
        for (int i = 0; i < 5000; i++)
            Log.Info($"line {i} 车");
        // Flushed and closed before reading, so that no line is still waiting in memory when the
        // file is counted.
        Log.Flush();
        Log.CloseFile();
        var lines = File.ReadAllLines(path).Where(l => l.Contains(" line ")).ToArray();
        Assert.Equal(5000, lines.Length);
        Assert.EndsWith("line 4999 车", lines[^1]);
        Assert.EndsWith("line 0 车", lines[0]);
    }

    [Fact]
    public void A_log_file_that_cannot_be_opened_leaves_the_console_log()
    {
        var folder = Path.Combine(_t.Persistent, "game.log");
        // A directory at the log's path makes opening fail. OpenFile has to return false instead
        // of throwing, leave FilePath null, and let later Info calls go through.
        Directory.CreateDirectory(folder);
        var stderr = new StringWriter();
        var old = Console.Error;
        Console.SetError(stderr);
        try
        {
            Assert.False(Log.OpenFile(folder));
            Log.Info("goes on");
        }
        finally
        {
            Console.SetError(old);
        }
        Assert.Contains("cannot be opened", stderr.ToString());
        Assert.Null(Log.FilePath);
    }
}
