/*
 * Supplies the player records that the save tests store, and the comparison they use on what comes
 * back. Fixture builds a new record for a name, and Names lists those names for theories, so a
 * fixture added to the switch reaches the theories only when it is added to Names too. The
 * fixtures step from no collections, through empty ones, to a filled record, because the file must
 * keep these states apart. AssertEqual checks members by value, since a decoded record shares no
 * objects with the expected one.
 */
using Kavel.Engine;
using Kavel.Game.Core;
using Kavel.Game.Save;
using PlayerData = Kavel.Game.Save.SaveManager.PlayerData;

namespace Kavel.Game.Tests.Save;

/// <summary>Player records to store and compare.</summary>
internal static class SaveRecords
{
    /// <summary>
    /// Each call builds a new record, so a test may change its own. An unknown name throws instead
    /// of giving a default record that would pass unnoticed.
    /// </summary>
    public static PlayerData Fixture(string name) => name switch
    {
        // A first start: every collection absent.
        "absent" => new PlayerData(),
        // Collections that exist but never held an entry.
        "empty" => new PlayerData
        {
            levelData = new(),
            bikePrefs = new(),
            customBikes = new(),
            customPaints = new(),
        },
        // A level only a leaderboard touched: an empty challenge log.
        "emptyLog" => new PlayerData { levelData = new() { ["Level_A3"] = new([], 900, 0f) } },
        "full" => Full(),
        _ => throw new ArgumentException(name),
    };

    public static TheoryData<string> Names => new() { "absent", "empty", "emptyLog", "full" };

    private static PlayerData Full()
    {
        // The play time ends in 89 ticks, or 8.9 microseconds, so a store that kept only whole
        // milliseconds would fail the comparison.
        var d = new PlayerData
        {
            ID = null,
            totalPlayTime = new TimeSpan(1, 2, 3, 4, 567) + TimeSpan.FromTicks(89),
            levelData = new()
            {
                ["Level_A1"] = new([true, false, true], 5310, 41.27f),
                ["Level_A2"] = new([false, false], 1200, 35.5f),
                ["Level_B1"] = new([], 0, 0f),
            },
            bikePrefs = new() { [TrackType.Dirt] = "dirt_hardtail", [TrackType.Downhill] = "dh_coil" },
            // Built by adding, as the game builds them, so the modification counters equal the counts.
            customBikes = new(capacity: 7),
            customPaints = new(),
        };
        // Spare capacity stores trailing nulls; they must not come back as entries.
        d.customBikes.Add(new("dh_coil", "Lava"));
        d.customBikes.Add(new("dirt_hardtail", "Glacier"));
        d.customPaints.Add(new("Lava", new Color(0.9f, 0.2f, 0.05f, 0.5f), new Color(0.1f, 0.1f, 0.1f, 1), new Color(1, 0.8f, 0, 1), Color.Black));
        // Thirds have no exact float value, so any rounding on the way through the file would
        // change these components.
        d.customPaints.Add(new("Glacier", new Color(0.6f, 0.85f, 1f, 1), Color.White, new Color(0.2f, 0.3f, 0.4f, 1), new Color(1f / 3f, 2f / 3f, 0.123456f, 1)));
        return d;
    }

    /// <summary>Asserts every member of every record is equal, absent and empty collections told apart.</summary>
    public static void AssertEqual(PlayerData expected, PlayerData? actual)
    {
        Assert.NotNull(actual);
        Assert.Equal(expected.ID, actual.ID);
        Assert.Equal(expected.cloudSave, actual.cloudSave);
        Assert.Equal(expected.totalPlayTime, actual.totalPlayTime);

        // Null must match null before the contents are looked at; an empty collection read back as
        // null, or the reverse, fails here.
        Assert.Equal(expected.levelData is null, actual.levelData is null);
        if (expected.levelData is not null)
        {
            // Keys are sorted on both sides, as the order of a dictionary's entries is not part of
            // the record.
            Assert.Equal(expected.levelData.Keys.Order(), actual.levelData!.Keys.Order());
            foreach (var (key, level) in expected.levelData)
            {
                var got = actual.levelData[key];
                Assert.Equal(level.challengeLog, got.challengeLog);
                Assert.Equal(level.highScore, got.highScore);
                // The float is compared without a tolerance: it must come back exactly as stored.
                Assert.Equal(level.bestTime, got.bestTime);
            }
        }

        Assert.Equal(expected.bikePrefs is null, actual.bikePrefs is null);
        if (expected.bikePrefs is not null)
            Assert.Equal(expected.bikePrefs.OrderBy(p => p.Key), actual.bikePrefs!.OrderBy(p => p.Key));

        Assert.Equal(expected.customBikes is null, actual.customBikes is null);
        // Projecting to tuples compares the strings instead of object references. List order
        // counts here, unlike in the maps.
        if (expected.customBikes is not null)
            Assert.Equal(expected.customBikes.Select(b => (b.bikeID, b.paintName)), actual.customBikes!.Select(b => (b.bikeID, b.paintName)));

        Assert.Equal(expected.customPaints is null, actual.customPaints is null);
        if (expected.customPaints is not null)
        {
            // Equal counts are checked first, so the loop can index both lists and no surplus
            // entry goes unseen.
            Assert.Equal(expected.customPaints.Count, actual.customPaints!.Count);
            for (int i = 0; i < expected.customPaints.Count; i++)
            {
                var (e, a) = (expected.customPaints[i], actual.customPaints[i]);
                Assert.Equal(e.paintName, a.paintName);
                Assert.Equal(e.baseColorData, a.baseColorData);
                Assert.Equal(e.maskRColorData, a.maskRColorData);
                Assert.Equal(e.maskGColorData, a.maskGColorData);
                Assert.Equal(e.maskBColorData, a.maskBColorData);
            }
        }
    }
}
