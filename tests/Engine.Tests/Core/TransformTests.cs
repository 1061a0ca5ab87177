/*
 * Checks how transforms combine position, rotation and scale through parents, and how lookups
 * treat inactive objects. Most tests use a chain of three nested objects with uneven angles and a
 * scale of 2 at the top, so a wrong order of operations or a lost scale shows in the result. No
 * frames are run: changes must be visible as soon as a property is set. Vectors are compared by
 * distance to allow for rounding.
 */
using System.Numerics;
using Xunit;

namespace Kavel.Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly Runtime runtime = new(new HeadlessBackend());

    public void Dispose() => runtime.Dispose();

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    private static (Transform Grand, Transform Parent, Transform Child) Chain()
    {
        var grand = new SceneObject("grand").Transform;
        grand.LocalPosition = new Vector3(3, -2, 5);
        grand.LocalRotation = MathUtil.Euler(new Vector3(10, 40, -25));
        // The scale is the same on all axes, so rotated children are not sheared and lengths in
        // the chain simply double.
        grand.LocalScale = new Vector3(2, 2, 2);
        var parent = new SceneObject("parent").Transform;
        // Attached without keeping the world position, so the local values set next describe the
        // placement under the parent.
        parent.SetParent(grand, worldPositionStays: false);
        parent.LocalPosition = new Vector3(-1, 4, 0.5f);
        parent.LocalRotation = MathUtil.Euler(new Vector3(0, -70, 30));
        var child = new SceneObject("child").Transform;
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(0.25f, 0, 2);
        return (grand, parent, child);
    }

    [Fact]
    public void PointsAndDirections_RoundTripThroughNestedParents()
    {
        var (_, _, child) = Chain();
        var point = new Vector3(1.5f, -0.5f, 4);

        // Each pair applies a conversion and its inverse, so the starting point must come back.
        Near(point, child.InverseTransformPoint(child.TransformPoint(point)));
        Near(point, child.InverseTransformDirection(child.TransformDirection(point)));
        Near(point, child.InverseTransformVector(child.TransformVector(point)));
        // Directions ignore scale, vectors do not: the chain scales by 2.
        Assert.Equal(point.Length(), child.TransformDirection(point).Length(), 3);
        Assert.Equal(point.Length() * 2, child.TransformVector(point).Length(), 3);
        // The child's own origin maps to its world position, without any part of the test point.
        Near(child.TransformPoint(Vector3.Zero), child.Position);
        Near(child.TransformDirection(Vector3.UnitZ), child.Forward);
    }

    [Fact]
    public void WorldPosition_SetThroughParents_LandsWhereAsked()
    {
        var (_, _, child) = Chain();
        child.Position = new Vector3(7, 8, 9);
        // Rotation is set after position, so the check below also shows that turning does not move
        // the object.
        child.Rotation = MathUtil.Euler(new Vector3(0, 0, 45));

        Near(new Vector3(7, 8, 9), child.Position);
        // A roll of 45 degrees turns +x halfway toward +y, whatever the parents' own rotation.
        Near(Vector3.Normalize(new Vector3(1, 1, 0)), child.Right);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_KeepsWorldOrLocalPlacement(bool worldPositionStays)
    {
        // The child moves from the middle object to the top one, skipping a level that has its own
        // offset and rotation.
        var (grand, _, child) = Chain();
        var worldBefore = child.Position;
        var localBefore = child.LocalPosition;
        var forwardBefore = child.Forward;

        child.SetParent(grand, worldPositionStays);

        Assert.Same(grand, child.Parent);
        if (worldPositionStays)
        {
            Near(worldBefore, child.Position);
            Near(forwardBefore, child.Forward);
        }
        else
        {
            Near(localBefore, child.LocalPosition);
            // With the local values kept, the world position becomes those values read in the new
            // parent's space.
            Near(grand.TransformPoint(localBefore), child.Position);
        }
    }

    [Fact]
    public void MovingAParent_MovesItsChildren()
    {
        var (grand, _, child) = Chain();
        // A pure shift of the top object leaves this world offset unchanged; turning or scaling it
        // would not.
        var offset = child.Position - grand.Position;
        grand.Position += new Vector3(10, 0, 0);
        Near(grand.Position + offset, child.Position);
    }

    [Fact]
    public void LookAt_PointsForwardAtTheTarget()
    {
        var t = new SceneObject("eye").Transform;
        t.Position = new Vector3(1, 2, 3);
        t.LookAt(new Vector3(4, 2, 7));
        // Target minus eye is (3, 0, 4), length 5, so forward is (0.6, 0, 0.8). The line of sight
        // is level, so up stays near +y.
        Near(Vector3.Normalize(new Vector3(3, 0, 4)), t.Forward);
        Assert.True(t.Up.Y > 0.99f);
    }

    [Fact]
    public void Find_AndLookUpByType_RespectActivation()
    {
        var (grand, parent, child) = Chain();
        child.SceneObject.AddComponent<Marker>();
        // Only the middle object is switched off; the marked child becomes inactive through its
        // parent.
        parent.SceneObject.SetActive(false);

        // Searches by path and by name go through the hierarchy and still find inactive objects,
        // unlike the searches by type below, which skip them unless asked.
        Assert.Same(child, grand.Find("parent/child"));
        Assert.Same(child, grand.FindDeep("child"));
        Assert.False(child.SceneObject.ActiveInHierarchy);
        Assert.Null(SceneObject.FindObjectOfType<Marker>());
        Assert.NotNull(SceneObject.FindObjectOfType<Marker>(includeInactive: true));
        Assert.Null(grand.SceneObject.GetComponentInChildren<Marker>());
        Assert.NotNull(grand.SceneObject.GetComponentInChildren<Marker>(includeInactive: true));

        parent.SceneObject.SetActive(true);
        Assert.NotNull(SceneObject.FindObjectOfType<Marker>());
        Assert.True(child.IsChildOf(grand));
    }

    private sealed class Marker : Behaviour
    {
    }
}
