/*
 * Checks the text in which progress is kept in cloud variables, in both directions, and the
 * provider that loads it at sign-in. Most tests install a signed-in LocalGameService over a
 * temporary folder, write through CloudDataManager and compare the exact variable text, or read it
 * back with ReadCloudData. The service and the manager are static, so each test sets up its own
 * folder and service before the first write.
 */
using System.Globalization;
using Kavel.Engine;
using Kavel.Engine.Services;
using Kavel.Game.Core;
using Kavel.Game.Save;

namespace Kavel.Game.Tests.Save;

/// <summary>
/// Each variable is a run of entries of the form "|name-fields", with commas between the fields. So
/// "|", "-" and "," have a meaning of their own, and much of what is tested here is keeping them
/// out of names and numbers.
/// </summary>
public class CloudDataManagerTests
{
    /// <summary>A signed-in local service over the test folder, installed as the process's service.</summary>
    private static LocalGameService SignedIn(SaveTestFolder folder, string file = "cloud.json")
    {
        var service = new LocalGameService(Path.Combine(folder.Path, file));
        service.SignIn("player-1");
        // CloudDataManager is given no service by the tests; it works on the current one, so this
        // must be set before any call to it.
        GameServices.Current = service;
        return service;
    }

    /// <summary>
    /// Gives the text as it stands in the service, so tests can compare it without going through
    /// the parser.
    /// </summary>
    private static string Var(IGameService s, string key) => s.GetCloudVariable(key, CloudConflictPolicy.LatestValue, "").Value;

    [Fact]
    public void LevelEntry_EncodesCountMarkersScoreAndTime()
    {
        using var folder = new SaveTestFolder();
        var service = SignedIn(folder);
        CloudDataManager.SaveLevelData("Level_A1", [true, false], 1200, 35.5f);
        CloudDataManager.SaveLevelData("Level_A2", [], 80, 12.25f);
        // The number after the dash counts the challenge markers, which come before score and
        // time. [true, false] gives "2,challengecomplete,false", and an empty log gives "0" with
        // the score right behind it.
        Assert.Equal("|Level_A1-2,challengecomplete,false,1200,35.5|Level_A2-0,80,12.25", Var(service, "LevelData"));
    }

    /// <summary>
    /// The leading count tells where the markers end and the score begins. In "1,True,900,35,5" one
    /// marker and the score leave two fields where one is expected, and these are joined again as
    /// 35.5. Both "True" and "challengecomplete" read as done.
    /// </summary>
    [Theory]
    [InlineData("2,True,false,1200,35.5", new[] { true, false }, 1200, 35.5f)]
    [InlineData("2,challengecomplete,challengecomplete,7,1", new[] { true, true }, 7, 1f)]
    [InlineData("0,300,20", new bool[0], 300, 20f)]
    [InlineData("1,false,x,y", new[] { false }, 0, 0f)] // unreadable numbers read as 0
    [InlineData("1,True,900,35,5", new[] { true }, 900, 35.5f)] // a decimal comma split the time
    public void LevelEntry_ReadsBack(string value, bool[] log, int score, float time)
    {
        var level = CloudDataManager.ParseLevel(value);
        Assert.NotNull(level);
        Assert.Equal(log, level.challengeLog);
        Assert.Equal(score, level.highScore);
        Assert.Equal(time, level.bestTime);
    }

    /// <summary>
    /// Exponent forms are ruled out because their minus sign is also the separator between name and
    /// fields. The plain decimals must still carry enough digits to give back the identical float,
    /// even for the smallest and largest values.
    /// </summary>
    [Theory]
    [InlineData(1e-5f)]  // "1E-05" in the default form: its "-" cut the entry
    [InlineData(1.5e-7f)]
    [InlineData(float.Epsilon)] // the smallest there is
    [InlineData(0.1f)]
    [InlineData(0.33333334f)]
    [InlineData(1f)]
    [InlineData(1.25e12f)] // "1.25E+12" in the default form
    [InlineData(float.MaxValue)]
    public void PaintAndTimeNumbers_ReadBackExactly_FromPlainDecimals(float value)
    {
        using var folder = new SaveTestFolder();
        var service = SignedIn(folder);
        var colour = new Color(value, 0.5f, 0f, 1f);
        CloudDataManager.SaveCustomPaint(new SaveManager.PlayerData.PaintSaveData("Mine", colour, colour, colour, colour));
        CloudDataManager.SaveLevelData("Level_A1", [true], 10, value);
        string paintText = Var(service, "CustomPaint");
        string levelText = Var(service, "LevelData");
        // Capital E does not occur in the names used here, so finding one would mean an exponent.
        Assert.DoesNotContain("E", paintText);
        Assert.DoesNotContain("E", levelText);

        // Clears what the manager holds; the variables keep their text, so the read that follows
        // has to parse it.
        CloudDataManager.ClearData();
        var data = CloudDataManager.ReadCloudData();
        var paint = Assert.Single(data.customPaints!);
        // Three numbers for each colour: alpha is not part of the entry.
        Assert.Equal([value, 0.5f, 0f], paint.baseColorData);
        Assert.Equal([value, 0.5f, 0f], paint.maskBColorData);
        Assert.Equal(value, data.levelData!["Level_A1"].bestTime);
    }

