using Kavel.Engine;
using Kavel.Engine.Physics;

namespace Kavel.Game.Bike.Physics;

/// <summary>
/// A trigger sphere slightly larger than its wheel's tyre that reports terrain contact to the
/// wheel. It sits on the wheel so it moves with it.
/// </summary>
public sealed class WheelGroundDetection : Behaviour
{
    public WheelController? wheelController;
    public Transform? targetTransform;
    public SphereCollider? sphereCollider;
    public bool groundState;
    public bool initalised;

    /// <summary>Layers that count as terrain; the bike's set-up hands down the level's mask.</summary>
    public int terrainLayer = 1 << Layers.Terrain;

    // Terrain colliders the sphere overlaps: a wheel rolling from one ground collider onto the next
    // (dirt onto wood) stays on the ground and takes the new one's material.
    private readonly List<Collider> touching = new(4);

    protected override void Start()
    {
        wheelController ??= GetComponentInParent<WheelController>();
        sphereCollider ??= GetComponent<SphereCollider>();
        if (wheelController is null || sphereCollider is null)
            return;
        targetTransform = wheelController.Transform;
        sphereCollider.isTrigger = true;
        sphereCollider.radius = (wheelController.MyCollider?.radius ?? 0f) + 0.1f;
        initalised = true;
    }

    protected override void FixedUpdate()
    {
        if (initalised && targetTransform is not null && Transform.Parent != targetTransform && Transform.Position != targetTransform.Position)
            Transform.Position = targetTransform.Position;
    }

    protected override void OnTriggerEnter(Collider other) => Touch(other);

    protected override void OnTriggerStay(Collider other) => Touch(other);

    protected override void OnTriggerExit(Collider other)
    {
        if (!IsTerrain(other))
            return;
        touching.Remove(other);
        for (int i = touching.Count - 1; i >= 0; i--)
            if (touching[i] is null || touching[i].IsDestroyed)
                touching.RemoveAt(i);
        if (!groundState)
            return;
        if (touching.Count > 0)
        {
            wheelController?.UpdateGroundState(touching[^1], true);
            return;
        }
        groundState = false;
        wheelController?.UpdateGroundState(other, false);
    }

    private void Touch(Collider other)
    {
        if (!IsTerrain(other))
            return;
        if (!touching.Contains(other))
            touching.Add(other);
        if (!groundState)
        {
            groundState = true;
            wheelController?.UpdateGroundState(other, true);
        }
    }

    private bool IsTerrain(Collider other) => (terrainLayer & (1 << other.layer)) != 0;
}
