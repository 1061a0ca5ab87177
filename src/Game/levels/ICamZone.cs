using System.Collections;
using Kavel.Engine.Physics;

namespace Kavel.Game.Levels;

/// <summary>A camera zone as the finish line drives it: the finish frames itself with one.</summary>
/// <remarks>The camera zones implement it; until they exist a finish line simply has none.</remarks>
public interface ICamZone
{
    /// <summary>Works even when the action-camera preference is off.</summary>
    bool forceEnabled { get; set; }

    /// <summary>Slow motion inside the zone.</summary>
    bool slowTime { get; set; }

    /// <summary>A delayed entry is pending.</summary>
    bool waiting { get; set; }

    /// <summary>The camera keeps turning towards the bike.</summary>
    bool trackTarget { get; }

    /// <summary>Enters the zone with <paramref name="other"/> after <paramref name="seconds"/> of game time.</summary>
    IEnumerator DelayedTrigger(Collider other, float seconds);
}
