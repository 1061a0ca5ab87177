using Kavel.Engine;
using Kavel.Engine.Scenes;
using Kavel.Game.Bikes;
using Kavel.Game.Core;
using Kavel.Game.Input;
using Kavel.Game.Levels;
using Kavel.Game.Save;
using Kavel.Game.Tests.Core;
using SaveData = Kavel.Game.Save.SaveManager.PlayerData;

namespace Kavel.Game.Tests.Bikes;

/// <summary>A copy of the shipped resources with some bike and paint files broken: each costs itself alone.</summary>
public sealed class BrokenBikeContentTests
{
    /// <summary>The shipped resources copied to a temporary folder the game reads instead, then put back.</summary>
    private sealed class ResourceCopy : IDisposable
    {
        private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "content", "Resources");
        private readonly string previous = Resources.Root;
        private readonly string root = Directory.CreateTempSubdirectory("kavel-resources-").FullName;

        public ResourceCopy()
        {
            foreach (var file in Directory.EnumerateFiles(Shipped, "*", SearchOption.AllDirectories))
            {
                string target = Path.Combine(root, Path.GetRelativePath(Shipped, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
            Resources.Root = root;
        }

        /// <summary>Replaces <paramref name="find"/> in a shipped file (or writes a new one when <paramref name="find"/> is null).</summary>
        public void Break(string file, string? find, string replace)
        {
            string path = Path.Combine(root, file);
            string text = find is null ? replace : File.ReadAllText(path);
            if (find is not null)
            {
                Assert.Contains(find, text);
                text = text.Replace(find, replace);
            }
            File.WriteAllText(path, text);
        }

        public void Dispose()
        {
            Resources.Root = previous;
            try
            {
                Directory.Delete(root, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private const string MossWithATwoNumberColour = """
        { "$type": "BikePaint", "paintName": "Moss", "baseColor": [0.23, 0.33], "maskColorR": [0.86, 0.74, 0.38],
          "maskColorG": [0.1, 0.1, 0.09], "maskColorB": [0.55, 0.6, 0.5], "customPaint": false }
        """;

    /// <summary>One broken file; the bikes and paints it costs; the words the warning must give as the reason.</summary>
    public static TheoryData<string, string?, string, string[], string[], string> OneBrokenFile => new()
    {
        // a new configuration that is not JSON at all
        { "BikeConfigs/Bike09_Junk.asset.json", null, "{ \"$type\": \"BikeConfiguration\", \"bikeID\": ", [], [], "invalid JSON" },
        // a bad value: the starter dirt bike's type
        { "BikeConfigs/Bike01_Tarnwhelk.asset.json", "\"type\": \"Dirt\"", "\"type\": \"Dirty\"", ["Tarnwhelk"], [], "'Dirty' is not a value" },
        // a path to nothing
        { "BikeConfigs/Bike02_Scree.asset.json", "\"Bikes/Frames/", "\"Bikes/Frames/Missing", ["Scree"], [], "dangling reference" },
        // a path that climbs out of the resources
        { "BikeConfigs/Bike03_Kestrel.asset.json", "\"Tricks/", "\"../../Tricks/", ["Kestrel"], [], "'..'" },
        // a colour of two numbers in a paint: the paint goes, and so does the bike whose default it is
        { "BikePaints/Paint02_Moss.asset.json", null, MossWithATwoNumberColour, ["Cairn"], ["Moss"], "got 2 numbers" },
        // a new paint that is not JSON
        { "BikePaints/Paint09_Junk.asset.json", null, "[1, 2", [], [], "invalid JSON" },
    };

    [Theory]
    [MemberData(nameof(OneBrokenFile))]
    public void ABrokenFile_IsSkippedWithOneWarningNamingIt_AndTheRestLoad(
        string file, string? find, string replace, string[] lostBikes, string[] lostPaints, string reason)
    {
        using var copy = new ResourceCopy();
        List<string> shippedBikes, shippedPaints;
        using (new GameHarness())
        {
            shippedBikes = [.. BikeConfigManager.AllBikes.Select(b => b.bikeID)];
            shippedPaints = [.. PaintManager.Paints.Select(p => p.paintName)];
        }
        Assert.Superset(lostBikes.ToHashSet(), shippedBikes.ToHashSet());
        Assert.Superset(lostPaints.ToHashSet(), shippedPaints.ToHashSet());
        copy.Break(file, find, replace);
        var warnings = new List<string>();
        void Capture(LogLevel level, string line)
        {
            if (level == LogLevel.Warning)
                warnings.Add(line);
        }
        Log.LineWritten += Capture;
        try
        {
            using var game = new GameHarness();
            Assert.Equal(shippedBikes.Except(lostBikes).Order(), BikeConfigManager.AllBikes.Select(b => b.bikeID).Order());
            Assert.Equal(shippedPaints.Except(lostPaints).Order(), PaintManager.Paints.Select(p => p.paintName).Order());
            foreach (var track in new[] { TrackType.Downhill, TrackType.Dirt })
                Assert.NotNull(new BikeConfigManager().GetBike(track));
        }
        finally
        {
            Log.LineWritten -= Capture;
        }

        var named = warnings.Where(w => w.Contains("skipped " + file, StringComparison.Ordinal)).ToList();
        Assert.True(named.Count == 1, string.Join("\n", warnings));
        Assert.Contains(reason, named[0]);
        // a bike lost to a broken paint gets its own line, naming the paint it could not load
        bool paintFile = file.StartsWith("BikePaints/", StringComparison.Ordinal);
        Assert.Equal(1 + (paintFile ? lostBikes.Length : 0), warnings.Count(w => w.Contains(" :: skipped ", StringComparison.Ordinal)));
        if (paintFile)
            Assert.All(lostBikes, id => Assert.Contains(warnings, w => w.StartsWith("BikeConfigManager :: skipped", StringComparison.Ordinal) && w.Contains(file)));
    }

    /// <summary>Files broken, the level ridden, and the bike it must start on.</summary>
    public static TheoryData<string, string, string[]> BrokenRides => new()
    {
        // the starter dirt bike gone: the next cheapest dirt bike
        { "Level_A2", "Kestrel", ["BikeConfigs/Bike01_Tarnwhelk.asset.json"] },
        // the starter downhill bike's paint broken: that bike goes too
        { "Level_A1", "Cairn", ["BikePaints/Paint01_Factory.asset.json"] },
        // every bike allowed on a dirt level broken: it rides the cheapest valid bike there is
        { "Level_A2", "Scree", ["BikeConfigs/Bike01_Tarnwhelk.asset.json", "BikeConfigs/Bike03_Kestrel.asset.json", "BikeConfigs/Bike05_Drover.asset.json"] },
    };

    [Theory]
    [MemberData(nameof(BrokenRides))]
    public void ALevelWithBrokenBikeFiles_StillStartsItsRunOnABike(string level, string expectedBike, string[] broken)
    {
        using var copy = new ResourceCopy();
        foreach (var file in broken)
            copy.Break(file, null, "{ broken");
        using var game = new GameHarness(60);
        try
        {
            SaveManager.Reset();
            SaveManager.InstallForTests(new FakeSaveSystem());
            LevelCatalogue.SetEpisodes(null);
            var (episode, def) = LevelCatalogue.FindLevel(level);
            LevelManager.Link();
            LevelManager.activeEpisode = episode;
            LevelManager.activeLevel = episode!.GetLevelNumber(def!);
            InputManager.ActiveControl = RunRig.Script("0 Pedal 1\n");
            SceneManager.LoadScene(level);
            game.Step();
            var gm = GameManager.Instance!;

            Assert.True(game.RunUntil(() => gm.RunStarted, 15), "the run never started");
            Assert.NotNull(gm.BikeController);
            Assert.Equal(expectedBike, gm.BikeController!.SceneObject.Name);
            game.RunSeconds(2);
            Assert.False(gm.BikeController.Crashed);
        }
        finally
        {
            SaveManager.Reset();
            LevelCatalogue.SetEpisodes(null);
        }
    }

    [Fact]
    public void ASavedPaintThatCannotBeUsed_IsLeftOut_AndTheBikeWearingItFallsBackToItsDefault()
    {
        using var game = new GameHarness();
        var green = new Color(0.1f, 0.8f, 0.2f, 1f);
        var good = new SaveData.PaintSaveData("Mine", green, green, green, green);
        var shortColour = new SaveData.PaintSaveData("Short", green, green, green, green) { maskGColorData = [0.5f, 0.5f] };
        var notANumber = new SaveData.PaintSaveData("Nan", green, green, green, green) { baseColorData = [float.NaN, 0f, 0f] };
        var nameless = new SaveData.PaintSaveData("", green, green, green, green);
        var data = new SaveData
        {
            customPaints = [good, shortColour, notANumber, nameless, null!],
            customBikes = [new SaveData.BikeSaveData("Tarnwhelk", "Short"), new SaveData.BikeSaveData("Scree", "Mine")],
        };
        SaveManager.Reset();
        SaveManager.InstallForTests(new FakeSaveSystem { PlayerData = data });
        var warnings = new List<string>();
        void Capture(LogLevel level, string line)
        {
            if (level == LogLevel.Warning)
                warnings.Add(line);
        }
        Log.LineWritten += Capture;
        try
        {
            var paints = new PaintManager();
            var names = PaintManager.Paints.Select(p => p.paintName).ToList();
            // the presets, then the one usable saved paint
            Assert.Equal(["Mine"], PaintManager.Paints.Where(p => p.customPaint).Select(p => p.paintName));
            Assert.Equal("Mine", names[^1]);
            Assert.Equal(4, warnings.Count(w => w.StartsWith("PaintManager :: skipped the saved paint", StringComparison.Ordinal)));
            Assert.Contains(warnings, w => w.Contains("'Short'") && w.Contains("maskGColorData holds 2 numbers"));

            var tarnwhelk = BikeConfigManager.AllBikes.Single(b => b.bikeID == "Tarnwhelk");
            Assert.Same(tarnwhelk.defaultPaint, BikeGenerator.ChoosePaint(tarnwhelk, paints));
            var scree = BikeConfigManager.AllBikes.Single(b => b.bikeID == "Scree");
            var mine = BikeGenerator.ChoosePaint(scree, paints)!;
            Assert.Equal("Mine", mine.paintName);
            Assert.True(mine.customPaint);
        }
        finally
        {
            Log.LineWritten -= Capture;
            SaveManager.Reset();
        }
    }
}
