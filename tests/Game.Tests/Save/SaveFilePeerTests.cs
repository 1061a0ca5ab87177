/*
 * Checks save file compatibility by passing the records of SaveRecords between our encoder and
 * decoder and BinaryFormatterPeer, which writes and reads the same format with the runtime's
 * serialiser. Some tests compare records after a trip through one side or both, others compare the
 * streams themselves, byte for byte or as NrbfListing listings. The remaining tests hand the
 * decoder trailing bytes, cut files, random bytes and a foreign root class, and pin the Result it
 * gives for each. Everything stays in byte arrays, so no save folder is needed.
 */
using System.Formats.Nrbf;
using Kavel.Game.Save;

namespace Kavel.Game.Tests.Save;

/// <summary>Our save file against the runtime's own binary serialiser, in both directions.</summary>
public class SaveFilePeerTests
{
    /// <summary>
    /// Only names travel through the theories; each test builds its own record from the name, so
    /// tests share no record objects.
    /// </summary>
    public static TheoryData<string> Fixtures => SaveRecords.Names;

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void PeerFile_DecodesIntoEqualRecord(string fixture)
    {
        var record = SaveRecords.Fixture(fixture);
        var result = PlayerDataDecoder.Decode(BinaryFormatterPeer.Write(record), out var loaded, out var failure);
        // Passing failure as the message puts the decoder's own reason into the test report when
        // the result is not Loaded.
        Assert.True(result == PlayerDataDecoder.Result.Loaded, failure);
        SaveRecords.AssertEqual(record, loaded);
    }

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void PeerFile_UnderOlderUnprefixedNames_DecodesIntoEqualRecord(string fixture)
    {
        var record = SaveRecords.Fixture(fixture);
        var result = PlayerDataDecoder.Decode(BinaryFormatterPeer.Write(record, olderNames: true), out var loaded, out var failure);
        Assert.True(result == PlayerDataDecoder.Result.Loaded, failure);
        SaveRecords.AssertEqual(record, loaded);
    }

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void OurFile_ReadsBackEqual_InPeerAndInOurReader(string fixture)
    {
        var record = SaveRecords.Fixture(fixture);
        byte[] bytes = PlayerDataEncoder.Encode(record);

        // The same bytes go to both readers, because a mistake made alike in our encoder and
        // decoder would cancel out in our own round trip and show only in the peer.
        SaveRecords.AssertEqual(record, BinaryFormatterPeer.Read(bytes));
        Assert.Equal(PlayerDataDecoder.Result.Loaded, PlayerDataDecoder.Decode(bytes, out var ours, out _));
        SaveRecords.AssertEqual(record, ours);
    }

    [Fact]
    public void OurFile_NamesRecordsAndMembers_InStoredOrder()
    {
        byte[] bytes = PlayerDataEncoder.Encode(SaveRecords.Fixture("full"));
        var root = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(bytes));

