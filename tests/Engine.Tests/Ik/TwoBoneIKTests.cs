/*
 * Checks the two-bone solver directly on a bare three-joint chain, without a component or a frame:
 * Solve moves the transforms at once and the positions are read straight after. The cases cover
 * goals within reach, goals beyond it, and the side to which the middle joint bends.
 */
using System.Numerics;
using Kavel.Engine.Ik;

namespace Kavel.Engine.Tests.Ik;

public class TwoBoneIKTests
{
    private static (Transform A, Transform B, Transform C) Arm()
    {
        var a = new SceneObject("Upper").Transform;
        var b = new SceneObject("Mid").Transform;
        var c = new SceneObject("End").Transform;
        b.SetParent(a, false);
        c.SetParent(b, false);
        // Each bone is sqrt(0.3² + 0.02²), about 0.3007 long. The small offset puts the middle
        // joint slightly towards -z, so the chain does not start out perfectly straight.
        b.LocalPosition = new(0f, -0.3f, -0.02f);
        c.LocalPosition = new(0f, -0.3f, 0.02f);
        return (a, b, c);
    }

    [Theory]
    [InlineData(0.3f, -0.3f, 0f)]
    [InlineData(0f, -0.45f, 0.2f)]
    [InlineData(-0.2f, 0.1f, 0.35f)]
    [InlineData(0.05f, -0.1f, 0.05f)] // close in: elbow folds hard
    [InlineData(0f, 0.59f, 0f)] // straight up, almost fully extended
    public void ReachableTarget_IsReachedWithBoneLengthsKept(float x, float y, float z)
    {
        using var rt = new Runtime(new HeadlessBackend());
        var (a, b, c) = Arm();
        var target = new Vector3(x, y, z);
        TwoBoneIK.Solve(a, b, c, target, new Vector3(0f, 0f, -1f));
        Assert.True(Vector3.Distance(c.Position, target) < 1e-3f, $"end at {c.Position}, target {target}");
        Assert.Equal(0.3007f, Vector3.Distance(a.Position, b.Position), 3);
        Assert.Equal(0.3007f, Vector3.Distance(b.Position, c.Position), 3);
    }

    [Theory]
    [InlineData(2f, 0f, 0f)]
    [InlineData(0f, -5f, 1f)]
    public void UnreachableTarget_LeavesTheLimbStraightAndPointingAtIt(float x, float y, float z)
    {
        using var rt = new Runtime(new HeadlessBackend());
        var (a, b, c) = Arm();
        var target = new Vector3(x, y, z);
        TwoBoneIK.Solve(a, b, c, target, new Vector3(0f, 0f, -1f));
        var dir = Vector3.Normalize(target - a.Position);
        // 0.6014 is twice the bone length, the furthest the end can get from the root. Both goals
        // lie beyond that.
        var expectedEnd = a.Position + dir * 0.6014f;
        Assert.True(Vector3.Distance(c.Position, expectedEnd) < 2e-3f, $"end at {c.Position}, expected {expectedEnd}");
        Assert.True(MathUtil.Angle(b.Position - a.Position, dir) < 0.5f, "upper bone points at the target");
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void MiddleJoint_BendsTowardTheBendDirection(float side)
    {
        using var rt = new Runtime(new HeadlessBackend());
        var (a, b, c) = Arm();
        // With the goal 0.4 below the root, the middle joint must stand about 0.22 off the line,
        // since sqrt(0.3007² - 0.2²) is about 0.22.
        TwoBoneIK.Solve(a, b, c, new Vector3(0f, -0.4f, 0f), new Vector3(side, 0f, 0f));
        // Multiplying by the side lets one comparison serve both signs.
        Assert.True(b.Position.X * side > 0.1f, $"elbow at {b.Position}");
    }
}
