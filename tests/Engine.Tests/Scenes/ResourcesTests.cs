/*
 * Checks loading of JSON assets and text files through Resources, and copying through
 * DataAsset.Clone. Each test writes its files into a fresh content folder and then loads them by a
 * path relative to Resources/ without the file ending. FullLevel and WriteSecond belong together,
 * since the first refers to the asset that the second writes. The failure tests expect a
 * ContentException that names the file, the object and the field, while a missing file or a wrong
 * requested type gives null.
 */
using System.Numerics;
using Kavel.Engine.Scenes;

namespace Kavel.Engine.Tests.Scenes;

public sealed class ResourcesTests : IDisposable
{
    private readonly ContentFolder content = new();

    public void Dispose() => content.Dispose();

    /// <summary>
    /// Sets one field of each supported kind. The comment and the trailing comma are there on
    /// purpose, as the reader must accept both. It refers to Levels/Second, so WriteSecond has to
    /// run before this is loaded.
    /// </summary>
    private const string FullLevel = """
        {
          // comments are allowed in hand-edited files
          "$type": "TestLevel",
          "levelName": "Quarry",
          "pointValue": 250,
          "topSpeed": 14.5,
          "unlocked": true,
          "surface": "Rock",
          "size": [3, 4],
          "spawn": [1, 2.5, -3],
          "facing": [0, 90, 0],
          "tint": "#FF800040",
          "thresholds": [1, 5, 9],
          "steps": [ { "trickName": "Backflip", "count": 2 }, { "trickName": "Manual" } ],
          "bonus": { "trickName": "Superman" },
          "anchor": { "x": 7, "marks": [4, 2] },
          "next": "Levels/Second",
          "related": ["Levels/Second", "Levels/Second"],
          "reward": { "$type": "StarReward", "stars": 3, "weight": 2 },
          "optionalLimit": 12,
          "secret": 0.25,
          "Label": "first",
        }
        """;

    /// <summary>
    /// Gives the enum as a number, where FullLevel gives it by name; the value 2 must load as
    /// Grass.
    /// </summary>
    private void WriteSecond() =>
        content.Resource("Levels/Second.asset.json", """{ "$type": "TestLevel", "levelName": "Second", "surface": 2 }""");

    [Fact]
    public void Load_ReadsEveryAuthoredKindOfValue()
    {
        content.Resource("Levels/First.asset.json", FullLevel);
        WriteSecond();

        var level = Resources.Load<TestLevel>("Levels/First")!;

        // The name is the last part of the path; the file itself gives none.
        Assert.Equal("First", level.Name);
        Assert.Equal("Levels/First", level.ResourcePath);
        Assert.Equal("Quarry", level.levelName);
        Assert.Equal(250, level.pointValue);
        Assert.Equal(14.5f, level.topSpeed);
        Assert.True(level.unlocked);
        Assert.Equal(TestSurface.Rock, level.surface);
        Assert.Equal(new Vector2(3, 4), level.size);
        Assert.Equal(new Vector3(1, 2.5f, -3), level.spawn);
        // Compared by angle, because rounding, or a quaternion with all signs flipped, can
        // describe the same rotation with different components.
        Assert.True(MathUtil.Angle(level.facing, MathUtil.Euler(0, 90, 0)) < 0.01f);
        // The digits are read in pairs as red, green, blue and alpha: FF is 1, 80 is 128/255, 00
        // is 0 and 40 is 64/255.
        Assert.Equal(new Color(1, 128 / 255f, 0, 64 / 255f), level.tint);
        Assert.Equal(new[] { 1, 5, 9 }, level.thresholds);
        Assert.Equal(["Backflip", "Manual"], level.steps.Select(s => s.trickName));
        // The second step leaves out its count, so it keeps the default 0.
        Assert.Equal([2, 0], level.steps.Select(s => s.count));
        Assert.Equal("Superman", level.bonus.trickName);
        Assert.Equal(7, level.anchor.x);
        Assert.Equal(new[] { 4, 2 }, level.anchor.marks);
        Assert.Equal(TestSurface.Grass, level.next!.surface);
        // Three references to one path must give one shared instance, not three loads of the file.
        Assert.Same(level.next, level.related[0]);
        Assert.Same(level.next, level.related[1]);
        // The field's own type is abstract, so "$type" in the nested object decides which class is
        // created.
        var reward = Assert.IsType<StarReward>(level.reward);
        Assert.Equal((3, 2), (reward.stars, reward.weight));
        Assert.Equal(12, level.optionalLimit);
        Assert.Equal(0.25f, level.Secret);
        Assert.Equal("first", level.Label);
    }

