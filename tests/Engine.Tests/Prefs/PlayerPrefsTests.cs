/*
 * Checks that the static PlayerPrefs store keeps values, their kinds and deletions in a database
 * file in the host's persistent folder. Tests write through PlayerPrefs, restart the host to close
 * and reopen the store, and read back, so the answers have to come from disk. The corruption test
 * also replaces the file's bytes while the host is down.
 */
using System.Text;
using System.Text.RegularExpressions;
using CheckpointRush.Engine.Prefs;

namespace CheckpointRush.Engine.Tests.Prefs;

public sealed class PlayerPrefsTests : IDisposable
{
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    private string DbPath => Path.Combine(_t.Persistent, PlayerPrefs.FileName);

    [Fact]
    public void Values_survive_closing_and_reopening_the_store()
    {
        PlayerPrefs.SetInt("s_Level", 12);
        PlayerPrefs.SetInt("s_Negative", int.MinValue);
        // Non-ASCII text, both kinds of quote and a semicolon would come back changed, or fail to
        // store, if the value were pasted into an SQL statement or lost its encoding.
        PlayerPrefs.SetString("s_Name", "车手 \"quoted\" ' ; DROP");
        PlayerPrefs.SetString("s_Empty", "");
        PlayerPrefs.SetFloat("s_Volume", 0.3f);
        PlayerPrefs.SetInt("s_Gone", 1);
        PlayerPrefs.DeleteKey("s_Gone");
        PlayerPrefs.SetInt("s_Level", 13); // the last write wins

        // No save call comes before this, so the writes above must reach the disk without one.
        _t.Restart();

        Assert.Equal(13, PlayerPrefs.GetInt("s_Level"));
        Assert.Equal(int.MinValue, PlayerPrefs.GetInt("s_Negative"));
        Assert.Equal("车手 \"quoted\" ' ; DROP", PlayerPrefs.GetString("s_Name"));
        Assert.True(PlayerPrefs.HasKey("s_Empty"));
        // An empty string is a stored value: the fallback would show up here if it were treated as
        // missing.
        Assert.Equal("", PlayerPrefs.GetString("s_Empty", "default"));
        // Compared without a tolerance, so the very same float has to return, although 0.3 has no
        // exact binary form.
        Assert.Equal(0.3f, PlayerPrefs.GetFloat("s_Volume"));
        Assert.False(PlayerPrefs.HasKey("s_Gone"));
        // Level, negative, name, empty and volume make five: the two writes to s_Level share one
        // entry and the deleted key leaves none.
        Assert.Equal(5, PlayerPrefs.Store.Count);
    }

    [Fact]
    public void DeleteAll_is_durable_too()
    {
        PlayerPrefs.SetInt("a", 1);
        PlayerPrefs.SetString("b", "x");
        PlayerPrefs.DeleteAll();
        // Written after the wipe, to show that the deletion takes only what came before it.
        PlayerPrefs.SetInt("c", 3);
        _t.Restart();
        Assert.False(PlayerPrefs.HasKey("a"));
        Assert.False(PlayerPrefs.HasKey("b"));
        Assert.Equal(3, PlayerPrefs.GetInt("c"));
    }

    /// <summary>
    /// The first file is wrong from its first byte. The second opens with the 16-byte SQLite
    /// signature, so looking at the signature alone would accept it. Its filler keeps the low byte
    /// of a pattern: i = 7 gives 270, stored as 14.
    /// </summary>
    public static TheoryData<string, byte[]> BrokenFiles => new()
    {
        { "garbage", Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat("not a database at all. ", 300))) },
        { "header then garbage", [.. Encoding.ASCII.GetBytes("SQLite format 3\0"), .. Enumerable.Range(0, 8192).Select(i => (byte)(i * 37 + 11))] },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_corrupt_store_is_moved_aside_and_a_fresh_one_works(string what, byte[] bytes)
    {
        PlayerPrefs.SetInt("s_Level", 4);
        // The host goes down before the overwrite, so the open store is not using the file while
        // its bytes are replaced. Restart then has to cope with a host that is already disposed.
        _t.Host.Dispose();
        File.WriteAllBytes(DbPath, bytes);

        _t.Restart();

        var moved = PlayerPrefs.Store.BrokenCopyPath;
        Assert.NotNull(moved);
        Assert.Matches(new Regex(@"prefs\.db\.broken-\d{8}T\d{6}Z$"), moved);
        Assert.Equal(_t.Persistent, Path.GetDirectoryName(moved));
        Assert.Equal(bytes, File.ReadAllBytes(moved!)); // kept as it was, for a look later
        Assert.Contains(_t.Errors, e => e.Contains(moved!) && e.Contains("Preference store"));

        Assert.False(PlayerPrefs.HasKey("s_Level"), what);
        PlayerPrefs.SetInt("s_Level", 5);
        _t.Restart();
        // The path is null again because this start found a good file: it speaks of the latest
        // opening, not of earlier ones.
        Assert.Null(PlayerPrefs.Store.BrokenCopyPath);
        Assert.Equal(5, PlayerPrefs.GetInt("s_Level"));
    }

    [Theory]
    [InlineData("string", "int")]
    [InlineData("string", "float")]
    [InlineData("int", "string")]
    [InlineData("int", "float")]
    [InlineData("float", "int")]
    [InlineData("float", "string")]
    public void Kinds_do_not_mix(string setAs, string getAs)
    {
        // Every kind stores a five, even the text, so a store that converted between kinds would
        // return 5 and not the fallback.
        switch (setAs)
        {
            case "string": PlayerPrefs.SetString("k", "5"); break;
            case "int": PlayerPrefs.SetInt("k", 5); break;
            case "float": PlayerPrefs.SetFloat("k", 5f); break;
        }
        Assert.True(PlayerPrefs.HasKey("k"));
        switch (getAs)
        {
            case "string": Assert.Equal("dflt", PlayerPrefs.GetString("k", "dflt")); break;
            case "int": Assert.Equal(-7, PlayerPrefs.GetInt("k", -7)); break;
            case "float": Assert.Equal(-7f, PlayerPrefs.GetFloat("k", -7f)); break;
        }
    }

    [Fact]
    public void Writing_another_kind_replaces_the_kind_as_well()
    {
        PlayerPrefs.SetString("k", "five");
        PlayerPrefs.SetInt("k", 5);
        _t.Restart();
        Assert.Equal(5, PlayerPrefs.GetInt("k"));
        // A key holds one kind at a time: the integer write removed the text, so reading text
        // gives the fallback.
        Assert.Equal("none", PlayerPrefs.GetString("k", "none"));
    }
}
