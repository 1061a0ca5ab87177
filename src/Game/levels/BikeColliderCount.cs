using Kavel.Engine;
using Kavel.Engine.Physics;

namespace Kavel.Game.Levels;

/// <summary>
/// How many of each bike's colliders are inside one trigger, so the trigger hears one enter and
/// one exit per bike however many of its colliders cross.
/// </summary>
/// <remarks>
/// A bike rig carries several colliders tagged "Bike" (frame, rider, swing arm, forks, both
/// wheels); each reports its own overlap. A bike is the root object of its rig, taken when its
/// first collider enters and kept per collider, so a part moved out of the rig meanwhile still
/// leaves the bike it came with. Colliders that leave without having entered are ignored. Called
/// from trigger notifications inside the physics step; allocates only while the maps grow.
/// </remarks>
public sealed class BikeColliderCount
{
    private readonly Dictionary<Collider, SceneObject> inside = new();
    private readonly Dictionary<SceneObject, int> perBike = new();

    /// <summary>Number of bikes with at least one collider inside.</summary>
    public int BikeCount => perBike.Count;

    /// <summary>Notes a collider entering; true when it is the first of its bike inside.</summary>
    public bool Enter(Collider collider)
    {
        if (inside.ContainsKey(collider))
            return false;
        var bike = collider.Transform.Root.SceneObject;
        inside[collider] = bike;
        int count = perBike.GetValueOrDefault(bike);
        perBike[bike] = count + 1;
        return count == 0;
    }

    /// <summary>Notes a collider leaving; true when it was the last of its bike inside.</summary>
    public bool Exit(Collider collider)
    {
        if (!inside.Remove(collider, out var bike))
            return false;
        int count = perBike[bike] - 1;
        if (count > 0)
        {
            perBike[bike] = count;
            return false;
        }
        perBike.Remove(bike);
        return true;
    }

    /// <summary>Forgets every collider, as when the trigger stops hearing its exits (switched off).</summary>
    public void Clear()
    {
        inside.Clear();
        perBike.Clear();
    }
}
