/*
 * Exercises TextManager's loading, lookups, fallbacks and change notification, and the
 * LocalizeText and TextFromFile components that put texts on screen. Tests that need particular
 * file contents build small XML files with Xml and install them through LangFolder, which
 * redirects Resources.Root; the others use the shipped texts. Root and the TextManager state are
 * static, so each test creates a GameHarness first and the folder second, and the using
 * declarations undo them in reverse order.
 */
using Kavel.Engine;
using Kavel.Engine.Scenes;
using Kavel.Game.Input;
using Kavel.Game.Prefs;
using Kavel.Game.Texts;

namespace Kavel.Game.Tests.Texts;

public sealed class TextManagerTests
{
    /// <summary>A resource folder holding only the language files given (name → XML).</summary>
    private sealed class LangFolder : IDisposable
    {
        /// <summary>
        /// The field initialiser runs before the constructor body, so this holds the root from
        /// before the redirection.
        /// </summary>
        private readonly string previous = Resources.Root;

        public LangFolder(params (string Name, string Xml)[] files)
        {
            Root = Directory.CreateTempSubdirectory("kavel-lang-").FullName;
            Directory.CreateDirectory(Path.Combine(Root, "Lang"));
            foreach (var (name, xml) in files)
                File.WriteAllText(Path.Combine(Root, "Lang", name + ".xml"), xml);
            Resources.Root = Root;
            // Reset comes after the root is switched, so the next lookup loads from this folder
            // instead of answering with texts already in memory.
            TextManager.Reset();
        }

        public string Root { get; }

        public void Dispose()
        {
            // The root goes back before the reset and the deletion, so nothing loaded later looks
            // in a folder that is gone.
            Resources.Root = previous;
            TextManager.Reset();
            Directory.Delete(Root, true);
        }
    }

    /// <summary>
    /// Builds a file with one level, Level_X, that has a single challenge. Values are inserted
    /// without escaping, so keys and texts passed in must not contain markup characters.
    /// </summary>
    private static string Xml(string language, params (string Key, string Text)[] texts) =>
        $"<TextData><Language>{language}</Language><Levels><Level SceneName=\"Level_X\"><LevelName>X {language}</LevelName>"
        + "<Challenges><Challenge>first</Challenge></Challenges></Level></Levels><CommonText>"
        + string.Concat(texts.Select(t => $"<Text Key=\"{t.Key}\"><Text>{t.Text}</Text></Text>"))
        + "</CommonText></TextData>";

    [Fact]
    public void Lookups_AreCaseSensitive_FirstDuplicateWins_AndMissesAreNoted()
    {
        using var harness = new GameHarness();
        using var lang = new LangFolder(("English", Xml("English", ("Score", "Score"), ("Score", "Points"), ("score", "lower"))));
        Assert.Equal("Score", TextManager.GetText("Score"));
        Assert.Equal("lower", TextManager.GetText("score"));
        Assert.Equal("##Error", TextManager.GetText("SCORE"));
        var level = TextManager.GetLevelText("Level_X");
        Assert.Equal("first", TextManager.GetChallengeText(level, 0));
        Assert.Equal("#Error: Mising text", TextManager.GetChallengeText(level, 1));
        var placeholder = TextManager.GetLevelText("Level_Y");
        Assert.Equal(("Scene Name", "Level Name"), (placeholder.sceneName, placeholder.levelName));
        Assert.Equal(["#Challenge Text"], placeholder.challengeTexts);
        // The misses happened in the order key, challenge, level, but are expected in alphabetical
        // order, so Errors does not list them by time. The challenge entry names the scene and the
        // index asked for.
        Assert.Equal(["challenge:Level_X/1", "key:SCORE", "level:Level_Y"], TextManager.Errors);
    }

    [Fact]
    public void WithNoLanguageFile_EveryLookupIsAnError_AndALookupInsideTheChangeCallbackLoadsOnce()
    {
        using var harness = new GameHarness();
        using var lang = new LangFolder();
        int raised = 0;
        // The callback makes a lookup of its own while the first lookup is still loading. If the
        // load were not marked as done before the event is raised, this would load again and raise
        // the event again; the count staying at 1 shows that it does not.
        TextManager.OnLanguageChanged.Add(() =>
        {
            raised++;
            Assert.Equal("##Error", TextManager.GetText("Score"));
        });
        Assert.Equal("##Error", TextManager.GetText("Score"));
        Assert.Equal(1, raised);
        Assert.Equal("##Error", TextManager.GetText("Time"));
        Assert.Equal(1, raised);
    }

