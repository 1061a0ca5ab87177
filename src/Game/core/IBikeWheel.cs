using System.Numerics;

namespace Kavel.Game.Core;

/// <summary>A simulated wheel as the bike coordinator drives it.</summary>
public interface IBikeWheel
{
    bool IsBraking { get; set; }

    bool IsPedalling { get; set; }

    /// <summary>The wheel touches terrain.</summary>
    bool IsGrounded { get; }

    /// <summary>World position of the wheel's centre.</summary>
    Vector3 Position { get; }
}
