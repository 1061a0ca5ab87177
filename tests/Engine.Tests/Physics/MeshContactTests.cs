/*
 * Rolls and drops spheres on triangle meshes to check that inner edges and shared vertices neither
 * slow, tilt nor catch them. Strip turns a height function into a mesh of chosen fineness, Wheel
 * adds a sphere that already rolls without slipping, and Energy and CollisionLog supply the
 * measurements. Running one shape at several cuts separates the effect of the edges from that of
 * the shape. Gravity keeps the runtime's default, which Energy and the expected falls rely on.
 */
using System.Numerics;
using Kavel.Engine.Physics;

namespace Kavel.Engine.Tests.Physics;

/// <summary>Spheres (wheels) on triangle-mesh terrain: seams, creases, borders and shared vertices.</summary>
public sealed class MeshContactTests : IDisposable
{
    private const float Radius = 0.35f;
    private readonly PhysicsRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>A strip through the height profile, cut every <paramref name="step"/> m along x.</summary>
    private static MeshCollider Strip(Func<float, float> height, float from, float to, float step, float width = 6f)
    {
        var o = new SceneObject("Terrain") { Layer = Layers.Terrain };
        var verts = new List<Vector3>();
        var idx = new List<int>();
        // Rounding to whole segments shifts the real step slightly: 100 m at 0.03 gives 3333
        // segments. At least one segment is made.
        int n = Math.Max(1, (int)MathF.Round((to - from) / step));
        for (int i = 0; i <= n; i++)
        {
            float x = from + (to - from) * i / n;
            verts.Add(new Vector3(x, height(x), -width / 2));
            verts.Add(new Vector3(x, height(x), width / 2));
            if (i == 0)
                continue;
            // Neighbouring segments share their vertices. The order a, b, c and b, d, c makes both
            // normals point up by the right-hand rule, and the edge from b to c crosses z = 0
            // halfway along the segment.
            int a = (i - 1) * 2, b = a + 1, c = a + 2, d = a + 3;
            idx.AddRange(new[] { a, b, c, b, d, c });
        }
        var mc = o.AddComponent<MeshCollider>();
        mc.SetMesh(verts, idx);
        return mc;
    }

    /// <summary>A heavy wheel-sized sphere in the x–y plane, rolling toward +x at <paramref name="speed"/> without drag.</summary>
    private static Rigidbody Wheel(Vector3 at, float speed)
    {
        var rb = PhysicsRig.Sphere("wheel", at, Radius, 80f);
        rb.drag = 0f;
        rb.angularDrag = 0f;
        rb.maxAngularVelocity = 200f;
        // Only travel in x and y and spin about z remain, so the wheel cannot steer or topple out
        // of its plane.
        rb.constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY;
        rb.velocity = new Vector3(speed, 0, 0);
        // Rolling without slip needs a spin of speed / radius, negative about z to travel toward
        // +x: 5 m/s gives −14.3 rad/s. Any other value would make friction change the speed at the
        // start.
        rb.angularVelocity = new Vector3(0, 0, -speed / Radius);
        return rb;
    }

    /// <summary>
    /// Adds the energy of travel, spin and height. The inertia is that of a solid sphere, 2/5·m·r²,
    /// and height counts from y = 0, so two readings compare fairly.
    /// </summary>
    private static double Energy(Rigidbody rb)
    {
        double inertia = 0.4 * rb.mass * Radius * Radius;
        return 0.5 * rb.mass * rb.velocity.LengthSquared() + 0.5 * inertia * rb.angularVelocity.LengthSquared()
            + rb.mass * 9.81 * rb.position.Y;
    }

    /// <summary>
    /// Eight smooth humps, 6 m long and 0.5 m high, between x = 0 and 48. Height and slope are both
    /// zero at the ends, so the humps join the flat ground without a kink.
    /// </summary>
    private static float Rollers(float x) => x is < 0f or > 48f ? 0f : 0.25f * (1f - MathF.Cos(2f * MathF.PI * x / 6f));

