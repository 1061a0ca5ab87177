using Kavel.Engine;
using Kavel.Engine.Physics;
using Kavel.Game.Core;

namespace Kavel.Game.Levels;

/// <summary>Base of every track zone: a box on "GameplayTriggers" that reacts to the bike's colliders only.</summary>
/// <remarks>
/// The box stays solid; the physics host treats everything on "GameplayTriggers" as a sensor, so
/// the bike passes through and the zone still hears it enter and leave.
/// </remarks>
public abstract class TriggerZoneObject : Behaviour
{
    /// <summary>Tag of the bike's colliders; only they set a zone off.</summary>
    public const string bikeTag = "Bike";

    /// <summary>The bike the zone acts on; the running bike when left empty.</summary>
    public BikeController? bikeController;

    protected override void Start() => ZoneSetup();

    /// <summary>Layer, solid box, and the running bike when none was set.</summary>
    protected void ZoneSetup()
    {
        SceneObject.Layer = Layers.GameplayTriggers;
        var box = GetComponent<BoxCollider>();
        if (box is not null)
            box.isTrigger = false;
        if (bikeController is null && GameManager.Instance is { } gm)
            bikeController = gm.BikeController;
    }

    /// <summary>True for a collider that belongs to the bike.</summary>
    protected static bool IsBike(Collider other) => other is not null && other.CompareTag(bikeTag);
}