    /// <summary>
    /// A minus sign would cut the entry, and NaN or infinity have no plain decimal form. Only the
    /// offending channel becomes 0; the other two keep their values.
    /// </summary>
    [Theory]
    [InlineData(-0.25f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void NumbersTheFormatCannotCarry_AreWrittenAsZero_AndTheEntryStaysReadable(float value)
    {
        using var folder = new SaveTestFolder();
        SignedIn(folder);
        var colour = new Color(value, 0.5f, 0.25f, 1f);
        CloudDataManager.SaveCustomPaint(new SaveManager.PlayerData.PaintSaveData("Odd", colour, colour, colour, colour));
        CloudDataManager.ClearData();
        var paint = Assert.Single(CloudDataManager.ReadCloudData().customPaints!);
        Assert.Equal([0f, 0.5f, 0.25f], paint.baseColorData);
    }

    /// <summary>
    /// Null tells the caller to skip the entry. The first case promises three markers plus score
    /// and time, six fields with the count, but has only three.
    /// </summary>
    [Theory]
    [InlineData("3,challengecomplete,false")] // too few fields
    [InlineData("two,true,false,1,1")]
    [InlineData("-1,5,5")]
    [InlineData("")]
    public void MalformedLevelEntry_IsSkipped(string value) => Assert.Null(CloudDataManager.ParseLevel(value));

    [Fact]
    public void ReadCloudData_SkipsBadEntries_AndBuildsTheRecord()
    {
        using var folder = new SaveTestFolder();
        var service = SignedIn(folder);
        // One good entry, one with too few fields, an empty one between two bars and one without a
        // dash: only the first may survive.
        service.GetCloudVariable("LevelData", CloudConflictPolicy.HighestValue, "").Value = "|Level_A1-2,True,false,1200,35.5|Level_A2-3,challengecomplete,false||junk";
        // A track type may be given by name or by number, so "0" is read as Downhill. "Mountain"
        // is no track type, and "Downhill, Dirt" must be refused although .NET's enum parsing
        // accepts such comma lists.
        service.GetCloudVariable("BikePref", CloudConflictPolicy.LatestValue, "").Value = "|Dirt-dj|0-dh|Mountain-x|Downhill, Dirt-y";
        service.GetCloudVariable("CustomBike", CloudConflictPolicy.LatestValue, "").Value = "|dj-Lava";
        // Lava has the twelve numbers of four colours, one of them unreadable, and is kept. Short
        // has eleven and is dropped.
        service.GetCloudVariable("CustomPaint", CloudConflictPolicy.LatestValue, "").Value =
            "|Lava-1,0.5,0,abc,0,0,0,0,0,0.25,0.25,0.25|Short-1,1,1,1,1,1,1,1,1,1,1";

        var data = CloudDataManager.ReadCloudData();

        Assert.Equal(["Level_A1"], data.levelData!.Keys);
        Assert.Equal([true, false], data.levelData["Level_A1"].challengeLog);
        Assert.Equal(new Dictionary<TrackType, string> { [TrackType.Dirt] = "dj", [TrackType.Downhill] = "dh" }, data.bikePrefs);
        Assert.Equal([("dj", "Lava")], data.customBikes!.Select(b => (b.bikeID, b.paintName)));
        var paint = Assert.Single(data.customPaints!);
        Assert.Equal("Lava", paint.paintName);
        // Alpha is not stored, so each colour comes back with alpha 1.
        Assert.Equal(new Color(1, 0.5f, 0, 1), paint.baseColor);
        Assert.Equal(new Color(0, 0, 0, 1), paint.maskRColor); // "abc" reads as 0
        Assert.Equal(new Color(0.25f, 0.25f, 0.25f, 1), paint.maskBColor);
    }

    [Fact]
    public void Numbers_AreWrittenWithAPoint_WhateverTheLocale()
    {
        using var folder = new SaveTestFolder();
        var service = SignedIn(folder);
        var previous = CultureInfo.CurrentCulture;
        // Cloned because the invariant culture is read-only. With a comma as decimal separator,
        // 41.27 written in the current culture would become two fields.
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        try
        {
            CultureInfo.CurrentCulture = comma;
            CloudDataManager.SaveLevelData("Level_A1", [true], 10, 41.27f);
            var paint = new SaveManager.PlayerData.PaintSaveData("P", new Color(0.5f, 0.25f, 1f), Color.White, Color.Black, Color.White);
            CloudDataManager.SaveCustomPaint(paint);
            Assert.Equal("|Level_A1-1,challengecomplete,10,41.27", Var(service, "LevelData"));
            Assert.Equal("|P-0.5,0.25,1,1,1,1,0,0,0,1,1,1", Var(service, "CustomPaint"));
            // The read back also runs under the comma culture, so parsing must be as independent
            // of it as writing.
            CloudDataManager.ClearData();
            var back = CloudDataManager.ReadCloudData();
            Assert.Equal(41.27f, back.levelData!["Level_A1"].bestTime);
            Assert.Equal(paint.baseColorData, back.customPaints![0].baseColorData);
        }
        finally
        {
            // Put back even when an assertion fails, so later tests on this thread do not inherit
            // the comma.
            CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// An entry that would break the list is left out whole. Written as it is, "Gold|Black" would
    /// end its entry at the bar and start a second one, and "dh-2" would be cut at its own dash.
    /// </summary>
    [Fact]
    public void EntriesHoldingSeparators_AreRefused_SoOthersSurvive()
    {
        using var folder = new SaveTestFolder();
        var service = SignedIn(folder);
        CloudDataManager.SaveCustomBike(new("dh", "Red"));
        CloudDataManager.SaveCustomBike(new("dh-2", "Blue"));
        CloudDataManager.SaveCustomBike(new("dj", "Gold|Black"));
        Assert.Equal("|dh-Red", Var(service, "CustomBike"));
    }

    /// <summary>
    /// Resetting progress must reach the cloud too, or the old levels would return at the next
    /// load. Bikes and paints the player made are not progress and stay.
    /// </summary>
    [Fact]
    public void ProgressReset_EmptiesLevelsAndBikePrefs_KeepsBikesAndPaints()
    {
        using var folder = new SaveTestFolder();
        var service = SignedIn(folder);
        CloudDataManager.SaveLevelData("Level_A1", [true], 1, 1f);
        CloudDataManager.SaveBikePref(TrackType.Dirt, "dj");
        CloudDataManager.SaveCustomBike(new("dj", "Lava"));
        CloudDataManager.SaveCustomPaint(new("Lava", Color.White, Color.White, Color.White, Color.White));

        new SaveManager.PlayerData { levelData = new(), bikePrefs = new() }.ClearAllProgressData();

        Assert.Equal("", Var(service, "LevelData"));
        Assert.Equal("", Var(service, "BikePref"));
        Assert.Equal("|dj-Lava", Var(service, "CustomBike"));
        Assert.StartsWith("|Lava-1,1,1", Var(service, "CustomPaint"));

        // The cleared values reached the stored copy too.
        var later = new LocalGameService(service.FilePath);
        // A second service over the same file sees only what was stored, not what the first one
        // holds in memory.
        later.SignIn("player-1");
        // Fetched before the load on purpose: the variable object already handed out must show the
        // loaded value.
        var levels = later.GetCloudVariable("LevelData", CloudConflictPolicy.HighestValue, "");
        later.LoadCloudData();
        Assert.Equal("", levels.Value);
        Assert.Equal("|dj-Lava", later.GetCloudVariable("CustomBike", CloudConflictPolicy.LatestValue, "").Value);
    }

    [Fact]
    public void DeleteCustomPaint_RemovesOnlyThatEntry()
    {
        using var folder = new SaveTestFolder();
        var service = SignedIn(folder);
        CloudDataManager.SaveCustomPaint(new("A", Color.White, Color.White, Color.White, Color.White));
        CloudDataManager.SaveCustomPaint(new("B", Color.Black, Color.Black, Color.Black, Color.Black));
        CloudDataManager.DeleteCustomPaint("A");
        // Deleting a name that is not there must leave the other entries as they are.
        CloudDataManager.DeleteCustomPaint("missing");
        Assert.Equal("|B-0,0,0,0,0,0,0,0,0,0,0,0", Var(service, "CustomPaint"));
        Assert.True(CloudDataManager.HasCloudData());
    }

    /// <summary>
    /// The load is asked for while signed out, so the callback has to wait, and the sign-in then
    /// fills the record and calls it.
    /// </summary>
    [Fact]
    public void CloudServiceSave_FillsItsRecord_WhenThePlayerSignsIn()
    {
        using var folder = new SaveTestFolder();
        var writer = SignedIn(folder);
        CloudDataManager.SaveLevelData("Level_A2", [false, true], 640, 22f);

        // Drops the static state from the writing half, so the level below can only come from the
        // file.
        SaveTestFolder.ResetStatics();
        var service = new LocalGameService(writer.FilePath);
        GameServices.Current = service;
        var provider = new CloudServiceSave();
        int calls = 0;
        SaveManager.PlayerData? delivered = null;
        // Registered before Initialise, so it is already waiting when a load succeeds.
        provider.LoadPlayerData(d => { calls++; delivered = d; });
        provider.Initialise(); // signed out: the load request fails
        Assert.Null(provider.PlayerData);

        service.SignIn("player-7");
        Assert.Equal("player-7", CloudServiceSave.playerID);
        Assert.Equal(1, calls);
        // The callback receives the provider's own record, not a copy, so changes made through
        // either are seen by both.
        Assert.Same(provider.PlayerData, delivered);
        Assert.Equal([false, true], delivered!.levelData!["Level_A2"].challengeLog);
        Assert.Equal(640, delivered.GetHighScore("Level_A2"));

        // A later sign-in loads again without calling the spent callback.
        service.SignIn("player-7");
        Assert.Equal(1, calls);
        Assert.Throws<NotImplementedException>(() => provider.SavePlayerData(_ => { }));
    }
}
