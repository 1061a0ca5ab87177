namespace Kavel.Game.Texts;

/// <summary>A level's texts in one language: its name and one text per challenge, in challenge order.</summary>
public sealed class LevelText
{
    public string sceneName = "Scene Name";
    public string levelName = "Level Name";
    public List<string> challengeTexts = new();

    /// <summary>The record shown for a level the language file does not know.</summary>
    public static LevelText Placeholder() => new() { challengeTexts = { "#Challenge Text" } };
}
