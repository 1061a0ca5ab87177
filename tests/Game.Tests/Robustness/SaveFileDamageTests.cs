/*
 * Damages save files on disk or in memory and checks what LocalSave and PlayerDataDecoder make of
 * them. Most tests first write a sound save through a provider, which also leaves a .bak beside
 * it, then spoil the main file and load it with a new LocalSave. Tests that need a file with no
 * backup write the encoder's bytes directly instead. Log lines of level Warning or above are
 * captured during the load, because the player's data and the number and wording of the warnings
 * are both part of the contract.
 */
using Kavel.Engine;
using Kavel.Game.Save;
using Kavel.Game.Tests.Save;
using PlayerData = Kavel.Game.Save.SaveManager.PlayerData;

namespace Kavel.Game.Tests.Robustness;

/// <summary>A damaged save is never taken for a good one, and nothing the player earned is lost to damage.</summary>
public class SaveFileDamageTests
{
    /// <summary>
    /// The callback must run before LoadPlayerData returns; a load that delivers nothing throws
    /// here instead of passing a null on to the assertions.
    /// </summary>
    private static PlayerData Load(LocalSave save)
    {
        PlayerData? got = null;
        save.LoadPlayerData(d => got = d);
        return got ?? throw new InvalidOperationException("no record");
    }

    /// <summary>
    /// True only if the provider reported success; a callback that never ran counts as a failed
    /// save.
    /// </summary>
    private static bool Save(LocalSave save)
    {
        bool ok = false;
        save.SavePlayerData(r => ok = r);
        return ok;
    }

    /// <summary>Writes <paramref name="data"/> the way the game does (through a loaded provider) and returns the bytes.</summary>
    private static byte[] GameWrittenSave(SaveTestFolder folder, PlayerData data)
    {
        // No path is given, so the provider must use the test folder's save file, which the read
        // at the end relies on.
        var save = new LocalSave();
        var loaded = Load(save);
        // The values go into the loaded record because a provider saves the record it holds, not
        // one handed to it.
        loaded.totalPlayTime = data.totalPlayTime;
        loaded.levelData = data.levelData;
        loaded.bikePrefs = data.bikePrefs;
        loaded.customBikes = data.customBikes;
        loaded.customPaints = data.customPaints;
        Assert.True(Save(save));
        return File.ReadAllBytes(folder.SaveFile);
    }

    /// <summary>
    /// Runs the action while listening to the static log event and returns its warnings and errors
    /// in order. The handler is removed even if the action throws, so one test's lines never reach
    /// another's list.
    /// </summary>
    private static List<string> Warnings(Action act)
    {
        var lines = new List<string>();
        void OnLine(LogLevel level, string line)
        {
            if (level >= LogLevel.Warning)
                lines.Add(line);
        }
        Log.LineWritten += OnLine;
        try
        {
            act();
        }
        finally
        {
            Log.LineWritten -= OnLine;
        }
        return lines;
    }

    /// <summary>
    /// The backup equals the file after the very first save, so it holds the newest good state, not
    /// the one before it. The .tmp file must be gone, since a leftover one is taken for an
    /// interrupted save at the next load.
    /// </summary>
    [Fact]
    public void Save_KeepsTheLastGoodSaveBesideTheFile()
    {
        using var folder = new SaveTestFolder();
        byte[] bytes = GameWrittenSave(folder, SaveRecords.Fixture("full"));
        Assert.Equal(bytes, File.ReadAllBytes(folder.SaveFile + ".bak"));
        Assert.False(File.Exists(folder.SaveFile + ".tmp"));
    }

