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
        if (groundState && IsTerrain(other))
        {
            groundState = false;
            wheelController?.UpdateGroundState(other, false);
        }
    }

    private void Touch(Collider other)
    {
        if (!groundState && IsTerrain(other))
        {
            groundState = true;
            wheelController?.UpdateGroundState(other, true);
        }
    }

    private bool IsTerrain(Collider other) => (terrainLayer & (1 << other.layer)) != 0;
}
