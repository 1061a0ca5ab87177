using System.Numerics;

namespace Kavel.Game.Core;

/// <summary>The simulated bike as the run rules use it.</summary>
public interface IPhysicsBike
{
    void Init(BikeController controller);

    /// <summary>The rider pumps.</summary>
    bool pump { get; set; }

    /// <summary>The bike touches terrain.</summary>
    bool OnGround { get; }

    /// <summary>The bike rolls backwards.</summary>
    bool IsFakie { get; }

    IBikeWheel? FrontWheel { get; }

    IBikeWheel? RearWheel { get; }

    /// <summary>World position of the frame body.</summary>
    Vector3 FramePosition { get; }

    /// <summary>The frame's right axis in world space; riding forwards moves against it.</summary>
    Vector3 FrameRight { get; }

    /// <summary>Height above the terrain under the bike, in metres.</summary>
    float GetHeight();

    /// <summary>Shifts the riding plane to world <paramref name="z"/> over <paramref name="moveTime"/> seconds.</summary>
    void DoShift(float z, float moveTime);

    /// <summary>Starts a spin; ignored while one runs.</summary>
    void DoSpin();
}
