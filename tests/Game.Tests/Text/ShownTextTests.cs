/*
 * Runs the game under a GameHarness with a chosen language and compares the text a player would
 * see with the wording expected from that language's file. The language is set before the text is
 * requested or the level loaded, so the result depends on the preference and not on a later
 * change.
 */
using Kavel.Engine;
using Kavel.Engine.Scenes;
using Kavel.Game.Input;
using Kavel.Game.Core;
using Kavel.Game.Levels;
using Kavel.Game.Prefs;
using Kavel.Game.Ui;

namespace Kavel.Game.Tests.Texts;

/// <summary>What a player reads comes from the language files: lock texts, the loading cover, the level's challenges.</summary>
public sealed class ShownTextTests
{
    [Theory]
    [InlineData(Language.English, "4 more stars to unlock")]
    [InlineData(Language.German, "4 weitere Sterne zum Freischalten")]
    public void LockedIcon_SaysHowManyStarsAreMissing(Language language, string expected)
    {
        using var harness = new GameHarness();
        PlayerPrefsManager.LanguagePref = language;
        // A threshold of 8 with 4 passed in leaves 8 - 4 = 4, the number both expected texts
        // carry.
        Assert.Equal(expected, new LevelDef { unlockThreshold = 8 }.GetUnlockProgressText(4));
    }

    [Theory]
    [InlineData(Language.English, "Land any trick", "Pine Run")]
    [InlineData(Language.French, "Réussir une figure", "La Descente des Pins")]
    public void LevelStart_ShowsTheLevelsNameAndChallenges_AndTheCoverNamesTheLevel(Language language, string firstChallenge, string name)
    {
        using var harness = new GameHarness();
        PlayerPrefsManager.LanguagePref = language;
        InputManager.ActiveControl = Tests.Core.RunRig.Script("0 Pedal 1\n");
        var (episode, level) = LevelCatalogue.FindLevel("Level_A1");
        LevelManager.activeEpisode = episode;
        LevelManager.LoadLevel(episode!.GetLevelNumber(level!));
        string? cover = null;
        Assert.True(harness.RunUntil(() =>
        {
            // The cover's text is sampled while the condition is polled, because it may be gone
            // once loading ends. The first non-empty text is kept.
            cover ??= SceneFade.Instance?.statusText?.text is { Length: > 0 } t ? t : null;
            return !LevelManager.IsLoading && SceneObject.FindObjectOfType<ChallengeList>() is not null;
        }, 20));
        Assert.Contains(name, cover);
        var list = SceneObject.FindObjectOfType<ChallengeList>()!;
        harness.Step(2);
        string shown = list.list!.text;
        Assert.Contains(name, shown);
        Assert.Contains(firstChallenge, shown);
        // The placeholders for missing texts contain "#", so one on screen would mean a failed
        // lookup.
        Assert.DoesNotContain("#", shown);
        Assert.Empty(Kavel.Game.Texts.TextManager.Errors);
    }
}
