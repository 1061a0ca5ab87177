using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Kavel.Engine.Physics;

/// <summary>A sphere collider of <see cref="radius"/> around <see cref="Collider.center"/>.</summary>
/// <remarks>The radius scales with the largest axis of the object's world scale.</remarks>
public sealed class SphereCollider : Collider
{
    private float radiusValue = 0.5f;

    /// <summary>Radius in local units (default 0.5).</summary>
    [Scenes.AuthoredRange(0, Scenes.AuthoredRangeAttribute.MaxSize)]
    public float radius
    {
        get => radiusValue;
        set
        {
            radiusValue = value;
            Rebuild();
        }
    }

    /// <summary>The radius in world units.</summary>
    public float WorldRadius => radiusValue * MaxAbs(Transform.LossyScale);

    internal override void CreateShapes(Vector3 offset, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into)
    {
        // A size the broad phase cannot hold (set by code, scaled up) is held at the largest it can.
        float r = Math.Clamp(MathF.Abs(radiusValue) * MaxAbs(scale), 1e-3f, (float)Scenes.AuthoredRangeAttribute.MaxSize);
        if (!float.IsFinite(r))
            r = 1e-3f;
        var sphere = new SphereShape(r);
        var translation = offset + Vector3.Transform(center * scale, rotation);
        into.Add(translation == Vector3.Zero ? sphere : new TransformedShape(sphere, translation));
    }

    internal override float Volume(Vector3 scale)
    {
        float r = MathF.Abs(radiusValue) * MaxAbs(scale);
        return 4f / 3f * MathF.PI * r * r * r;
    }

    private static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