    /// <summary>
    /// Only the main file is spoiled; the .bak from the sound save stays intact, so each load must
    /// give back the full record whichever bit was flipped.
    /// </summary>
    [Fact]
    public void EveryBitFlip_OfAGameWrittenSave_ReadsBackEqual_OrIsDamagedAndTheBackupUsed()
    {
        using var folder = new SaveTestFolder();
        var full = SaveRecords.Fixture("full");
        byte[] good = GameWrittenSave(folder, full);
        int damaged = 0;
        // Every bit of the header and the player record, then every third bit (each flip loads the real files).
        for (int bit = 0; bit < good.Length * 8; bit += bit < 400 ? 1 : 3)
        {
            var flipped = (byte[])good.Clone();
            // Bit 13, for example, is bit 5 of byte 1, so that byte is XORed with 0x20.
            flipped[bit / 8] ^= (byte)(1 << (bit % 8));
            File.WriteAllBytes(folder.SaveFile, flipped);
            PlayerData? loaded = null;
            var warnings = Warnings(() => loaded = Load(new LocalSave()));
            SaveRecords.AssertEqual(full, loaded);
            // A flip that goes unnoticed fails here, even one inside a plain value such as a
            // score. That is stricter than for the encoder's bare output in the next test, where
            // such a flip may load.
            var warning = Assert.Single(warnings);
            Assert.Contains("damaged", warning);
            Assert.Contains(".bak", warning);
            // The damaged file stays for recovery until a save replaces it.
            Assert.Equal(flipped, File.ReadAllBytes(folder.SaveFile));
            damaged++;
        }
        // Guards against a fixture too small to prove much: 400 single steps and then every third
        // bit pass 2000 only if the file is longer than 650 bytes.
        Assert.True(damaged > 2000, $"only {damaged} flips tried");
    }

    /// <summary>Without a backup (a file from a peer or an older game) the reader alone must catch structural damage.</summary>
    [Fact]
    public void EveryBitFlip_WithoutABackup_NeverDropsACollectionOrRecordSilently()
    {
        // The encoder's bytes go straight to the decoder, with no provider and no file, so nothing
        // but the decoder's own checks can notice a flip.
        byte[] good = PlayerDataEncoder.Encode(SaveRecords.Fixture("full"));
        var full = SaveRecords.Fixture("full");
        int loadedCount = 0, damagedCount = 0;
        for (int bit = 0; bit < good.Length * 8; bit++)
        {
            var flipped = (byte[])good.Clone();
            flipped[bit / 8] ^= (byte)(1 << (bit % 8));
            var result = PlayerDataDecoder.Decode(flipped, out var data, out _);
            // Any result but Loaded counts as noticed, and its data is not looked at.
            if (result != PlayerDataDecoder.Result.Loaded)
            {
                damagedCount++;
                continue;
            }
            loadedCount++;
            // A value may change (a score's bits are only a score), but every record is still there.
            Assert.True(data!.levelData?.Count == full.levelData!.Count, $"bit {bit}: levels {data.levelData?.Count} {string.Join(",", data.levelData?.Keys.ToArray() ?? [])}");
            Assert.True(data.bikePrefs?.Count == full.bikePrefs!.Count, $"bit {bit}: bike prefs {data.bikePrefs?.Count}");
            Assert.True(data.customBikes?.Count == full.customBikes!.Count, $"bit {bit}: bikes {data.customBikes?.Count}");
            Assert.True(data.customPaints?.Count == full.customPaints!.Count, $"bit {bit}: paints {data.customPaints?.Count}");
            foreach (var level in data.levelData!.Values)
                Assert.True(level.challengeLog.Length is 0 or 2 or 3, $"bit {bit}: a challenge log of {level.challengeLog.Length}");
            // A paint's base colour is three numbers, so a flipped array length must not get
            // through as a shorter or longer one.
            Assert.All(data.customPaints!, p => Assert.Equal(3, p.baseColorData.Length));
        }
        // Keeps the test from passing with a reader that accepts nearly everything. The division
        // is whole: with 403 loaded, 100 damaged is too few and 101 is enough.
        Assert.True(damagedCount > loadedCount / 4, $"{damagedCount} damaged, {loadedCount} loaded");
    }

    /// <summary>Members the format requires, removed or given another type: each makes the file damaged.</summary>
    public static TheoryData<string, string> MissingOrWrongMembers => new()
    {
        // Renamed members: the bytes of a one-letter change, as one flipped bit gives.
        { "levelData", "levelDita" },
        { "bikePrefs", "bikePrefz" },
        { "customBikes", "customBikez" },
        { "customPaints", "customPaintz" },
        { "_items", "_itemz" },
        { "_size", "_sizf" },
        { "KeyValuePairs", "KeyValuePairz" },
        { "HashSize", "HashSizf" },
        { "challengeLog", "challengeLof" },
        { "highScore", "highScorf" },
        { "bestTime", "bestTimf" },
        { "paintName", "paintNamf" },
        { "baseColorData", "baseColorDatb" },
        { "value__", "value_a" },
        // Class names of the game's records.
        { "+LevelSaveData", "+LevelSaveDatb" },
        { "+BikeSaveData", "+BikeSaveDatb" },
        { "+PaintSaveData", "+PaintSaveDatb" },
    };

