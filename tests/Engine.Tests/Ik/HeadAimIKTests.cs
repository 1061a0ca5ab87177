/*
 * Checks the head-aim solver by the angle between the head's forward axis and the line to the
 * goal. Each test builds a biped, adds the component, sets a goal as a transform or a position,
 * and runs a single frame. The last test adds the full-body solver too, to pin down the order in
 * which the two correct the pose.
 */
using System.Numerics;
using Kavel.Engine.Ik;

namespace Kavel.Engine.Tests.Ik;

public class HeadAimIKTests
{
    /// <summary>
    /// Measured from where the head is now, since turning the neck also moves the head. The biped
    /// faces +z, so at rest this is how far the goal lies off straight ahead.
    /// </summary>
    private static float AngleToTarget(Transform head, Vector3 target) =>
        MathUtil.Angle(head.TransformDirection(Vector3.UnitZ), target - head.Position);

    [Theory]
    [InlineData(2f, 1.2f, 3f)]
    [InlineData(-3f, 2.5f, 1f)]
    [InlineData(0f, 0.5f, 2f)]
    public void FullWeight_PointsTheHeadAtTheTarget(float x, float y, float z)
    {
        using var rt = new Runtime(new HeadlessBackend(10));
        var root = Biped.Build();
        var aim = root.SceneObject.AddComponent<HeadAimIK>();
        var target = new SceneObject("Look").Transform;
        target.Position = new(x, y, z);
        // The weight is not set, so this case also relies on the component's default weight
        // turning the head fully.
        aim.solver.target = target;
        rt.RunFrame();
        var head = root.FindDeep("Head")!;
        Assert.True(AngleToTarget(head, target.Position) < 0.5f, $"off by {AngleToTarget(head, target.Position)}");
        // The neck takes a share of the turn.
        Assert.True(MathUtil.Angle(root.FindDeep("Neck")!.LocalRotation, Quaternion.Identity) > 1f);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.5f, 0.35f, 0.65f)]
    public void PartialWeight_TurnsThatShareOfTheWay(float weight, float minShare, float maxShare)
    {
        using var rt = new Runtime(new HeadlessBackend(10));
        var root = Biped.Build();
        var aim = root.SceneObject.AddComponent<HeadAimIK>();
        var head = root.FindDeep("Head")!;
        var goal = new Vector3(3f, 1.7f, 3f); // 45 degrees to the side
        aim.solver.IKPosition = goal;
        aim.solver.IKPositionWeight = weight;
        float before = AngleToTarget(head, goal);
        rt.RunFrame();
        // The part of the starting angle that was removed. From 45 degrees, half weight should
        // leave about 22.5, a share of 0.5; the accepted range allows between 15.75 and 29.25
        // degrees to remain.
        float turned = (before - AngleToTarget(head, goal)) / before;
        Assert.InRange(turned, minShare - 1e-3f, maxShare + 1e-3f);
    }

    [Fact]
    public void AimRunsAfterTheBodySolver_SoTheHeadEndsOnTargetAfterTheBodyMoved()
    {
        using var rt = new Runtime(new HeadlessBackend(10));
        var root = Biped.Build();
        // Enabled in the "wrong" order on purpose.
        var aim = root.SceneObject.AddComponent<HeadAimIK>();
        var body = root.SceneObject.AddComponent<FullBodyIK>();
        foreach (var e in new[] { body.solver.leftHandEffector, body.solver.rightHandEffector, body.solver.leftFootEffector, body.solver.rightFootEffector })
            e.positionWeight = 0f;
        // Shifts the hips by (0.3, -0.4, -0.2). Had the head aimed before such a shift, it would
        // end about 7 degrees off, well outside the tolerance below.
        body.solver.bodyEffector.position = new(0.3f, 0.6f, -0.2f);
        body.solver.bodyEffector.positionWeight = 1f;
        var goal = new Vector3(0f, 1f, 4f);
        aim.solver.IKPosition = goal;
        rt.RunFrame();
        var head = root.FindDeep("Head")!;
        Assert.True(AngleToTarget(head, goal) < 0.5f, $"off by {AngleToTarget(head, goal)}");
    }
}
