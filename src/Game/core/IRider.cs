namespace Kavel.Game.Core;

/// <summary>The rider as the bike coordinator drives it.</summary>
public interface IRider
{
    void Init(BikeController controller);

    /// <summary>Switches the trick animation flag <paramref name="animatorParameter"/>.</summary>
    void ToggleTrickAnim(string animatorParameter, bool on);

    /// <summary>Fires the "Tweak" animation trigger.</summary>
    void TrickTweaked();
}