    [Theory]
    [InlineData(0.03f)]
    [InlineData(0.1f)]
    [InlineData(1f)]
    [InlineData(100f)]
    public void LoadedSphere_RollsAcrossSeamsOfFlatMesh_WithoutLosingSpeed(float step)
    {
        Strip(_ => 0f, -20f, 80f, step);
        var rb = Wheel(new Vector3(-5f, Radius, 0f), 5f);
        // Two seconds at 5 m/s take the wheel from x = −5 to 5, over more than 300 seams at the
        // finest cut. At a step of 100 it meets no edge and serves as the comparison.
        for (int i = 0; i < 200; i++)
        {
            // A rider's weight pressing the tyre into the ground.
            rb.AddForce(new Vector3(0f, -1200f, 0f));
            rig.Steps(1);
        }
        Assert.InRange(rb.velocity.X, 4.95f, 5.05f);
        Assert.InRange(rb.position.Y, Radius - 0.015f, Radius + 0.005f);
    }

    [Theory]
    [InlineData(0.03f)]
    [InlineData(0.1f)]
    [InlineData(0.3f)]
    public void SphereCoastingOverRollers_KeepsItsEnergy_HoweverFinelyTheyAreCut(float step)
    {
        Strip(Rollers, -20f, 80f, step);
        var rb = Wheel(new Vector3(-3f, Radius, 0f), 5f);
        // A few steps let the contact settle before the first energy reading. The wheel has moved
        // only 0.25 m and is still on the flat.
        rig.Steps(5);
        double start = Energy(rb);
        // The run ends on the flat beyond the last hump, and the step count stops a stalled wheel
        // from looping forever.
        for (int i = 0; i < 1500 && rb.position.X < 50f; i++)
            rig.Steps(1);
        Assert.True(rb.position.X >= 50f, $"stalled at x {rb.position.X:F1}");
        // What remains (about 4 %) is the fixed step turning the path on curves, the same at any cut.
        double lost = (start - Energy(rb)) / start;
        Assert.InRange(lost, -0.01, 0.06);
    }

    [Theory]
    [InlineData(0.03f)]
    [InlineData(0.3f)]
    public void SpherePushedDownTheBackOfEachRoller_GainsSpeed(float step)
    {
        Strip(Rollers, -20f, 80f, step);
        var rb = Wheel(new Vector3(-3f, Radius, 0f), 5f);
        for (int i = 0; i < 1500 && rb.position.X < 48f; i++)
        {
            float x = rb.position.X;
            // The slope has the sign of this sine, so a negative value means downhill. The −0.1
            // margin leaves out the nearly level crests and dips.
            bool backSide = x is > 0f and < 48f && MathF.Sin(2f * MathF.PI * x / 6f) < -0.1f;
            if (backSide)
                rb.AddForce(new Vector3(0f, -1200f, 0f));
            rig.Steps(1);
        }
        // The push does about 600 J of work per hump, or 4.8 kJ in all. From 5 m/s, with spin
        // included, that would give about 10.5 m/s without losses.
        Assert.True(rb.velocity.X > 8f, $"left the rollers at {rb.velocity.X:F2} m/s");
    }

    [Theory]
    [InlineData(0f)]     // on the seam between two segments
    [InlineData(0.25f)]  // on the diagonal inside a segment
    [InlineData(0.1f)]
    public void SphereDroppedOnFlatMesh_RestsStill_WithItsContactNormalStraightUp(float x)
    {
        Strip(_ => 0f, -5f, 5f, 0.5f);
        var rb = PhysicsRig.Sphere("ball", new Vector3(x, Radius + 0.2f, 0f), Radius, 10f);
        var log = rb.SceneObject.AddComponent<CollisionLog>();
        rig.Seconds(1.5f);
        // The check on the normals would pass on an empty list, so a contact has to be proved
        // first.
        Assert.NotEmpty(log.Normals);
        // Above 0.9999 the normal leans less than 1° from vertical.
        Assert.All(log.Normals, n => Assert.True(n.Y > 0.9999f, $"normal {n}"));
        Assert.True(rb.velocity.Length() < 1e-3f, $"drifting at {rb.velocity}");
        Assert.InRange(rb.position.Y, Radius - 0.015f, Radius + 0.005f);
    }

