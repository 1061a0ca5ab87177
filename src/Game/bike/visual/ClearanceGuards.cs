using Kavel.Engine;
using Kavel.Engine.Physics;

namespace Kavel.Game.Bike.Visual;

/// <summary>
/// Lets pairs of bodies that start entangled pass through each other until their colliders come
/// clear, then collide as usual: parts let loose from one pose would otherwise blow each other apart.
/// </summary>
/// <remarks>A joint that holds nothing still keeps its two bodies from colliding; that is the guard.</remarks>
public sealed class ClearanceGuards
{
    private readonly List<Guard> guards = new();

    /// <summary>Pairs still passing through each other.</summary>
    public int Count => guards.Count;

    /// <summary>Whether <paramref name="body"/> still passes through some body it was guarded against.</summary>
    public bool Holds(Rigidbody body)
    {
        foreach (var g in guards)
            if (g.A == body || g.B == body)
                return true;
        return false;
    }

    /// <summary>
    /// Guards <paramref name="a"/> (its solid colliders <paramref name="aColliders"/>) against <paramref name="b"/>;
    /// with <paramref name="onlyIfTouching"/> only when the two overlap now.
    /// </summary>
    public void Add(Rigidbody a, IReadOnlyList<Collider> aColliders, Rigidbody b, bool onlyIfTouching)
    {
        if (a == b || a.IsDestroyed || b.IsDestroyed)
            return;
        var bColliders = SolidCollidersOf(b);
        if (onlyIfTouching && !Touching(aColliders, bColliders))
            return;
        var joint = a.SceneObject.AddComponent<ConfigurableJoint>();
        joint.connectedBody = b;
        guards.Add(new Guard(a, b, [.. aColliders], bColliders, joint));
    }

    /// <summary>Drops every guard whose pair has come clear; call once a physics step.</summary>
    public void ReleaseClear()
    {
        for (int i = guards.Count - 1; i >= 0; i--)
        {
            var g = guards[i];
            if (!g.Joint.IsDestroyed && Touching(g.AColliders, g.BColliders))
                continue;
            if (!g.Joint.IsDestroyed)
                SceneObject.Destroy(g.Joint);
            guards.RemoveAt(i);
        }
    }

    /// <summary>The enabled, solid colliders that move with <paramref name="body"/>.</summary>
    public static Collider[] SolidCollidersOf(Rigidbody body)
    {
        var found = new List<Collider>(4);
        foreach (var c in body.SceneObject.GetComponentsInChildren<Collider>())
            if (c.enabled && !c.isTrigger && c.GetComponentInParent<Rigidbody>() == body)
                found.Add(c);
        return [.. found];
    }

    private static bool Touching(IReadOnlyList<Collider> a, IReadOnlyList<Collider> b)
    {
        for (int i = 0; i < a.Count; i++)
        {
            if (a[i].IsDestroyed || !a[i].enabled)
                continue;
            for (int j = 0; j < b.Count; j++)
                if (!b[j].IsDestroyed && b[j].enabled && ColliderOverlap.Overlaps(a[i], b[j]))
                    return true;
        }
        return false;
    }

    private sealed record Guard(Rigidbody A, Rigidbody B, Collider[] AColliders, Collider[] BColliders, ConfigurableJoint Joint);
}
