/*
 * Checks how a cloth sheet sags, yields to a sphere and follows its object. Bed builds a square
 * sheet, the rig steps the world, and the tests read vertex positions, which are in world space.
 * The border is pinned, so its vertices show the object's placement while the middle shows the
 * simulation.
 */
using System.Numerics;
using Kavel.Engine.Physics;

namespace Kavel.Engine.Tests.Physics;

public sealed class ClothTests : IDisposable
{
    private readonly PhysicsRig rig = new();

    public void Dispose() => rig.Dispose();

    private static Cloth Bed(Vector3 at)
    {
        var o = new SceneObject("bed");
        o.Transform.Position = at;
        var cloth = o.AddComponent<Cloth>();
        cloth.size = new Vector2(4, 4);
        // Eleven vertices a side over 4 units are 0.4 apart, which puts vertex (5, 5) exactly at
        // the centre and (0, 0) at a corner.
        cloth.resolution = 11;
        return cloth;
    }

    [Fact]
    public void Sheet_SagsUnderGravity_ButKeepsItsBorderPinned()
    {
        var cloth = Bed(new Vector3(0, 2, 0));
        rig.Seconds(2f);
        var middle = cloth.GetVertex(5, 5);
        var corner = cloth.GetVertex(0, 0);
        Assert.True(middle.Y < 1.95f, $"middle at {middle.Y}");
        Assert.True(middle.Y > 1.0f, $"sagged through to {middle.Y}");
        Assert.Equal(new Vector3(-2, 2, -2), corner);
    }

    [Fact]
    public void SphereCollider_PushesTheSheetDown_AndNoVertexStaysInside()
    {
        var cloth = Bed(Vector3.Zero);
        cloth.useGravity = false;
        var ball = new SceneObject("proxy");
        ball.Transform.Position = new Vector3(0, 0.2f, 0);
        var sphere = ball.AddComponent<SphereCollider>();
        sphere.radius = 0.6f;
        // As a trigger the sphere produces no solid contacts of its own; the cloth feels it
        // through sphereColliders.
        sphere.isTrigger = true;
        cloth.sphereColliders = new[] { sphere };
        rig.Seconds(0.5f);
        var middle = cloth.GetVertex(5, 5);
        // The ball's lowest point is 0.2 - 0.6 = -0.4, and the middle of the sheet must rest
        // there.
        Assert.InRange(middle.Y, -0.45f, -0.35f);
        foreach (var v in cloth.vertices)
            Assert.True(Vector3.Distance(v, ball.Transform.Position) >= 0.6f - 1e-3f);
    }

    [Fact]
    public void MovedCloth_CarriesItsBorder()
    {
        var cloth = Bed(Vector3.Zero);
        rig.Steps(2);
        cloth.Transform.Position = new Vector3(10, 0, 0);
        rig.Steps(1);
        // Half the 4-unit size is 2, so the corner sits at 10 - 2 = 8 after a single step.
        Assert.Equal(new Vector3(8, 0, -2), cloth.GetVertex(0, 0));
    }
}
