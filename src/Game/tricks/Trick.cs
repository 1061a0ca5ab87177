using Kavel.Engine.Scenes;

namespace Kavel.Game.Tricks;

/// <summary>An air trick: its animation, its points and how it is measured.</summary>
public class Trick : DataAsset
{
    /// <summary>Shown in the combo line; the trick's key in a combo's trick map.</summary>
    public string trickName = "";

    /// <summary>The rider's animation bool switched on while the trick is held.</summary>
    public string animatorParameter = "";

    /// <summary>Points per second held, or per animation loop begun.</summary>
    public int scoreValue;

    /// <summary>Seconds (timed) or loops (counted) after which the trick counts as tweaked; 0 disables tweaking.</summary>
    public float tweakThreshold = 2f;

    /// <summary>Counted trick: measured in loops of <see cref="animLoopLength"/>.</summary>
    public bool scoreTypeCount;

    /// <summary>Length of one animation loop, in seconds.</summary>
    public float animLoopLength;

    public override string ToString() => $"Trick {trickName}";
}