    /// <summary>
    /// Each pair is checked twice: the decoder alone must refuse the bytes, then a full load must
    /// turn to the backup with a single warning.
    /// </summary>
    [Theory]
    [MemberData(nameof(MissingOrWrongMembers))]
    public void ARecordLackingARequiredMember_MakesTheFileDamaged_AndTheBackupIsUsed(string name, string damagedName)
    {
        using var folder = new SaveTestFolder();
        var full = SaveRecords.Fixture("full");
        byte[] good = GameWrittenSave(folder, full);
        byte[] bad = Replace(good, name, damagedName);

        // Asked of the decoder directly, so the refusal is known to come from the content and not
        // from anything LocalSave does around it.
        Assert.NotEqual(PlayerDataDecoder.Result.Loaded, PlayerDataDecoder.Decode(bad, out _, out _));

        File.WriteAllBytes(folder.SaveFile, bad);
        PlayerData? loaded = null;
        var warnings = Warnings(() => loaded = Load(new LocalSave()));
        SaveRecords.AssertEqual(full, loaded);
        Assert.Contains(".bak", Assert.Single(warnings));
    }

    /// <summary>
    /// With no backup to turn to, the player starts afresh, but the damaged bytes must outlive the
    /// next save.
    /// </summary>
    [Fact]
    public void DamagedFile_WithoutABackup_IsKeptAsBad_WithOneWarning_AndAFreshRecord()
    {
        using var folder = new SaveTestFolder();
        // Encoded directly because a save through the provider would leave a .bak, and the load
        // would then recover from it.
        byte[] bad = Replace(PlayerDataEncoder.Encode(SaveRecords.Fixture("full")), "levelData", "levelDita");
        File.WriteAllBytes(folder.SaveFile, bad);

        var save = new LocalSave();
        PlayerData? loaded = null;
        var warnings = Warnings(() => loaded = Load(save));
        Assert.Null(loaded!.levelData);
        // The file now says levelDita, so the warning has to name the member that was expected,
        // not the one found.
        Assert.Contains("levelData", Assert.Single(warnings));
        Assert.True(Save(save));
        // Checked after the save, the step that replaces the main file and could otherwise destroy
        // the only copy.
        Assert.Equal(bad, File.ReadAllBytes(folder.SaveFile + ".bad"));
    }

    /// <summary>
    /// An empty or absent file with a backup beside it is not a new player: the backup is loaded,
    /// and one warning says so.
    /// </summary>
    [Theory]
    [InlineData(false)] // an empty file
    [InlineData(true)] // the file is gone
    public void MissingOrEmptyFile_WithABackup_StartsFromTheBackup(bool delete)
    {
        using var folder = new SaveTestFolder();
        var full = SaveRecords.Fixture("full");
        GameWrittenSave(folder, full);
        if (delete)
            File.Delete(folder.SaveFile);
        else
            File.WriteAllBytes(folder.SaveFile, []);

        PlayerData? loaded = null;
        var warnings = Warnings(() => loaded = Load(new LocalSave()));
        SaveRecords.AssertEqual(full, loaded);
        Assert.Contains(".bak", Assert.Single(warnings));
    }

    /// <summary>
    /// An interrupted save is finished, not reported: the load takes the newer record, moves it
    /// into place and logs no warning.
    /// </summary>
    [Fact]
    public void ASaveStoppedAfterItsBackup_IsCompletedAtTheNextStart()
    {
        using var folder = new SaveTestFolder();
        // This older record stays in the main file and is itself sound, so a loader that looked
        // only there would silently lose the newer progress.
        GameWrittenSave(folder, SaveRecords.Fixture("emptyLog"));
        // The state a kill leaves between refreshing the backup and moving the new file into place.
        byte[] newer = PlayerDataEncoder.Encode(SaveRecords.Fixture("full"));
        File.WriteAllBytes(folder.SaveFile + ".tmp", newer);
        File.WriteAllBytes(folder.SaveFile + ".bak", newer);

        PlayerData? loaded = null;
        var warnings = Warnings(() => loaded = Load(new LocalSave()));
        SaveRecords.AssertEqual(SaveRecords.Fixture("full"), loaded);
        Assert.Empty(warnings);
        Assert.Equal(newer, File.ReadAllBytes(folder.SaveFile));
        Assert.False(File.Exists(folder.SaveFile + ".tmp"));
    }