        Assert.Equal("Tarv.Kavel2.SaveManager+PlayerData", root.TypeName.FullName);
        // The comparison is order-sensitive, so renaming, adding or reordering a stored member
        // fails here.
        Assert.Equal(["ID", "cloudSave", "totalPlayTime", "levelData", "bikePrefs", "customBikes", "customPaints"], root.MemberNames);
        var levels = root.GetClassRecord("levelData")!;
        Assert.StartsWith("System.Collections.Generic.Dictionary`2", levels.TypeName.FullName);
        Assert.Equal(["Version", "Comparer", "HashSize", "KeyValuePairs"], levels.MemberNames);
        var bikes = root.GetClassRecord("customBikes")!;
        Assert.Equal(["_items", "_size", "_version"], bikes.MemberNames);
        var items = (SZArrayRecord<SerializationRecord>)bikes.GetArrayRecord("_items")!;
        // The full fixture gives the list a capacity of 7 and adds 2 bikes, so the stored array
        // has 7 slots with the last 5 null, and _size tells how many of them are entries.
        Assert.Equal(7, items.Length);
        Assert.Equal(2, bikes.GetInt32("_size"));
        var pair = (ClassRecord)((SZArrayRecord<SerializationRecord>)root.GetClassRecord("bikePrefs")!.GetArrayRecord("KeyValuePairs")!).GetArray()[0]!;
        // An enum key is stored as a class record of its own, with the number in its one member,
        // value__.
        var key = pair.GetClassRecord("key")!;
        Assert.Equal("TrackType", key.TypeName.FullName);
        Assert.Equal(["value__"], key.MemberNames);
    }

    [Theory]
    [InlineData("absent")]
    [InlineData("empty-maps")]
    public void OurBytes_EqualPeerBytes_WhenNoMemberTypeNamesOurClasses(string fixture)
    {
        // The peer names member types inside generic collections by their runtime names (its binder is
        // only asked about objects), so byte equality is checked where no such member type occurs.
        var record = fixture == "absent"
            ? SaveRecords.Fixture("absent")
            : new SaveManager.PlayerData { ID = "x", cloudSave = true, totalPlayTime = TimeSpan.FromHours(3), levelData = new(), bikePrefs = new() };
        Assert.Equal(BinaryFormatterPeer.Write(record), PlayerDataEncoder.Encode(record));
    }

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void OurStream_ListsRecordForRecord_AsThePeers(string fixture)
    {
        // The peer's only difference is naming member types by their runtime names; map those back.
        static string Stored(string name) => name
            .Replace("Kavel.Game.Save.SaveManager+", "Tarv.Kavel2.SaveManager+")
            .Replace("Kavel.Game.Core.TrackType", "TrackType")
            .Replace("Kavel.Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null", "Kavel2, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null");
        var record = SaveRecords.Fixture(fixture);
        // Only the peer's listing is mapped. Ours is listed as written, so a runtime name that
        // slipped into our stream would show as a difference.
        Assert.Equal(NrbfListing.Of(BinaryFormatterPeer.Write(record), Stored), NrbfListing.Of(PlayerDataEncoder.Encode(record)));
    }

    [Fact]
    public void BytesAfterTheEndRecord_AreIgnored()
    {
        var record = SaveRecords.Fixture("full");
        byte[] bytes = [.. PlayerDataEncoder.Encode(record), 0xDE, 0xAD, 0xBE, 0xEF, 0x00, 0x0B];
        Assert.Equal(PlayerDataDecoder.Result.Loaded, PlayerDataDecoder.Decode(bytes, out var loaded, out _));
        SaveRecords.AssertEqual(record, loaded);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(17)]
    [InlineData(200)]
    [InlineData(-1)] // all but the end record
    public void TruncatedFile_IsDamaged(int keep)
    {
        byte[] bytes = PlayerDataEncoder.Encode(SaveRecords.Fixture("full"));
        // A negative keep counts back from the end: -1 gives bytes.Length - 1 and drops just the
        // last byte.
        int length = keep < 0 ? bytes.Length + keep : keep;
        Assert.Equal(PlayerDataDecoder.Result.Damaged, PlayerDataDecoder.Decode(bytes[..length], out var loaded, out var failure));
        // A file cut part way must give no half-filled record, only a reason.
        Assert.Null(loaded);
        Assert.False(string.IsNullOrEmpty(failure));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void RandomBytes_AreDamaged(int seed)
    {
        var bytes = new byte[512];
        // The fixed seed gives the same 512 bytes on each run, so a failure can be repeated.
        new Random(seed).NextBytes(bytes);
        Assert.Equal(PlayerDataDecoder.Result.Damaged, PlayerDataDecoder.Decode(bytes, out _, out _));
    }

    [Fact]
    public void AnotherRootClass_IsWrongRoot()
    {
        // This stream is well formed and differs only in its root class, which keeps WrongRoot
        // apart from Damaged.
        var foreign = new Kavel.Game.Save.Nrbf.NrbfClass("Tarv.Kavel2.Settings", "Kavel2")
            .Add("volume", Kavel.Game.Save.Nrbf.NrbfMemberType.Int32, 3);
        Assert.Equal(PlayerDataDecoder.Result.WrongRoot,
            PlayerDataDecoder.Decode(Kavel.Game.Save.Nrbf.NrbfGraphWriter.Write(foreign), out var loaded, out _));
        Assert.Null(loaded);
    }
}
