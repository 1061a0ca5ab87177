/*
 * Checks that a ChallengeStar shows its state through the Image and TweenAnimator on the same
 * object. Star() builds that object, and each test drives it with Unlock or ToggleStar and reads
 * the colour, clip or shape back. A GameHarness must be running before the star is made. The
 * episode's icon comes from the static LevelManager.activeEpisode, which is set before the star is
 * built and cleared afterwards.
 */
using Kavel.Engine;
using Kavel.Engine.Ui;
using Kavel.Game.Levels;
using Kavel.Game.Ui;

namespace Kavel.Game.Tests.Ui;

/// <summary>A challenge star: lit state, its unlock pop on unscaled time, the state kept while hidden, the episode's icon.</summary>
public class ChallengeStarTests
{
    /// <summary>
    /// The star finds its image and animator itself, as no test assigns them. The clip's trigger
    /// has to be "Unlock", the name the star plays, and its keys span half a second.
    /// </summary>
    private static ChallengeStar Star()
    {
        var obj = new SceneObject("Star");
        obj.AddComponent<Image>().shape = ImageShape.Star;
        var anim = obj.AddComponent<TweenAnimator>();
        anim.clips.Add(new TweenClip { trigger = "Unlock", keys = [new TweenKey { time = 0f }, new TweenKey { time = 0.5f }] });
        return obj.AddComponent<ChallengeStar>();
    }

    /// <summary>
    /// The clip is read without another step, so Unlock must start it at once. Unscaled time lets
    /// the pop run even while the game's time scale is 0.
    /// </summary>
    [Fact]
    public void Unlock_LightsTheStar_AndPopsItOnUnscaledTime()
    {
        using var harness = new GameHarness();
        var star = Star();
        harness.Step();
        star.Unlock();
        Assert.True(star.initialised && star.completed && star.IsLit);
        Assert.True(star.anim!.useUnscaledTime);
        Assert.Equal("Unlock", star.anim.CurrentClip?.trigger);
        Assert.Equal(star.litColor, star.imageComponent!.color);
    }

    /// <summary>
    /// The colour is set to the opposite of the state while the star is hidden, so the right colour
    /// afterwards can only come from the star applying its kept state when shown.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AStarHiddenAndShownAgain_KeepsItsLitState(bool completed)
    {
        using var harness = new GameHarness();
        var star = Star();
        harness.Step();
        star.ToggleStar(completed);
        star.SceneObject.SetActive(false);
        // while hidden the picture is reset by whoever reuses it
        star.imageComponent!.color = completed ? star.unlitColor : star.litColor;
        star.SceneObject.SetActive(true);
        Assert.Equal(completed, star.IsLit);
        Assert.Equal(completed ? star.litColor : star.unlitColor, star.imageComponent.color);
    }

    [Theory]
    [InlineData("", ImageShape.Star)]
    [InlineData("Circle", ImageShape.Circle)]
    [InlineData("Moon", ImageShape.Star)] // not a shape: the star stays
    public void TheActiveEpisodesIcon_GivesTheStarItsShape(string icon, ImageShape expected)
    {
        using var harness = new GameHarness();
        LevelManager.activeEpisode = new LevelList { challengeStarIcon = icon };
        try
        {
            var star = Star();
            star.ToggleStar(false);
            Assert.Equal(expected, star.imageComponent!.shape);
        }
        finally
        {
            // The episode is static and would carry over into other tests, so it is cleared even
            // when the assertion fails.
            LevelManager.activeEpisode = null;
        }
    }
}
