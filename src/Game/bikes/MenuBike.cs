using Kavel.Game.Core;

namespace Kavel.Game.Bikes;

/// <summary>The bike shown on the main menu's stand.</summary>
public static class MenuBike
{
    /// <summary>The track type whose bike the menu shows; set by bike generation to the level's type.</summary>
    public static TrackType ActiveType { get; set; } = TrackType.Dirt;
}