    /// <summary>
    /// Each row pairs a damaged German file with a short reason, which serves only as the message
    /// when the error count is wrong.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles() => new()
    {
        { "<TextData><Language>German</Language><CommonText>", "not well-formed" },
        { "<Texts><Language>German</Language></Texts>", "another root" },
        // DTDs are refused, so no entity can pull in another file.
        { "<?xml version=\"1.0\"?><!DOCTYPE TextData [<!ENTITY x SYSTEM \"file:///etc/hostname\">]><TextData><Language>&x;</Language></TextData>", "a DTD" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void DamagedLanguageFile_WritesOneErrorLine_KeepsTheShownTexts_AndRaisesNothing(string german, string why)
    {
        using var harness = new GameHarness();
        using var lang = new LangFolder(("English", Xml("English", ("Score", "Score"))), ("German", german));
        var errors = new List<string>();
        void Collect(LogLevel level, string line)
        {
            if (level == LogLevel.Error)
                errors.Add(line);
        }
        // The log event is static, so the handler is removed in the finally block; otherwise it
        // would go on collecting lines from later tests.
        Log.LineWritten += Collect;
        try
        {
            TextManager.LoadTextData(Language.English);
            int raised = 0;
            // Subscribing after the English load leaves that load's own notification out, so the
            // count covers the failed German load alone.
            TextManager.OnLanguageChanged.Add(() => raised++);
            TextManager.LoadTextData(Language.German);
            Assert.Equal(0, raised);
            Assert.Equal("Score", TextManager.GetText("Score"));
            Assert.True(errors.Count == 1, why);
            Assert.Contains("German.xml", errors[0]);
            Assert.Contains("line", errors[0]);
        }
        finally
        {
            Log.LineWritten -= Collect;
        }
    }

    [Fact]
    public void DamagedLanguageFile_WithNothingLoadedYet_LoadsEnglish()
    {
        using var harness = new GameHarness();
        using var lang = new LangFolder(("English", Xml("English", ("Score", "Score"))), ("French", "<TextData>"));
        TextManager.LoadTextData(Language.French);
        Assert.Equal("Score", TextManager.GetText("Score"));
        // The fallback changes only the texts: the language asked for stays current although
        // English is what is shown.
        Assert.Equal(Language.French, TextManager.currentLanguage);
    }

    [Fact]
    public void GetText_AllocatesNothing_ForAKnownKey()
    {
        using var harness = new GameHarness();
        // This first lookup triggers the file load, so its allocations fall before the measurement
        // starts.
        TextManager.GetText("Score");
        long before = GC.GetAllocatedBytesForCurrentThread();
        int length = 0;
        for (int i = 0; i < 1000; i++)
            length += TextManager.GetText("Score").Length + TextManager.GetText("Best Time").Length;
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.True(length > 0);
    }

    [Fact]
    public void DynamicText_ReplacesEveryActionPlaceholder_AndKeepsOtherBracketedWords()
    {
        string result = LocalizeText.Substitute("[Pump] to pump, [Pump] again, [Jump] or [pump], [Rotate]",
            a => a switch { InputAction.Pump => "LeftShift", InputAction.Rotate => "LeftArrow, RightArrow", _ => null });
        // "[Jump]" stays because it names no action, and "[pump]" because names match
        // case-sensitively. One action bound to two keys puts both into the text.
        Assert.Equal("LeftShift to pump, LeftShift again, [Jump] or [pump], LeftArrow, RightArrow", result);
        // A real action for which the resolver returns null is replaced by nothing, which leaves
        // the two spaces around it.
        Assert.Equal("press  now", LocalizeText.Substitute("press [Spin] now", _ => null));
    }

    [Fact]
    public void LocalizeText_NamesTheKeyboardKeys_AndUppercasesInvariantly()
    {
        using var harness = new GameHarness();
        var o = new SceneObject("Label");
        o.AddComponent<Kavel.Engine.Ui.Text>();
        var l = o.AddComponent<LocalizeText>();
        l.key = "RideAgainKey";
        l.dynamicText = true;
        l.forceUppercase = true;
        l.SetText();
        // Invariant upper-casing: a Turkish machine would otherwise write "RİDE".
        Assert.Equal("PRESS R TO RIDE AGAIN", o.GetComponent<Kavel.Engine.Ui.Text>()!.text);
    }

    [Fact]
    public void ChangingTheLanguage_RerendersEnabledWidgets_AndADisabledOneWhenEnabled()
    {
        using var harness = new GameHarness();
        PlayerPrefsManager.LoadPrefs();
        LocalizeText Label(string name)
        {
            var o = new SceneObject(name);
            o.AddComponent<Kavel.Engine.Ui.Text>();
            var l = o.AddComponent<LocalizeText>();
            l.SetKey("Restart");
            return l;
        }
        var shown = Label("Shown");
        var hidden = Label("Hidden");
        harness.Step();
        Assert.Equal("Restart", shown.Shown);
        hidden.Enabled = false;
        PlayerPrefsManager.LanguagePref = Language.German;
        // There is no harness step between the change and this check, so the enabled label must be
        // redrawn by the change itself. The disabled one keeps its old text until it is enabled,
        // and then catches up at once.
        Assert.Equal("Neustart", shown.Shown);
        Assert.Equal("Restart", hidden.Shown);
        hidden.Enabled = true;
        Assert.Equal("Neustart", hidden.Shown);
    }

    [Fact]
    public void TextFromFile_ShowsTheWholeAsset_OnItsFirstFrame()
    {
        using var harness = new GameHarness();
        var o = new SceneObject("Credits");
        var text = o.AddComponent<Kavel.Engine.Ui.Text>();
        // The asset is assigned after AddComponent returns, so the component can only read it
        // later, by the end of the first step.
        o.AddComponent<TextFromFile>().textAsset = new TextAsset(System.Text.Encoding.UTF8.GetBytes("Line one\nLine zwei: Grüße"));
        harness.Step();
        Assert.Equal("Line one\nLine zwei: Grüße", text.text);
    }
}
