using System.Numerics;
using Kavel.Engine;

namespace Kavel.Game.Bike.Rider;

/// <summary>Turns to look at a target each frame, holding its first-frame local angle on each locked axis.</summary>
public sealed class LookAtConstraint : Behaviour
{
    public Transform? target;
    public bool lockX;
    public bool lockY;
    public bool lockZ;
    public Vector3 localRotation;

    /// <inheritdoc/>
    protected override void Start() => localRotation = Transform.LocalEulerAngles;

    /// <inheritdoc/>
    protected override void Update()
    {
        if (target is not { IsDestroyed: false } t)
            return;
        Transform.LookAt(t.Position);
        if (!lockX && !lockY && !lockZ)
            return;
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(
            lockX ? localRotation.X : e.X,
            lockY ? localRotation.Y : e.Y,
            lockZ ? localRotation.Z : e.Z);
    }
}
