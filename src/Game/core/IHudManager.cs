using System.Text;

namespace Kavel.Game.Core;

/// <summary>What the run rules tell the in-run HUD; the HUD registers itself in <see cref="RunLinks.Hud"/>.</summary>
public interface IHudManager
{
    /// <summary>Shows <paramref name="seconds"/> in the run timer.</summary>
    void UpdateTimer(float seconds);

    void UpdateComboScore(int score, float multiplier, StringBuilder line);

    void ToggleComboText(bool shown);

    void UpdateScore(int score);

    void OnComboComplete(int comboScore);

    void OnChallengeComplete(int challengeNumber);

    void TrickTweaked();

    void LoadPauseMenu();
}
