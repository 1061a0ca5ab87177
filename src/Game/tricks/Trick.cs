using Kavel.Engine;
using Kavel.Engine.Scenes;

namespace Kavel.Game.Tricks;

/// <summary>An air trick: its animation, its points and how it is measured.</summary>
public sealed class Trick : DataAsset
{
    public string trickName = "";
    public string animatorParameter = "";
    public int scoreValue;
    public float tweakThreshold = 2f;
    public bool scoreTypeCount;
    public float animLoopLength;
}
