using System.Numerics;
using Kavel.Engine;
using Kavel.Engine.Physics;
using Kavel.Engine.Rendering;

namespace Kavel.Game.Bike.Visual;

/// <summary>
/// The visual bike's parts as loose bodies after a crash: frame, swing arm, fork, bars and each
/// wheel fall on their own, shaped to what is drawn, and settle on the terrain.
/// </summary>
/// <remarks>
/// The bodies are made when the rig is set up (kinematic, collisions off), so they are in the
/// physics world before the crash step lets them go. Parts start where they sat on the bike, so
/// each pair that starts touching passes through each other until clear.
/// </remarks>
public sealed class LooseBike : Behaviour
{
    /// <summary>Speed (m/s) each part is pushed away from the frame by the crash, on top of the bike's own.</summary>
    public float breakSpeed = 0.8f;

    /// <summary>Roll (rad/s) about the direction of travel given to the parts, so they topple rather than stand on edge.</summary>
    public float toppleSpin = 2f;

    /// <summary>Damping (1/s) of speed across the riding plane, so parts stay on a narrow track.</summary>
    public float crossPlaneDrag = 10f;

    private readonly List<Rigidbody> bodies = new(6);
    private readonly ClearanceGuards guards = new();

    /// <summary>The loose parts' bodies, frame first.</summary>
    public IReadOnlyList<Rigidbody> Bodies => bodies;

    /// <summary>Whether the parts have been let go.</summary>
    public bool Loose { get; private set; }

    /// <summary>Part pairs still passing through each other.</summary>
    public int GuardedPairs => guards.Count;

    /// <summary>
    /// Gives <paramref name="part"/> a body of <paramref name="mass"/> kg and a box round what is drawn of it,
    /// on <paramref name="holder"/> (the part itself when not given).
    /// </summary>
    public Rigidbody AddBoxPart(Transform part, float mass, Transform? holder = null, float minHalf = 0.03f)
    {
        holder ??= part;
        var (min, max) = DrawnBounds(part, holder);
        return AddBoxPart(part, mass, holder, (min + max) * 0.5f, Vector3.Max(max - min, new Vector3(2f * minHalf)));
    }

    /// <summary>Gives <paramref name="part"/> a body of <paramref name="mass"/> kg and a box of <paramref name="size"/> round <paramref name="centre"/> in <paramref name="holder"/>'s space.</summary>
    public Rigidbody AddBoxPart(Transform part, float mass, Transform holder, Vector3 centre, Vector3 size)
    {
        var body = AddBody(part, mass);
        var box = holder.SceneObject.AddComponent<BoxCollider>();
        box.center = centre;
        box.size = size;
        box.enabled = false;
        return body;
    }

    /// <summary>
    /// Gives a wheel a body of <paramref name="mass"/> kg and a ring of balls round its tyre
    /// (<paramref name="radius"/> to the tread, <paramref name="width"/> wide), about its local z axle:
    /// it rolls unevenly and lies flat once it falls over, where a single ball would roll on forever.
    /// </summary>
    public Rigidbody AddWheelPart(Transform wheel, float mass, float radius, float width, int balls = 10)
    {
        var body = AddBody(wheel, mass);
        float r = Math.Max(0.045f, width * 0.5f);
        float ring = Math.Max(r, radius - r);
        for (int i = 0; i < balls; i++)
        {
            float a = i * (2f * MathF.PI / balls);
            var ball = wheel.SceneObject.AddComponent<SphereCollider>();
            ball.radius = r;
            ball.center = new Vector3(MathF.Cos(a) * ring, MathF.Sin(a) * ring, 0f);
            ball.enabled = false;
        }
        return body;
    }

    private Rigidbody AddBody(Transform part, float mass)
    {
        var body = part.SceneObject.GetComponent<Rigidbody>() ?? part.SceneObject.AddComponent<Rigidbody>();
        body.mass = mass;
        body.isKinematic = true;
        body.useGravity = false;
        body.detectCollisions = false;
        bodies.Add(body);
        return body;
    }

    // The box, in the holder's space, round every mesh drawn under the part.
    private static (Vector3 Min, Vector3 Max) DrawnBounds(Transform part, Transform holder)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var filter in part.SceneObject.GetComponentsInChildren<MeshFilter>())
        {
            if (filter.SharedMesh is not { } mesh)
                continue;
            var b = mesh.Bounds;
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
                var local = holder.InverseTransformPoint(filter.Transform.TransformPoint(corner));
                min = Vector3.Min(min, local);
                max = Vector3.Max(max, local);
            }
        }
        return min.X <= max.X ? (min, max) : (new Vector3(-0.05f), new Vector3(0.05f));
    }

    /// <summary>
    /// Lets every part go from where it is now: dynamic with gravity, thrown with <paramref name="velocity"/>
    /// (the bike's at the crash step), pushed apart from the frame and set toppling.
    /// </summary>
    public void LetGo(Vector3 velocity)
    {
        if (Loose || bodies.Count == 0)
            return;
        Loose = true;
        foreach (var body in bodies)
            foreach (var c in body.SceneObject.GetComponentsInChildren<Collider>(includeInactive: true))
                if (!c.isTrigger && c.GetComponentInParent<Rigidbody>() == body)
                    c.enabled = true;
        var centre = bodies[0].Transform.Position;
        var forward = velocity with { Y = 0f, Z = 0f };
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitX;
        for (int i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            body.detectCollisions = true;
            body.isKinematic = false;
            body.useGravity = true;
            body.angularDrag = 0.1f;
            body.drag = 1f;
            body.maxAngularVelocity = 30f;
            // The rider may land on a part many times its weight; more iterations keep it out of the ground.
            body.solverIterations = 12;
            body.solverVelocityIterations = 4;
            body.interpolation = RigidbodyInterpolation.Interpolate;
            var away = body.Transform.Position - centre;
            away.Z = 0f;
            var push = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) * breakSpeed : Vector3.Zero;
            body.AddForce(velocity + push, ForceMode.VelocityChange);
            // Alternate roll directions, so the parts fall to either side of the frame.
            float roll = toppleSpin * (i % 2 == 0 ? 1f : -1f) * (i == 0 ? 0.5f : 1f);
            body.AddTorque(forward * roll, ForceMode.VelocityChange);
        }
        for (int i = 0; i < bodies.Count; i++)
        {
            var own = ClearanceGuards.SolidCollidersOf(bodies[i]);
            for (int j = i + 1; j < bodies.Count; j++)
                guards.Add(bodies[i], own, bodies[j], onlyIfTouching: true);
        }
    }

    protected override void FixedUpdate()
    {
        if (!Loose)
            return;
        if (guards.Count > 0)
            guards.ReleaseClear();
        float keep = 1f / (1f + crossPlaneDrag * Time.FixedDeltaTime);
        foreach (var body in bodies)
        {
            var v = body.velocity;
            if (v.Z != 0f && !body.isKinematic)
                body.velocity = v with { Z = v.Z * keep };
        }
    }
}
