using System.Numerics;
using Kavel.Engine;
using Kavel.Engine.Physics;
using Kavel.Game.Bike.Visual;

namespace Kavel.Game.Tests.Visual;

public sealed class ColliderOverlapTests
{
    // Unit boxes and balls of radius 0.5; the second turned by `degrees` about z and placed at (x, y, 0).
    [Theory]
    [InlineData("box", "box", 0.9f, 0f, 0f, true)]
    [InlineData("box", "box", 1.1f, 0f, 0f, false)]
    [InlineData("box", "box", 1.15f, 0f, 45f, true)] // a turned box reaches 0.71 along x
    [InlineData("box", "box", 1.25f, 0f, 45f, false)]
    [InlineData("box", "box", 0.9f, 0.9f, 45f, false)] // bounds overlap, the boxes do not
    [InlineData("box", "ball", 0.95f, 0f, 0f, true)]
    [InlineData("box", "ball", 1.0f, 0f, 0f, false)] // touching is not overlapping
    [InlineData("box", "ball", 0.8f, 0.8f, 0f, true)] // the corner pokes into the ball
    [InlineData("box", "ball", 0.9f, 0.9f, 0f, false)] // bounds overlap, the shapes do not
    [InlineData("ball", "box", 0.9f, 0.9f, 0f, false)]
    [InlineData("ball", "ball", 0.95f, 0f, 0f, true)]
    [InlineData("ball", "ball", 1.05f, 0f, 0f, false)]
    public void Overlaps_TellsShapesThatMeetFromShapesThatOnlyShareBounds(string first, string second, float x, float y, float degrees, bool overlap)
    {
        using var rt = new Runtime(new HeadlessBackend());
        var a = Shape(first, Vector3.Zero, 0f);
        var b = Shape(second, new Vector3(x, y, 0f), degrees);
        Assert.Equal(overlap, ColliderOverlap.Overlaps(a, b));
        Assert.Equal(overlap, ColliderOverlap.Overlaps(b, a));
    }

    private static Collider Shape(string kind, Vector3 at, float degrees)
    {
        var o = new SceneObject(kind);
        o.Transform.SetPositionAndRotation(at, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f));
        if (kind == "ball")
            return o.AddComponent<SphereCollider>();
        return o.AddComponent<BoxCollider>();
    }
}