    [Fact]
    public void SphereRollingOffASharpLedge_FallsFreelyInsteadOfFollowingTheEdge()
    {
        var o = new SceneObject("Terrain") { Layer = Layers.Terrain };
        // A 1 m high deck ending in a vertical face, then flat ground.
        var verts = new List<Vector3>();
        var idx = new List<int>();
        // Two columns at x = 0 with heights 1 and 0 make the vertical face, whose normal points
        // outward, toward +x.
        float[] xs = { -10f, -5f, 0f, 0f, 10f };
        float[] ys = { 1f, 1f, 1f, 0f, 0f };
        for (int i = 0; i < xs.Length; i++)
        {
            verts.Add(new Vector3(xs[i], ys[i], -3f));
            verts.Add(new Vector3(xs[i], ys[i], 3f));
            if (i == 0)
                continue;
            int a = (i - 1) * 2, b = a + 1, c = a + 2, d = a + 3;
            idx.AddRange(new[] { a, b, c, b, d, c });
        }
        o.AddComponent<MeshCollider>().SetMesh(verts, idx);
        var rb = Wheel(new Vector3(-2f, 1f + Radius, 0f), 3f);
        // Stays NaN if the wheel has not landed within 3 s. NaN sorts below every number, so the
        // range check then fails.
        float landedAt = float.NaN;
        for (int i = 0; i < 300 && float.IsNaN(landedAt); i++)
        {
            rig.Steps(1);
            if (rb.position.Y < Radius + 0.05f)
                landedAt = rb.position.X;
        }
        // Thrown off the lip at 3 m/s, a 1 m fall carries it about 1.35 m out.
        Assert.InRange(landedAt, 1.1f, 1.7f);
    }

    [Fact]
    public void SphereDroppedIntoASharpValley_SettlesOnBothFaces()
    {
        // Two 35° faces meeting in a crease at x = 0.
        float slope = MathF.Tan(35f * MathF.PI / 180f);
        Strip(x => MathF.Abs(x) * slope, -3f, 3f, 3f);
        var rb = PhysicsRig.Sphere("ball", new Vector3(0.05f, 1.2f, 0f), Radius, 10f);
        rb.constraints = RigidbodyConstraints.FreezePositionZ;
        rig.Seconds(3f);
        // A sphere touching both faces has its centre at radius / cos(slope) above the crease,
        // here about 0.427 m.
        float expected = Radius / MathF.Cos(35f * MathF.PI / 180f);
        Assert.InRange(rb.position.Y, expected - 0.01f, expected + 0.01f);
        Assert.InRange(rb.position.X, -0.01f, 0.01f);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.01f, -0.02f)]
    public void SphereDroppedOnAVertexSharedBySixTriangles_RestsOnTop(float x, float z)
    {
        var o = new SceneObject("Terrain") { Layer = Layers.Terrain };
        var verts = new List<Vector3> { Vector3.Zero };
        var idx = new List<int>();
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 3f;
            verts.Add(new Vector3(2f * MathF.Cos(a), 0f, 2f * MathF.Sin(a)));
            // The six triangles fan out from vertex 0. The modulo closes the ring, so the last one
            // joins vertices 6 and 1, and naming the next rim vertex before the current one turns
            // the normals upward.
            idx.AddRange(new[] { 0, 1 + (i + 1) % 6, 1 + i });
        }
        o.AddComponent<MeshCollider>().SetMesh(verts, idx);
        var rb = PhysicsRig.Sphere("ball", new Vector3(x, Radius + 0.3f, z), Radius, 10f);
        rig.Seconds(1.5f);
        Assert.InRange(rb.position.Y, Radius - 0.015f, Radius + 0.005f);
        Assert.True(rb.velocity.Length() < 1e-3f, $"drifting at {rb.velocity}");
    }

    private sealed class CollisionLog : Behaviour
    {
        public readonly List<Vector3> Normals = new();

        /// <summary>
        /// Records normals only when a touch begins, not while the ball goes on resting.
        /// </summary>
        protected override void OnCollisionEnter(Collision c)
        {
            foreach (var p in c.contacts)
                Normals.Add(p.normal);
        }
    }
}
