/*
 * Casts rays into small scenes of boxes, a sphere and a ground mesh, and checks which collider
 * answers, at what distance and with what normal, and what masks, reach and the trigger switch
 * leave out. xUnit creates a new instance of the class for each test case, so each case gets its
 * own PhysicsRig, which Dispose tears down afterwards. The static PhysicsRig helpers place the
 * colliders, and the queries go through the static Physics class. Some tests step the rig between
 * a change and a query; others query at once.
 */
using System.Numerics;
using Kavel.Engine.Physics;
using Phys = Kavel.Engine.Physics.Physics;

namespace Kavel.Engine.Tests.Physics;

public sealed class QueryTests : IDisposable
{
    private readonly PhysicsRig rig = new();

    public void Dispose() => rig.Dispose();

    [Theory]
    [InlineData(Phys.AllLayers, 10f, true, 2.5f)]          // hits the near box
    [InlineData(1 << Layers.Terrain, 10f, true, 4.5f)]        // the near box is not terrain: skips to the far one
    [InlineData(1 << Layers.Terrain, 4f, false, 0f)]          // the terrain box is beyond reach
    [InlineData(1 << Layers.Bike, 100f, false, 0f)]           // nothing on that layer
    public void Raycast_RespectsMaskAndDistance(int mask, float maxDistance, bool expectHit, float expectDistance)
    {
        // The boxes are one unit high, so their tops lie half a unit above their centres: at y =
        // -2.5 and y = -4.5. Those are the distances expected from the origin, and a reach of 4
        // stops short of the far box.
        PhysicsRig.StaticBox("near", new Vector3(0, -3, 0), Vector3.One, layer: Layers.Props);
        PhysicsRig.StaticBox("far", new Vector3(0, -5, 0), Vector3.One, layer: Layers.Terrain);
        rig.Steps(1);
        bool hit = Phys.Raycast(Vector3.Zero, -Vector3.UnitY, out var info, maxDistance, mask);
        Assert.Equal(expectHit, hit);
        if (!expectHit)
            return;
        Assert.Equal(expectDistance, info.distance, 3);
        Assert.Equal(new Vector3(0, -expectDistance, 0), info.point);
        Assert.True(info.normal.Y > 0.999f);
    }

    [Fact]
    public void Raycast_HitsTriangleMeshTerrain_WithItsNormal()
    {
        PhysicsRig.Ground(y: -1f);
        // The direction has length 2, yet the expected distance is 6, from y = 5 down to y = -1.
        // Distance is thus in world units, not in multiples of the direction, which would give 3.
        var ray = new Ray(new Vector3(3.3f, 5, 0.1f), new Vector3(0, -2, 0));
        Assert.True(Phys.Raycast(ray, out var hit, 50f, 1 << Layers.Terrain));
        Assert.Equal(6f, hit.distance, 3);
        Assert.Equal("Terrain", hit.collider!.Name);
        Assert.Null(hit.rigidbody);
        Assert.True(hit.normal.Y > 0.999f);
    }

    [Theory]
    [InlineData(3f, 0f, true)]       // on the diagonal between a quad's two triangles
    [InlineData(3.0001f, 0f, true)]
    [InlineData(2f, 0.5f, true)]     // on the seam between two quads
    [InlineData(2f, 0f, true)]       // where the seam meets nothing but the two quads
    [InlineData(2f, 2f, true)]       // a corner on the mesh's border
    [InlineData(2f, 2.001f, false)]  // just off the border
    public void Raycast_OnAnEdgeOrCornerOfTheMesh_HitsIt(float x, float z, bool expectHit)
    {
        PhysicsRig.Ground(y: -1f);
        var ray = new Ray(new Vector3(x, 5, z), new Vector3(0, -1, 0));
        Assert.Equal(expectHit, Phys.Raycast(ray, out var hit, 50f, 1 << Layers.Terrain));
        // On a shared edge the ray meets two triangles of one mesh, and the collider must still be
        // reported once.
        var all = Phys.RaycastAll(ray, 50f, 1 << Layers.Terrain);
        Assert.Equal(expectHit ? 1 : 0, all.Length);
        if (!expectHit)
            return;
        Assert.Equal(6f, hit.distance, 4);
        Assert.True(hit.normal.Y > 0.999f);
        Assert.Equal(6f, all[0].distance, 4);
    }

