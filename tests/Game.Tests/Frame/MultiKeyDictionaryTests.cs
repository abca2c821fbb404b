/*
 * Checks the two-key map: indexing by the first key creates a missing inner map, while both
 * ContainsKey forms only look.
 */
using CheckpointRush.Game.Frame;

namespace CheckpointRush.Game.Tests.Frame;

public sealed class MultiKeyDictionaryTests
{
    [Fact]
    public void Reading_an_inner_map_creates_it_and_pairs_are_found_by_both_keys()
    {
        var map = new MultiKeyDictionary<string, int, string>();
        Assert.False(map.ContainsKey("a", 1));
        Assert.False(map.ContainsKey("a")); // asking does not create

        map["a"][1] = "one";

        Assert.True(map.ContainsKey("a", 1));
        Assert.False(map.ContainsKey("a", 2));
        // This read is itself what adds "b", as the next check shows.
        Assert.Empty(map["b"]);
        Assert.True(map.ContainsKey("b"));
    }
}