    [Fact]
    public void Load_ReturnsTheCachedInstance_UntilUnloaded()
    {
        WriteSecond();
        var first = Resources.Load<TestLevel>("Levels/Second");
        Assert.Same(first, Resources.Load<TestLevel>("Levels/Second"));
        // Slashes at the ends are dropped and backslashes become slashes, so this spelling reaches
        // the same cache entry. Asking for the base type returns the same instance too.
        Assert.Same(first, Resources.Load<DataAsset>("/Levels\\Second/"));

        Resources.Unload("Levels/Second");
        var again = Resources.Load<TestLevel>("Levels/Second");
        Assert.NotNull(again);
        Assert.NotSame(first, again);
    }

    [Fact]
    public void Load_GivesNull_ForAMissingFileOrAnotherType()
    {
        WriteSecond();
        Assert.Null(Resources.Load<TestLevel>("Levels/Nowhere"));
        // Asking for the wrong type gives null, whereas a reference field that names an asset of
        // the wrong type makes the load throw.
        Assert.Null(Resources.Load<OtherAsset>("Levels/Second"));
    }

    /// <summary>
    /// These are refused with an exception and not reported as missing. "/" has nothing left once
    /// the slashes are dropped, and "Levels/./Second" is refused for its dot segment although it
    /// would stay inside the folder.
    /// </summary>
    [Theory]
    [InlineData("../outside")]
    [InlineData("Levels/../../etc/passwd")]
    [InlineData("/")]
    [InlineData("C:/Windows/win")]
    [InlineData("Levels/./Second")]
    public void Load_RefusesPathsThatLeaveTheResourceFolder(string path)
    {
        Assert.Throws<ArgumentException>(() => Resources.Load<TestLevel>(path));
    }

    /// <summary>
    /// Each row holds the JSON, the expected path of the faulty field and a piece of the message.
    /// Nested paths use indexes and dots, as in steps[0].trick, and a missing or unusable type is
    /// reported under "$type". The number 3000000000 is above the largest int, 2147483647, so it
    /// fails on range and not on format.
    /// </summary>
    public static TheoryData<string, string, string> BrokenAssets => new()
    {
        // unknown type
        { """{ "$type": "NoSuchLevel" }""", "$type", "no type named 'NoSuchLevel'" },
        // a type that is not an asset
        { """{ "$type": "TestStep" }""", "$type", "is not a DataAsset" },
        { """{ "$type": "AbstractAsset" }""", "$type", "abstract" },
        { """{ "levelName": "x" }""", "$type", "needs \"$type\"" },
        // simple name shared by two asset classes
        { """{ "$type": "Twin" }""", "$type", "ambiguous" },
        // unknown field, with a hint for a case slip
        { """{ "$type": "TestLevel", "LevelName": "x" }""", "LevelName", "did you mean 'levelName'" },
        { """{ "$type": "TestLevel", "notAuthoredEither": 1 }""", "notAuthoredEither", "has no field" },
        { """{ "$type": "TestLevel", "steps": [ { "trick": "x" } ] }""", "steps[0].trick", "has no field" },
        // bad values
        { """{ "$type": "TestLevel", "pointValue": "ten" }""", "pointValue", "expected a number" },
        { """{ "$type": "TestLevel", "pointValue": 2.5 }""", "pointValue", "not a whole number" },
        { """{ "$type": "TestLevel", "pointValue": 3000000000 }""", "pointValue", "out of range" },
        { """{ "$type": "TestLevel", "unlocked": 1 }""", "unlocked", "true or false" },
        { """{ "$type": "TestLevel", "surface": "Lava" }""", "surface", "not a value of TestSurface" },
        { """{ "$type": "TestLevel", "surface": 7 }""", "surface", "not a value of TestSurface" },
        { """{ "$type": "TestLevel", "spawn": [1, 2] }""", "spawn", "got 2 numbers" },
        { """{ "$type": "TestLevel", "tint": "#12345" }""", "tint", "not a colour" },
        { """{ "$type": "TestLevel", "thresholds": [1, "two"] }""", "thresholds[1]", "expected a number" },
        { """{ "$type": "TestLevel", "anchor": null }""", "anchor", "null is not" },
        { """{ "$type": "TestLevel", "reward": { "weight": 1 } }""", "reward", "abstract" },
        { """{ "$type": "TestLevel", "reward": { "$type": "TestStep" } }""", "reward.$type", "is not a TestReward" },
        { """{ "$type": "TestLevel", "notAuthored": null }""", "notAuthored", "has no field" },
        // dangling and mistyped references
        { """{ "$type": "TestLevel", "next": "Levels/Missing" }""", "next", "dangling reference" },
        { """{ "$type": "TestLevel", "next": "Levels/Other" }""", "next", "is a OtherAsset, not a TestLevel" },
        { """{ "$type": "TestLevel", "related": ["Levels/Missing"] }""", "related[0]", "dangling reference" },
        { """{ "$type": "TestLevel", "next": "../Secrets" }""", "next", "'..'" },
    };

