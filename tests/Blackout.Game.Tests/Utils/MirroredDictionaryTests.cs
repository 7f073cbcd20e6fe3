/*
 * Checks that MirroredDictionary writes its pairs to two parallel lists, keyData and valueData,
 * and rebuilds itself from them.
 */
using Blackout.Game.Utils;

namespace Blackout.Game.Tests.Utils;

public sealed class MirroredDictionaryTests
{
    [Fact]
    public void Pairs_survive_the_trip_through_the_two_lists()
    {
        var stored = new MirroredDictionary<string, int> { ["Survivor"] = 0, ["Doctor"] = 150 };
        stored.OnBeforeSerialize();
        Assert.Equal(["Survivor", "Doctor"], stored.keyData);
        Assert.Equal([0, 150], stored.valueData);

        // Loading replaces the old content, so "stale" goes; of the repeated "Survivor" the later
        // value wins, 5 over 0.
        var loaded = new MirroredDictionary<string, int> { ["stale"] = 1 };
        loaded.keyData = ["Survivor", "Doctor", "Survivor"];
        loaded.valueData = [0, 150, 5];
        loaded.OnAfterDeserialize();
        Assert.Equal(new Dictionary<string, int> { ["Survivor"] = 5, ["Doctor"] = 150 }, loaded);
    }

    [Fact]
    public void Lists_of_different_lengths_are_refused()
    {
        var loaded = new MirroredDictionary<string, int> { keyData = ["a", "b"], valueData = [1] };
        // Two keys against one value throw before any pair is left in the dictionary.
        Assert.Throws<InvalidOperationException>(loaded.OnAfterDeserialize);
        Assert.Empty(loaded);
    }
}
