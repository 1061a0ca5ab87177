/*
 * Checks LocalSave against real files in a test folder: a missing, whole, damaged or foreign file
 * on load, then writing, a failed write and deletion. The Load and Save helpers turn the callback
 * methods into return values, which works because the callbacks run before the call returns. The
 * provider's path points into the SaveTestFolder, so the folder is created before the provider.
 * Tests load first and then edit PlayerData, since the loaded record is the one a save writes.
 */
using Kavel.Game.Save;

namespace Kavel.Game.Tests.Save;

public class LocalSaveTests
{
    private static SaveManager.PlayerData? Load(LocalSave save)
    {
        SaveManager.PlayerData? got = null;
        save.LoadPlayerData(d => got = d);
        // The callback must deliver the provider's own record, not a copy, because tests edit
        // PlayerData and expect the next save to contain the change.
        Assert.Same(save.PlayerData, got);
        return got;
    }

    private static bool Save(LocalSave save)
    {
        // Three states are needed: null means the callback never ran, which must not be mistaken
        // for a reported failure.
        bool? result = null;
        save.SavePlayerData(ok => result = ok);
        return result ?? throw new InvalidOperationException("the callback did not run");
    }

    [Fact]
    public void FirstStart_GivesEmptyRecord_AndFirstSaveCreatesTheFile()
    {
        using var folder = new SaveTestFolder();
        var save = new LocalSave();
        Assert.Equal(folder.SaveFile, save.FilePath);

        var data = Load(save);
        SaveRecords.AssertEqual(new SaveManager.PlayerData(), data);
        Assert.False(File.Exists(folder.SaveFile));

        Assert.True(Save(save));
        Assert.True(File.Exists(folder.SaveFile));
    }

    [Theory]
    [MemberData(nameof(SaveFilePeerTests.Fixtures), MemberType = typeof(SaveFilePeerTests))]
    public void SavedRecord_ComesBackWhole_InAFreshProvider(string fixture)
    {
        using var folder = new SaveTestFolder();
        var first = new LocalSave();
        Load(first);
        // Values are copied into the record the provider already holds, because that is the object
        // it saves.
        Copy(SaveRecords.Fixture(fixture), first.PlayerData!);
        Assert.True(Save(first));

        SaveTestFolder.ResetStatics();
        SaveRecords.AssertEqual(SaveRecords.Fixture(fixture), Load(new LocalSave()));
        // Saving goes through a ".tmp" file, and a successful save must not leave it behind.
        Assert.Empty(Directory.GetFiles(folder.Path, "*.tmp"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(300)]
    public void EmptyOrRandomFile_LoadsEmpty(int length)
    {
        using var folder = new SaveTestFolder();
        var junk = new byte[length];
        // The fixed seed gives the same 300 bytes on each run. Length 0 covers a file that exists
        // but is empty, which is a different case from no file at all.
        new Random(7).NextBytes(junk);
        File.WriteAllBytes(folder.SaveFile, junk);

        SaveRecords.AssertEqual(new SaveManager.PlayerData(), Load(new LocalSave()));
    }

    [Fact]
    public void DamagedFile_IsKeptAside_AtTheFirstSave_NotBefore()
    {
        using var folder = new SaveTestFolder();
        // The first 150 bytes start as a valid stream and break off inside it, so the reader fails
        // part-way instead of at the header.
        byte[] damaged = PlayerDataEncoder.Encode(SaveRecords.Fixture("full"))[..150];
        File.WriteAllBytes(folder.SaveFile, damaged);

        var save = new LocalSave();
        Load(save);
        Assert.Equal(damaged, File.ReadAllBytes(folder.SaveFile));
        Assert.False(File.Exists(folder.SaveFile + ".bad"));

        save.PlayerData!.SetBikePref(Kavel.Game.Core.TrackType.Dirt, "dj");
        // The first save has to put the old bytes aside before writing, or the only copy of the
        // damaged data would be lost.
        Assert.True(Save(save));
        Assert.Equal(damaged, File.ReadAllBytes(folder.SaveFile + ".bad"));
        Assert.Equal("dj", Load(new LocalSave())!.GetBikePref(Kavel.Game.Core.TrackType.Dirt));

        // Later saves overwrite normally and keep the one copy of the damaged file.
        Assert.True(Save(save));
        // The trailing wildcard would also match a second copy with a suffix after ".bad".
        Assert.Single(Directory.GetFiles(folder.Path, "*.bad*"));
    }

    [Fact]
    public void FileWithAnotherRoot_GivesEmptyRecord_AndIsKeptAside()
    {
        using var folder = new SaveTestFolder();
        // This stream is well formed, but its root class is not the player record. It is handled
        // like a damaged file: an empty record on load, and the bytes kept at the first save.
        var foreign = Kavel.Game.Save.Nrbf.NrbfGraphWriter.Write(
            new Kavel.Game.Save.Nrbf.NrbfClass("Tarv.Kavel2.Other", "Kavel2").Add("x", Kavel.Game.Save.Nrbf.NrbfMemberType.Int32, 1));
        File.WriteAllBytes(folder.SaveFile, foreign);

        var save = new LocalSave();
        Assert.NotNull(Load(save));
        Assert.True(Save(save));
        Assert.Equal(foreign, File.ReadAllBytes(folder.SaveFile + ".bad"));
    }

    [Fact]
    public void FailedWrite_ReportsFalse_AndLeavesThePreviousFileWhole()
    {
        using var folder = new SaveTestFolder();
        var save = new LocalSave();
        Load(save);
        save.PlayerData!.SetBikePref(Kavel.Game.Core.TrackType.Downhill, "first");
        Assert.True(Save(save));
        byte[] before = File.ReadAllBytes(folder.SaveFile);

        // A directory where the temporary file must go makes the write fail part-way.
        Directory.CreateDirectory(folder.SaveFile + ".tmp");
        save.PlayerData.SetBikePref(Kavel.Game.Core.TrackType.Downhill, "second");
        Assert.False(Save(save));
        // The write fails at the temporary file, before the real one is replaced, so the save
        // holding "first" survives byte for byte.
        Assert.Equal(before, File.ReadAllBytes(folder.SaveFile));
    }

    [Fact]
    public void Clear_DeletesTheFile()
    {
        using var folder = new SaveTestFolder();
        var save = new LocalSave();
        Load(save);
        Save(save);
        bool? ok = null;
        save.ClearPlayerData(r => ok = r);
        Assert.True(ok);
        Assert.False(File.Exists(folder.SaveFile));
    }

    /// <summary>
    /// Copies references, so both records share the same collections afterwards. A field added to
    /// PlayerData has to be added here too, or the round trip saves its default value.
    /// </summary>
    private static void Copy(SaveManager.PlayerData from, SaveManager.PlayerData to)
    {
        to.ID = from.ID;
        to.cloudSave = from.cloudSave;
        to.totalPlayTime = from.totalPlayTime;
        to.levelData = from.levelData;
        to.bikePrefs = from.bikePrefs;
        to.customBikes = from.customBikes;
        to.customPaints = from.customPaints;
    }
}
