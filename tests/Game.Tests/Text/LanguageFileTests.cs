/*
 * Checks the shipped language files against what the game asks of them: the same keys as English,
 * the keys named in code and in the JSON content, a text for each shipped level, real input
 * actions in bracketed placeholders, and characters the UI fonts can draw. The first two tests run
 * once per Language value, so a new enum member fails until its file exists and is complete.
 * ContentKeys gathers the content's keys by walking the JSON trees, and CharacterMap parses the
 * fonts' binary tables into the set of characters they map.
 */
using System.Buffers.Binary;
using System.Text.Json.Nodes;
using Kavel.Engine.Scenes;
using Kavel.Game.Levels;
using Kavel.Game.Prefs;
using Kavel.Game.Texts;

namespace Kavel.Game.Tests.Texts;

public sealed class LanguageFileTests
{
    /// <summary>Keys the game's code asks for.</summary>
    private static readonly string[] CodeKeys =
    [
        "Score", "High Score", "Time", "Best Time", "Combo", "UnlockProgressMsg", "StartMsgTouch", "StartMsgKey",
        "ConnectWarningGPGS", "Challenges", "Tricks", "Tracktype_Downhill", "Tracktype_Dirt",
        "Loading", "LoadingDetails", "LoadingComplete", "LoadingTitle", "LevelComplete",
    ];

    public static TheoryData<Language> Languages() => new(Enum.GetValues<Language>());

    private static string LangFile(Language l) => Path.Combine(Resources.Root, "Lang", l + ".xml");

    private static TextData Read(Language l) => TextDataReader.Read(File.ReadAllText(LangFile(l)));

    /// <summary>Every key a content file gives a <see cref="LocalizeText"/> or a splash line.</summary>
    private static IEnumerable<string> ContentKeys()
    {
        // The content folder is the parent of Resources.Root, so the scan also takes in JSON files
        // that lie beside the resources, not only under them.
        string content = Path.GetDirectoryName(Resources.Root)!;
        foreach (var file in Directory.EnumerateFiles(content, "*.json", SearchOption.AllDirectories))
        {
            // An explicit stack replaces recursion, so keys come out in no useful order. Comments
            // and trailing commas are accepted because a strict parse would throw on the first
            // content file that has them.
            var stack = new Stack<JsonNode?>([JsonNode.Parse(File.ReadAllText(file), null, new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true })]);
            while (stack.Count > 0)
            {
                switch (stack.Pop())
                {
                    case JsonObject o:
                        // A missing "$type", or one that is an object or array, becomes null here
                        // and matches none of the cases below.
                        string? type = (string?)(o["$type"] as JsonValue);
                        if (type == "LocalizeText" && o["key"] is JsonValue k)
                            yield return (string)k!;
                        if (type is "SplashCaption" && o["key"] is JsonValue ck)
                            yield return (string)ck!;
                        if (type is "SplashLogo" && o["subtitleKey"] is JsonValue sk)
                            yield return (string)sk!;
                        // Children are pushed even when the object itself matched, so a labelled
                        // object nested inside another is still found.
                        foreach (var (_, child) in o)
                            stack.Push(child);
                        break;
                    case JsonArray a:
                        foreach (var child in a)
                            stack.Push(child);
                        break;
                }
            }
        }
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void EveryLanguageFile_HasEnglishsKeys_EveryContentKey_AndEveryShippedLevel(Language language)
    {
        using var harness = new GameHarness();
        var data = Read(language);
        var english = Read(Language.English);
        Assert.Equal(language.ToString(), data.Language);
        var keys = data.commonTexts.Select(t => t.key).ToHashSet();
        Assert.Equal(data.commonTexts.Count, keys.Count); // no key twice
        // Sorting both sides makes the order within the files irrelevant, while a missing key and
        // an extra key both break the equality.
        Assert.Equal(english.commonTexts.Select(t => t.key).Order(), keys.Order());
        var contentKeys = ContentKeys().ToList();
        Assert.Contains("RideAgainKey", contentKeys); // the scan finds the content's labels
        foreach (var key in CodeKeys.Concat(contentKeys))
            Assert.True(keys.Contains(key), $"{language} lacks '{key}'");
        Assert.All(data.commonTexts, t => Assert.False(string.IsNullOrWhiteSpace(t.text), $"{language}: '{t.key}' is empty"));

        foreach (var episode in LevelCatalogue.Episodes)
        {
            foreach (var level in episode.levels!)
            {
                // SingleOrDefault throws when two entries share a scene name, so a duplicated
                // level fails here and an absent one fails on the next line.
                var text = data.levelTexts.SingleOrDefault(l => l.sceneName == level.sceneName);
                Assert.True(text is not null, $"{language} lacks level {level.sceneName}");
                Assert.False(string.IsNullOrWhiteSpace(text!.levelName));
                Assert.Equal(level.Challenges.Length, text.challengeTexts.Count);
                Assert.All(text.challengeTexts, c => Assert.False(string.IsNullOrWhiteSpace(c)));
            }
        }
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void DynamicTexts_NameOnlyRealActions(Language language)
    {
        // The names keep their brackets so they compare directly with the regex match, which
        // includes them. The comparison is case-sensitive, and an empty "[]" also matches the
        // pattern and fails.
        var actions = Enum.GetNames<Kavel.Game.Input.InputAction>().Select(n => "[" + n + "]").ToHashSet();
        foreach (var t in Read(language).commonTexts)
            foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(t.text, @"\[[^\]]*\]"))
                Assert.True(actions.Contains(m.Value), $"{language} '{t.key}': {m.Value} names no input action");
    }

