using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game.Bike.Rider;

/// <summary>Follows a target on chosen world axes, keeping its own start coordinate on the others (the rider's feet on the pedals).</summary>
public sealed class AttachConstraint : Behaviour
{
    public Transform? target;
    public bool linkPosX = true;
    public bool linkPosY = true;
    public bool linkPosZ = true;
    public bool keepRelativeOffset;
    public Vector3 targetPosition;
    public Vector3 startPosition;
    public Vector3 relativeOffset;

    /// <inheritdoc/>
    protected override void Awake()
    {
        startPosition = Transform.Position;
        relativeOffset = keepRelativeOffset && target is not null ? target.Position - startPosition : Vector3.Zero;
    }

    /// <inheritdoc/>
    protected override void Update() => Apply();

    /// <summary>Moves to the target now (also done each frame); for parts that move the target after the frame's updates.</summary>
    public void Apply()
    {
        if (target is not { IsDestroyed: false } t)
            return;
        var goal = t.Position - relativeOffset;
        targetPosition = new Vector3(
            linkPosX ? goal.X : startPosition.X,
            linkPosY ? goal.Y : startPosition.Y,
            linkPosZ ? goal.Z : startPosition.Z);
        Transform.Position = targetPosition;
    }
}