    [Theory]
    [MemberData(nameof(BrokenAssets))]
    public void Load_Throws_NamingFileAssetAndField(string json, string field, string problem)
    {
        // This asset must exist so that the row pointing to it fails on its type and not as a
        // dangling reference.
        content.Resource("Levels/Other.asset.json", """{ "$type": "OtherAsset" }""");
        content.Resource("Levels/Broken.asset.json", json);

        var e = Assert.Throws<ContentException>(() => Resources.Load<TestLevel>("Levels/Broken"));

        Assert.Equal("Levels/Broken.asset.json", e.File);
        Assert.Equal("Broken", e.ObjectName);
        Assert.Equal(field, e.Field);
        Assert.Contains(problem, e.Message);
        // Pins the whole opening of the message, for example: Levels/Broken.asset.json, object
        // 'Broken', field 'pointValue': followed by the problem.
        Assert.StartsWith("Levels/Broken.asset.json, object 'Broken', field '" + field + "': ", e.Message);
    }

    [Fact]
    public void Load_Throws_NamingLineOfInvalidJson()
    {
        // The escaped line breaks put the missing value on the third line, counted from 1.
        content.Resource("Bad.asset.json", "{\n  \"$type\": \"TestLevel\",\n  \"pointValue\": ,\n}");
        var e = Assert.Throws<ContentException>(() => Resources.Load<TestLevel>("Bad"));
        Assert.Equal("Bad.asset.json", e.File);
        Assert.Contains("line 3", e.Message);
    }

    [Fact]
    public void Load_OfAnAssetWhoseReferenceIsBroken_LeavesNeitherCached()
    {
        content.Resource("A.asset.json", """{ "$type": "TestLevel", "next": "B" }""");
        content.Resource("B.asset.json", """{ "$type": "TestLevel", "pointValue": "bad" }""");

        var e = Assert.Throws<ContentException>(() => Resources.Load<TestLevel>("A"));
        // The error names B, the file that holds the bad value, although A was the one asked for.
        Assert.Equal("B.asset.json", e.File);

        // B is repaired on disk and A loaded again without an Unload. If the failed load had left
        // either asset in the cache, the value 4 would not be seen.
        content.Resource("B.asset.json", """{ "$type": "TestLevel", "pointValue": 4 }""");
        Assert.Equal(4, Resources.Load<TestLevel>("A")!.next!.pointValue);
    }

    [Fact]
    public void Load_ResolvesAssetsThatReferToEachOther()
    {
        // A and B refer to each other, so a load has to register an asset before following its
        // references; otherwise it would go round without end.
        content.Resource("Ring/A.asset.json", """{ "$type": "TestLevel", "next": "Ring/B" }""");
        content.Resource("Ring/B.asset.json", """{ "$type": "TestLevel", "next": "Ring/A" }""");

        var a = Resources.Load<TestLevel>("Ring/A")!;

        Assert.Same(a, a.next!.next);
        Assert.Same(a.next, Resources.Load<TestLevel>("Ring/B"));
    }