    [Fact]
    public void Raycast_FromUnderTheMesh_PassesThroughItsBackFace()
    {
        PhysicsRig.Ground(y: -1f);
        // The ray crosses y = -1 after 4 units, well within its reach of 50, so only the way the
        // triangles face makes it miss.
        Assert.False(Phys.Raycast(new Ray(new Vector3(3.3f, -5, 0.1f), new Vector3(0, 1, 0)), out _, 50f, 1 << Layers.Terrain));
    }

    [Fact]
    public void RaycastAll_ReturnsEachColliderOnce_NearestFirst()
    {
        PhysicsRig.Ground(y: -6f);
        PhysicsRig.StaticBox("a", new Vector3(0, -2, 0), Vector3.One);
        PhysicsRig.Sphere("b", new Vector3(0, -4, 0)).useGravity = false;
        var o = new Vector3(0.3f, 0, 0.1f);
        var hits = Phys.RaycastAll(o, -Vector3.UnitY, 100f);
        Assert.Equal(new[] { "a", "b", "Terrain" }, hits.Select(h => h.collider!.Name));
        Assert.Equal(1.5f, hits[0].distance, 3);
        // The ray passes 0.3 and 0.1 beside the centre of a sphere of radius 0.5, so it enters
        // sqrt(0.15), about 0.387, above the centre: 4 - 0.387 = 3.613.
        Assert.Equal(4f - MathF.Sqrt(0.25f - 0.09f - 0.01f), hits[1].distance, 3); // off-centre through the sphere
        Assert.Equal(6f, hits[2].distance, 3);
        // The ground is 6 away, so a reach of 5 leaves only the box and the sphere.
        Assert.Equal(2, Phys.RaycastAll(o, -Vector3.UnitY, 5f).Length);
    }

    [Fact]
    public void Raycast_SkipsTriggers_WhenQueriesMustNotHitThem()
    {
        var zone = PhysicsRig.StaticBox("zone", new Vector3(0, -2, 0), Vector3.One);
        zone.isTrigger = true;
        PhysicsRig.StaticBox("floor", new Vector3(0, -5, 0), Vector3.One);
        Assert.True(Phys.Raycast(Vector3.Zero, -Vector3.UnitY, out var first));
        Assert.Equal("zone", first.collider!.Name);
        // No step runs between the two casts, so the switch has to be read at query time.
        Phys.queriesHitTriggers = false;
        Assert.True(Phys.Raycast(Vector3.Zero, -Vector3.UnitY, out var second));
        Assert.Equal("floor", second.collider!.Name);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]       // zero direction
    [InlineData(float.NaN, 1f, 0f)] // bad input is a miss, not a crash
    public void Raycast_WithADegenerateRay_Misses(float dx, float dy, float dz)
    {
        PhysicsRig.StaticBox("box", new Vector3(0, -2, 0), Vector3.One);
        // The dx value goes into the origin, dy and dz into the direction. The first case has no
        // direction at all; the second points straight down from a NaN origin.
        Assert.False(Phys.Raycast(new Vector3(dx, 0, 0), new Vector3(0, -dy, dz), out _));
    }

    [Fact]
    public void MovedStaticCollider_IsFoundWhereItNowIs()
    {
        var box = PhysicsRig.StaticBox("door", new Vector3(0, -2, 0), Vector3.One);
        // This step puts the door into the simulation at its old place, so the later move has to
        // vacate that place as well as fill the new one.
        rig.Steps(1);
        box.Transform.Position = new Vector3(10, -2, 0);
        rig.Steps(1);
        Assert.False(Phys.Raycast(Vector3.Zero, -Vector3.UnitY, 10f));
        Assert.True(Phys.Raycast(new Vector3(10, 0, 0), -Vector3.UnitY, 10f));
    }

    [Fact]
    public void ChangingTheLayer_TakesEffectForQueries()
    {
        var box = PhysicsRig.StaticBox("box", new Vector3(0, -2, 0), Vector3.One, layer: Layers.Props);
        Assert.False(Phys.Raycast(Vector3.Zero, -Vector3.UnitY, 10f, 1 << Layers.Terrain));
        // The query follows without a step, so the new layer must count at once.
        box.SceneObject.Layer = Layers.Terrain;
        Assert.True(Phys.Raycast(Vector3.Zero, -Vector3.UnitY, 10f, 1 << Layers.Terrain));
    }
}
