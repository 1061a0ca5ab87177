using Kavel.Engine;
using Kavel.Engine.Physics;
using Kavel.Game.Core;

namespace Kavel.Game.Levels;

/// <summary>Base of every track zone: a box on "GameplayTriggers" that reacts to the bike's colliders only.</summary>
/// <remarks>
/// <para>The box stays solid; the physics host treats everything on "GameplayTriggers" as a sensor, so
/// the bike passes through and the zone still hears it enter and leave.</para>
/// <para>A zone hears the bike, not its colliders: <see cref="OnBikeEnter"/> when the first of a
/// bike's colliders enters, <see cref="OnBikeExit"/> when the last one leaves. Both run inside the
/// physics step, where trigger notifications arrive.</para>
/// </remarks>
public abstract class TriggerZoneObject : Behaviour
{
    /// <summary>Tag of the bike's colliders; only they set a zone off.</summary>
    public const string bikeTag = "Bike";

    /// <summary>The bike the zone acts on; the running bike when left empty.</summary>
    public BikeController? bikeController;

    private readonly BikeColliderCount bikesInside = new();

    /// <summary>True while any bike has a collider inside the zone.</summary>
    public bool BikeInside => bikesInside.BikeCount > 0;

    protected override void Start() => ZoneSetup();

    /// <summary>A bike entered: the first of its colliders is <paramref name="other"/>.</summary>
    protected virtual void OnBikeEnter(Collider other) { }

    /// <summary>A bike left: the last of its colliders was <paramref name="other"/>.</summary>
    protected virtual void OnBikeExit(Collider other) { }

    protected sealed override void OnTriggerEnter(Collider other)
    {
        if (IsBike(other) && bikesInside.Enter(other))
            OnBikeEnter(other);
    }

    protected sealed override void OnTriggerExit(Collider other)
    {
        if (IsBike(other) && bikesInside.Exit(other))
            OnBikeExit(other);
    }

    // A switched-off zone hears no exits; a bike still inside when it comes back enters afresh.
    protected override void OnDisable() => bikesInside.Clear();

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