    [Fact]
    public void TheUiFont_CarriesEveryCharacterOfEveryLanguageFile()
    {
        string fonts = Path.Combine(Path.GetDirectoryName(Resources.Root)!, "Fonts");
        var faces = new[] { "DejaVuSans.ttf", "DejaVuSans-Bold.ttf" }.Select(f => CharacterMap(Path.Combine(fonts, f))).ToList();
        foreach (var language in Enum.GetValues<Language>())
        {
            // The raw file is scanned, markup included, one UTF-16 unit at a time. A character
            // outside the BMP would arrive as two surrogate halves, and neither passes the range
            // check below.
            foreach (char c in File.ReadAllText(LangFile(language)).Where(c => !char.IsControl(c)).Distinct())
            {
                foreach (var face in faces)
                    Assert.True(face.Contains(c), $"{language}: the font has no glyph for '{c}' (U+{(int)c:X4})");
                // The window rasterises Latin-1 and a few marks (quotes, dashes, ellipsis, bullet, arrows, €, ™);
                // it draws a no-break space with no width, so "45 secondes" would read "45secondes".
                Assert.True(c is >= ' ' and <= '~' or >= '\u00A1' and <= '\u00FF' || "\u0152\u0153\u201A\u201E\u2039\u203A\u2013\u2014\u2018\u2019\u201C\u201D\u2022\u2026\u20AC\u2122\u2190\u2191\u2192\u2193".Contains(c),
                    $"{language}: '{c}' (U+{(int)c:X4}) is not among the characters the window loads");
            }
        }
    }

    /// <summary>The characters a TrueType font maps (its format-4 Unicode character map).</summary>
    private static HashSet<char> CharacterMap(string path)
    {
        var font = File.ReadAllBytes(path);
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        int cmap = -1;
        for (int i = 0; i < tables; i++)
        {
            // Table records are 16 bytes each after a 12-byte header, so record 2 starts at 12 +
            // 32 = 44. Its tag is bytes 0 to 3 and the table's file offset is bytes 8 to 11.
            var record = font.AsSpan(12 + 16 * i);
            if (System.Text.Encoding.ASCII.GetString(record[..4]) == "cmap")
                cmap = (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
        }
        Assert.True(cmap >= 0, "no cmap table");
        int subtables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(cmap + 2));
        for (int i = 0; i < subtables; i++)
        {
            var rec = font.AsSpan(cmap + 4 + 8 * i);
            int platform = BinaryPrimitives.ReadUInt16BigEndian(rec), encoding = BinaryPrimitives.ReadUInt16BigEndian(rec[2..]);
            int offset = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(rec[4..]);
            // Platform 3 with encoding 1 is the Windows Unicode BMP map. Other subtables are
            // skipped, since the arithmetic below holds only for the format 4 layout.
            if (platform != 3 || encoding != 1 || BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(offset)) != 4)
                continue;
            int segments = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(offset + 6)) / 2;
            // The four arrays hold one 16-bit entry per segment, with two padding bytes after the
            // end codes. With 3 segments and offset 0 they start at 14, 22, 28 and 34.
            int ends = offset + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, ranges = deltas + 2 * segments;
            var chars = new HashSet<char>();
            for (int s = 0; s < segments; s++)
            {
                int end = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(ends + 2 * s));
                int start = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(starts + 2 * s));
                int delta = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(deltas + 2 * s));
                int rangeAt = ranges + 2 * s;
                int range = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(rangeAt));
                // The counter is an int, so a segment that ends at 0xFFFF cannot wrap it round.
                // 0xFFFF itself is left out because it only marks the closing segment.
                for (int c = start; c <= end && c != 0xFFFF; c++)
                {
                    // With range 0 the glyph is the code plus delta, modulo 65536: code 65 with
                    // delta -29 gives 36. Otherwise range is a byte distance counted from the
                    // range entry's own position, which is why rangeAt is part of the address.
                    // Glyph 0 means the font has no such character.
                    int glyph = range == 0
                        ? (c + delta) & 0xFFFF
                        : BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(rangeAt + range + 2 * (c - start)));
                    if (glyph != 0)
                        chars.Add((char)c);
                }
            }
            return chars;
        }
        // Assert.Fail throws, so the empty set is never returned; the compiler still needs the
        // return statement.
        Assert.Fail("no Unicode BMP character map");
        return [];
    }
}
