namespace Kavel.Game.Bike.Visual;

/// <summary>Which half of a fork a <see cref="ForkModel"/> builds.</summary>
public enum ForkPiece
{
    /// <summary>What moves with the wheel: suspension lowers, or the whole blades of a rigid fork.</summary>
    Lowers = 0,

    /// <summary>What stays with the frame: crowns, stanchions and steerer.</summary>
    Crown = 1,
}
