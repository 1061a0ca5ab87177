using System.Text;
using Kavel.Game.Core;

namespace Kavel.Game.Ui;

/// <summary>The run's link to the HUD: each call goes through <see cref="HUDManager.Instance"/>, which asks for the HUD on first use and is skipped until it is shown.</summary>
internal sealed class HudLink : IHudManager
{
    public static readonly HudLink Instance = new();

    public void UpdateTimer(float seconds) => HUDManager.Instance?.UpdateTimer(seconds);

    public void UpdateComboScore(int score, float multiplier, StringBuilder line) => HUDManager.Instance?.UpdateComboScore(score, multiplier, line);

    public void ToggleComboText(bool shown) => HUDManager.Instance?.ToggleComboText(shown);

    public void UpdateScore(int score) => HUDManager.Instance?.UpdateScore(score);

    public void OnComboComplete(int comboScore) => HUDManager.Instance?.OnComboComplete(comboScore);

    public void OnChallengeComplete(int challengeNumber) => HUDManager.Instance?.OnChallengeComplete(challengeNumber);

    public void TrickTweaked() => HUDManager.Instance?.TrickTweaked();

    public void LoadPauseMenu() => HUDManager.Instance?.LoadPauseMenu();
}