    [Fact]
    public void LoadAll_ReturnsMatchingAssetsInOrdinalPathOrder_IncludingSubfolders()
    {
        // This name and the next differ only in case, so the test needs a case-sensitive file
        // system; elsewhere the second write would replace the first.
        content.Resource("Episodes/b.asset.json", """{ "$type": "TestLevel", "pointValue": 2 }""");
        content.Resource("Episodes/B.asset.json", """{ "$type": "TestLevel", "pointValue": 1 }""");
        content.Resource("Episodes/a/Z.asset.json", """{ "$type": "TestLevel", "pointValue": 3 }""");
        content.Resource("Episodes/Other.asset.json", """{ "$type": "OtherAsset", "value": 9 }""");
        content.Resource("Episodes/notes.txt", "not an asset");
        // Starts with the same letters but is another folder, so matching by plain text prefix
        // would wrongly include it.
        content.Resource("EpisodesExtra/C.asset.json", """{ "$type": "TestLevel", "pointValue": 4 }""");

        var levels = Resources.LoadAll<TestLevel>("Episodes");

        // Ordinal: upper case sorts before lower case, and "B" < "Other" < "a/…" < "b".
        Assert.Equal([1, 3, 2], levels.Select(l => l.pointValue));
        Assert.Equal(["Episodes/B", "Episodes/a/Z", "Episodes/b"], levels.Select(l => l.ResourcePath));
        // Three levels and the OtherAsset make four; the text file is not counted.
        Assert.Equal(4, Resources.LoadAll<DataAsset>("Episodes").Count);
        // A folder that does not exist gives an empty list, not an exception.
        Assert.Empty(Resources.LoadAll<TestLevel>("Nowhere"));
        // LoadAll and Load share one cache, so both hand out the same instance.
        Assert.Same(levels[0], Resources.Load<TestLevel>("Episodes/B"));
    }

    [Fact]
    public void Clone_CopiesPlainDataDeeply_AndSharesReferencedAssets()
    {
        content.Resource("Levels/First.asset.json", FullLevel);
        WriteSecond();
        var original = Resources.Load<TestLevel>("Levels/First")!;

        var copy = DataAsset.Clone(original);
        // The lines from here change each kind of owned data in the copy: text, array, list,
        // nested object, array inside a value and polymorphic object. The original is then checked
        // to have kept its loaded values.
        copy.levelName = "Changed";
        copy.thresholds[0] = 100;
        copy.steps[0].count = 99;
        copy.steps.Add(new TestStep());
        copy.bonus.trickName = "Changed";
        copy.anchor.marks[0] = 100;
        ((StarReward)copy.reward!).stars = 0;

        Assert.NotSame(original, copy);
        // The copy keeps the name and path of its source but does not take its place in the cache,
        // as the last assertion shows.
        Assert.Equal(("First", "Levels/First"), (copy.Name, copy.ResourcePath));
        Assert.Equal(0.25f, copy.Secret);
        Assert.Equal("Quarry", original.levelName);
        Assert.Equal(1, original.thresholds[0]);
        Assert.Equal(2, original.steps[0].count);
        Assert.Equal(2, original.steps.Count);
        Assert.Equal("Superman", original.bonus.trickName);
        Assert.Equal(4, original.anchor.marks[0]);
        Assert.Equal(3, ((StarReward)original.reward!).stars);
        // Referenced assets are not copied, so both levels point to the same next level.
        Assert.Same(original.next, copy.next);
        Assert.Same(original, Resources.Load<TestLevel>("Levels/First"));
    }
    [Fact]
    public void TextAssets_ReadFilesByPath_ButNeverAssetOrTemplateFiles()
    {
        // The file starts with a byte order mark, which must not appear in the loaded text.
        content.Resource("Lang/English.xml", "\uFEFF<texts><t key=\"Hello\">Hello</t></texts>");
        content.Resource("Lang/Deutsch.txt", "Hallo");
        // Shares its path with Deutsch.txt once the endings are dropped. The test expects the .txt
        // content, and LoadAll lists the path only once.
        content.Resource("Lang/Deutsch.json", "{}");
        content.Resource("Lang/Level.asset.json", """{ "$type": "OtherAsset" }""");
        content.Resource("Lang/Sign.prefab.json", """{ "name": "Sign" }""");

        var english = Resources.Load<TextAsset>("Lang/English")!;

        Assert.Equal("<texts><t key=\"Hello\">Hello</t></texts>", english.text);
        Assert.Equal(("English", "Lang/English"), (english.Name, english.ResourcePath));
        Assert.Same(english, Resources.Load<TextAsset>("Lang/English"));
        Assert.Equal("Hallo", Resources.Load<TextAsset>("Lang/Deutsch")!.text);
        Assert.Null(Resources.Load<TextAsset>("Lang/Level"));
        // Adding ".asset" to the path leaves only ".json" to be matched, and that must not open an
        // asset file as text either.
        Assert.Null(Resources.Load<TextAsset>("Lang/Level.asset"));
        Assert.Equal(["Lang/Deutsch", "Lang/English"], Resources.LoadAll<TextAsset>("Lang").Select(t => t.ResourcePath));
        Assert.Single(Resources.LoadAll<OtherAsset>("Lang"));
    }
}
