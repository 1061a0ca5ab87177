namespace Kavel.Game.Bike.Visual;

/// <summary>The look of a frame model: tube sizes, seat height and rear end.</summary>
public enum FrameStyle
{
    /// <summary>Long-travel full suspension: thick tubes, slack front, tall seat tube.</summary>
    Downhill = 0,

    /// <summary>Shorter full suspension with a slimmer front triangle.</summary>
    Freeride = 1,

    /// <summary>Hard tail with a slammed seat and small tubes.</summary>
    DirtJump = 2,
}
