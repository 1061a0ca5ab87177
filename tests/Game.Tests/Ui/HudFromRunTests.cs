/*
 * Follows one combo from the trick log through the score calculator to the HUD's texts, with no
 * direct calls to the HUD's update methods. LogRig supplies the harness, log and calculator; the
 * UIManager and GameManager are added on top, and the HUD must be initialised before the first
 * trick is logged.
 */
using Kavel.Engine;
using Kavel.Engine.Ui;
using Kavel.Game.Core;
using Kavel.Game.Levels;
using Kavel.Game.Tests.Tricks;
using Kavel.Game.Tricks;
using Kavel.Game.Ui;

namespace Kavel.Game.Tests.Ui;

/// <summary>The shipped HUD fed by the real trick log and score calculator.</summary>
public sealed class HudFromRunTests
{
    [Fact]
    public void BackFlipThenManual_ShowsTheComboLine_AndLandingBooksTheScore()
    {
        using var rig = new LogRig();
        new SceneObject("UIManager").AddComponent<UIManager>();
        new SceneObject("GameManager").AddComponent<GameManager>().LevelDef = new LevelDef { sceneName = "Level_Hud" };
        Assert.True(rig.Harness.RunUntil(() => HUDManager.Instance is { initialised: true }, 1), "the HUD was not shown");
        var hud = HUDManager.Instance!;

        rig.Log.LogSpin(DataLogger.BikeSpin.Backflip);
        rig.Wait(0.1);
        rig.Manual(DataLogger.GroundTrick.Manual, 2.5f);
        // Called for its effect, not its result: working out the active score also sends the combo
        // line to the HUD.
        rig.Score.GetActiveComboScore();

        Assert.Equal("Combo: 1052", hud.comboScoreText!.text);
        Assert.Equal("2x", hud.comboMultiplierText!.text);
        Assert.Equal("Backflip x1 > Manual 2.60m", hud.comboText!.text);
        Assert.True(hud.comboText.Enabled);

        rig.Log.OnComboFinished.Invoke();

        // Landing books the same 1052 the combo line showed, so the 2x beside it isn't applied
        // once more. Being at least 1000, it also plays the HighScore animation.
        Assert.Equal("Score: 1052", hud.scoreText!.text);
        Assert.False(hud.comboText.Enabled);
        Assert.Equal("1052", hud.finalComboScore!.text);
        Assert.Equal("HighScore", hud.finalComboScore.GetComponent<TweenAnimator>()!.CurrentClip?.trigger);
        Assert.True(UIManager.Instance!.UIfx!.IsFlashing(hud.scoreText));
    }
}
