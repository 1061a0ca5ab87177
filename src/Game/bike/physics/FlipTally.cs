using Kavel.Engine;

namespace Kavel.Game.Bike.Physics;

/// <summary>
/// Counts flips from the frame's rotation in the plane: the first after more than 200°, each
/// further one after another 350°, the count restarting from zero at each logged flip.
/// </summary>
public struct FlipTally
{
    private float totalRotation;
    private float angleThreshold;

    public FlipTally()
    {
        angleThreshold = 200f;
    }

    public readonly float TotalRotation => totalRotation;

    /// <summary>
    /// Adds a rotation step in degrees; gives +1 when a flip about +z completes, −1 for one about
    /// −z, else 0.
    /// </summary>
    public int Add(float degrees)
    {
        totalRotation += degrees;
        if (totalRotation > angleThreshold)
        {
            totalRotation = 0f;
            angleThreshold = 350f;
            return 1;
        }
        if (totalRotation < -angleThreshold)
        {
            totalRotation = 0f;
            angleThreshold = 350f;
            return -1;
        }
        return 0;
    }

    /// <summary>The signed change between two angles in degrees, wrapped to −180…180.</summary>
    public static float Delta(float from, float to) => Mathf.DeltaAngle(from, to);
}