    /// <summary>
    /// Unreadable is not the same as damaged: the content may be fine, so the provider must neither
    /// replace it nor move it aside, and it refuses to save for the rest of the session.
    /// </summary>
    [Fact]
    public void AFileThatCannotBeRead_StaysInPlace_AndNothingIsSaved()
    {
        // The test needs /proc, so elsewhere it returns early and counts as passed.
        if (!OperatingSystem.IsLinux())
            return;
        using var folder = new SaveTestFolder();
        var full = SaveRecords.Fixture("full");
        // Leaves the .bak that play continues from once the main file is swapped for the link.
        GameWrittenSave(folder, full);
        File.Delete(folder.SaveFile);
        // Reading this file fails with an I/O error, whoever runs the test (root reads through permissions).
        File.CreateSymbolicLink(folder.SaveFile, "/proc/self/mem");

        var save = new LocalSave();
        PlayerData? loaded = null;
        var warnings = Warnings(() => loaded = Load(save));
        Assert.Contains("could not be read", Assert.Single(warnings));
        Assert.Contains("not saved", warnings[0]);
        // Play goes on from the last good save, in memory only.
        SaveRecords.AssertEqual(full, loaded);
        Assert.NotNull(save.SavingDisabled);

        // Changes the record in memory, so a save that slipped through would show up in the files
        // checked below.
        loaded!.SetBikePref(Kavel.Game.Core.TrackType.Dirt, "other");
        Assert.False(Save(save));
        // The link itself must still be there; a save that moved a new file into place would have
        // replaced it.
        Assert.Equal("/proc/self/mem", new FileInfo(folder.SaveFile).LinkTarget);
        Assert.Empty(Directory.GetFiles(folder.Path, "*.bad*"));
        // The backup must still hold the values from before the change to "other".
        SaveRecords.AssertEqual(full, PlayerDataDecoderTestAccess.DecodeFile(folder.SaveFile + ".bak"));
    }

    /// <summary>
    /// Here there is no backup either, and the player must still be told on screen that nothing
    /// will be kept.
    /// </summary>
    [Fact]
    public void AFileThatCannotBeRead_PutsANoticeOnScreen()
    {
        if (!OperatingSystem.IsLinux())
            return;
        using var folder = new SaveTestFolder();
        File.CreateSymbolicLink(folder.SaveFile, "/proc/self/mem");
        using var runtime = new Kavel.Engine.Runtime(new Kavel.Engine.HeadlessBackend(60));
        // The text is static, so this makes sure the notice found later comes from this load.
        Assert.Null(SaveNoticeBanner.Text);

        Warnings(() => Load(new LocalSave()));
        // The text is looked for only after a frame has run, which gives the runtime the chance to
        // put the notice up.
        runtime.RunFrame();

        Assert.Contains("not saved", SaveNoticeBanner.Text);
    }

    /// <summary>
    /// Overwrites a name in a copy of the bytes with one of equal length, so the other bytes keep
    /// their places and only the name is wrong.
    /// </summary>
    private static byte[] Replace(byte[] bytes, string from, string to)
    {
        Assert.Equal(from.Length, to.Length);
        var f = System.Text.Encoding.UTF8.GetBytes(from);
        var t = System.Text.Encoding.UTF8.GetBytes(to);
        var copy = (byte[])bytes.Clone();
        // The last occurrence: a class's own record comes after the generic names that mention it.
        int at = copy.AsSpan().LastIndexOf(f);
        // Without this check a name absent from the fixture would give index -1 and an unclear
        // failure on the slice.
        Assert.True(at >= 0, $"'{from}' is not in the file");
        t.CopyTo(copy.AsSpan(at));
        return copy;
    }

    private static class PlayerDataDecoderTestAccess
    {
        /// <summary>
        /// Goes through the decoder and not LocalSave, whose fallback to a backup could hide a bad
        /// file.
        /// </summary>
        public static PlayerData DecodeFile(string path)
        {
            Assert.Equal(PlayerDataDecoder.Result.Loaded, PlayerDataDecoder.Decode(File.ReadAllBytes(path), out var data, out var why));
            return data!;
        }
    }
}
