using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kavel.Engine.Physics;

/// <summary>A box collider of <see cref="size"/> around <see cref="Collider.center"/>, in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 sizeValue = Vector3.One;

    /// <summary>Full edge lengths in local units (default 1, 1, 1).</summary>
    [Scenes.AuthoredRange(0, Scenes.AuthoredRangeAttribute.MaxSize)]
    public Vector3 size
    {
        get => sizeValue;
        set
        {
            sizeValue = value;
            Rebuild();
        }
    }

    internal override void CreateShapes(Vector3 offset, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into)
    {
        var s = Vector3.Abs(sizeValue * scale);
        // A size the broad phase cannot hold (set by code, scaled up) is held at the largest it can.
        s = Vector3.Clamp(s, new Vector3(1e-3f), new Vector3((float)Scenes.AuthoredRangeAttribute.MaxSize));
        if (!float.IsFinite(s.X + s.Y + s.Z))
            s = new Vector3(1e-3f);
        var box = new BoxShape(s.X, s.Y, s.Z);
        var translation = offset + Vector3.Transform(center * scale, rotation);
        var m = JMatrix.CreateFromQuaternion(rotation);
        into.Add(new TransformedShape(box, translation, m));
    }

    internal override float Volume(Vector3 scale)
    {
        var s = Vector3.Abs(sizeValue * scale);
        return s.X * s.Y * s.Z;
    }
}
