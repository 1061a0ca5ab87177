using Kavel.Engine.Scenes;

namespace Kavel.Game.Levels;

/// <summary>One air trick a challenge step asks for.</summary>
public class AirTrickDef
{
    /// <summary>The trick asked for (a <c>Trick</c> asset); null means any air trick.</summary>
    /// <remarks>Typed as the asset base so the level data does not depend on the trick records' folder.</remarks>
    public DataAsset? trick;

    /// <summary>The trick must have been tweaked.</summary>
    public bool tweaked;

    /// <summary>Minimum length as the trick log measures it (seconds held, or loops for counted tricks); not tested without a trick.</summary>
    public float threshold;
}
