using System.Xml;
using Kavel.Engine;
using Kavel.Engine.Scenes;
using Kavel.Game.Core;
using Kavel.Game.Prefs;

namespace Kavel.Game.Texts;

/// <summary>The text tables of the chosen language: common texts by key, level texts by scene name.</summary>
/// <remarks>
/// Keys are case-sensitive and the first of two equal keys wins. Lookups that find their text
/// allocate nothing. What could not be shown (a missing key, level or challenge row) is collected
/// in <see cref="Errors"/> for the run report. A load that fails is tried once per language, so a
/// lookup made while <see cref="OnLanguageChanged"/> runs never loads again.
/// </remarks>
public static class TextManager
{
    public const string ERROR_TEXT = "##Error";
    public const string MISSING_CHALLENGE_TEXT = "#Error: Mising text";
    public const string LANG_PATH = "Lang/";

    private static readonly Dictionary<string, string> common = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, LevelText> levels = new(StringComparer.Ordinal);
    private static readonly HashSet<Language> failed = new();
    private static readonly HashSet<string> missingKeys = new(StringComparer.Ordinal);
    private static readonly HashSet<string> missingLevels = new(StringComparer.Ordinal);
    private static readonly HashSet<(string Level, int Row)> missingRows = new();

    static TextManager() => Runtime.Disposed += static () =>
    {
        Reset();
        OnLanguageChanged.Clear();
    };

    public static Language currentLanguage { get; private set; }

    /// <summary>The loaded tables, or null when none loaded yet.</summary>
    public static TextData? textData { get; private set; }

    /// <summary>Raised after every load that did not fail on the file's content.</summary>
    public static CallbackList OnLanguageChanged { get; } = new();

    /// <summary>Every key ("key:…"), level ("level:…") and challenge row ("challenge:Level/i") that showed an error text or a placeholder.</summary>
    public static IReadOnlyList<string> Errors =>
        missingKeys.Select(k => "key:" + k)
            .Concat(missingLevels.Select(l => "level:" + l))
            .Concat(missingRows.Select(r => $"challenge:{r.Level}/{r.Row}"))
            .Order(StringComparer.Ordinal)
            .ToList();

    /// <summary>Loads the tables of <paramref name="language"/> from "Lang/" + its name.</summary>
    /// <remarks>
    /// A missing file keeps the previous tables. A damaged one (not well-formed, or another root)
    /// writes one error line, keeps the previous tables (with none, loads English's) and raises nothing.
    /// </remarks>
    public static void LoadTextData(Language language)
    {
        currentLanguage = language;
        string path = LANG_PATH + language;
        var asset = LoadAsset(path);
        if (asset is null)
        {
            failed.Add(language);
            Log.Debug($"TextManager :: Can't load text file '{path}'");
            OnLanguageChanged.Invoke();
            return;
        }
        var data = Parse(asset, path);
        if (data is null)
        {
            failed.Add(language);
            if (textData is null && language != Language.English && LoadAsset(LANG_PATH + Language.English) is { } english
                && Parse(english, LANG_PATH + Language.English) is { } fallback)
                Use(fallback);
            return;
        }
        failed.Remove(language);
        Use(data);
        OnLanguageChanged.Invoke();
    }

    /// <summary>The common text of <paramref name="key"/>, or "##Error".</summary>
    public static string GetText(string key)
    {
        if (!EnsureData())
        {
            NoteMissing(key, "TextManager :: Text data not loaded");
            return ERROR_TEXT;
        }
        if (common.TryGetValue(key, out var text))
            return text;
        NoteMissing(key, null);
        return ERROR_TEXT;
    }

    /// <summary>Whether the tables hold <paramref name="key"/> (nothing is noted when not).</summary>
    public static bool HasText(string key) => EnsureData() && common.ContainsKey(key);

    /// <summary>The texts of level <paramref name="sceneName"/>, or the placeholder record.</summary>
    public static LevelText GetLevelText(string sceneName)
    {
        if (TryGetLevelText(sceneName, out var level))
            return level;
        missingLevels.Add(sceneName);
        Log.Debug(textData is null ? "TextManager :: Text data not loaded" : $"TextManager :: Level text for '{sceneName}' not found");
        return LevelText.Placeholder();
    }

    /// <summary>The texts of level <paramref name="sceneName"/> when the tables hold it.</summary>
    public static bool TryGetLevelText(string sceneName, out LevelText level)
    {
        level = null!;
        return EnsureData() && levels.TryGetValue(sceneName, out level!);
    }

    /// <summary>Challenge <paramref name="index"/>'s text of a level, or "#Error: Mising text" when the level has fewer.</summary>
    public static string GetChallengeText(LevelText level, int index)
    {
        if (index >= 0 && index < level.challengeTexts.Count)
            return level.challengeTexts[index];
        missingRows.Add((level.sceneName, index));
        return MISSING_CHALLENGE_TEXT;
    }

    /// <summary>A level's shown name: its level text's name, else the scene name (noted as missing for a level of the catalogue).</summary>
    public static string GetLevelName(string sceneName)
    {
        if (TryGetLevelText(sceneName, out var level))
            return level.levelName;
        if (Levels.LevelCatalogue.FindLevel(sceneName).Level is not null)
            missingLevels.Add(sceneName);
        return sceneName;
    }

    /// <summary>Forgets the tables, the failed languages and the noted errors (a new process, in tests).</summary>
    public static void Reset()
    {
        textData = null;
        currentLanguage = Language.English;
        common.Clear();
        levels.Clear();
        failed.Clear();
        missingKeys.Clear();
        missingLevels.Clear();
        missingRows.Clear();
    }

    private static bool EnsureData()
    {
        if (textData is null && !failed.Contains(currentLanguage))
            LoadTextData(currentLanguage);
        return textData is not null;
    }

    private static void Use(TextData data)
    {
        textData = data;
        common.Clear();
        levels.Clear();
        foreach (var t in data.commonTexts)
            common.TryAdd(t.key, t.text);
        foreach (var l in data.levelTexts)
            levels.TryAdd(l.sceneName, l);
    }

    private static TextAsset? LoadAsset(string path)
    {
        try
        {
            return Resources.Load<TextAsset>(path);
        }
        catch (ContentException e)
        {
            Log.Error($"TextManager :: {e.Message}");
            return null;
        }
    }

    private static TextData? Parse(TextAsset asset, string path)
    {
        try
        {
            return TextDataReader.Read(asset.text);
        }
        catch (XmlException e)
        {
            Log.Error($"TextManager :: {Path.Combine(Resources.Root, path)}.xml, line {e.LineNumber}: {e.Message} (the texts shown stay as they were)");
            return null;
        }
    }

    // The first miss of an entry is noted and logged; later ones cost a set look-up only.
    private static void NoteMissing(string key, string? line)
    {
        if (missingKeys.Add(key))
            Log.Debug(line ?? $"TextManager :: Key '{key}' not found");
    }
}
