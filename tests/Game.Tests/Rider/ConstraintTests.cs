/*
 * Tests the small followers of the rider rig: position and look-at constraints, the smoothing
 * between physics steps, and the timed hiding of the chain. Each test creates its own Runtime on a
 * headless backend, poses plain scene objects and advances frames by hand. SmoothPhysAttach is not
 * a component, so its test records steps and shifts its clock directly.
 */
using System.Numerics;
using Kavel.Engine;
using Kavel.Game.Bike.Rider;

namespace Kavel.Game.Tests.Rider;

public class ConstraintTests
{
    [Theory]
    [InlineData(true, true, true, 5f, 6f, 7f)]
    [InlineData(true, false, false, 5f, 2f, 3f)] // only x follows; y and z keep the start
    [InlineData(false, true, true, 1f, 6f, 7f)]
    public void AttachConstraint_FollowsLinkedAxes_AndKeepsItsStartOnTheOthers(bool x, bool y, bool z, float ex, float ey, float ez)
    {
        using var rt = new Runtime(new HeadlessBackend());
        var target = new SceneObject("Pedal").Transform;
        var foot = new SceneObject("FootLink");
        foot.Transform.Position = new(1f, 2f, 3f);
        var c = foot.AddComponent<AttachConstraint>();
        c.target = target;
        c.linkPosX = x;
        c.linkPosY = y;
        c.linkPosZ = z;
        // Moved after linking, with a different number on each axis, so a swapped or wrongly
        // linked axis shows up in the result.
        target.Position = new(5f, 6f, 7f);
        rt.RunFrame();
        Assert.Equal(new Vector3(ex, ey, ez), foot.Transform.Position);
    }

    [Fact]
    public void AttachConstraint_WithRelativeOffset_KeepsItsDistanceFromTheTarget()
    {
        using var rt = new Runtime(new HeadlessBackend());
        var target = new SceneObject("Pedal").Transform;
        target.Position = new(0f, 1f, 0f);
        var foot = new SceneObject("FootLink");
        foot.Transform.Position = new(0f, 1.1f, 0f);
        // The batch lets target and flag be set before the constraint measures its offset: 1.1 - 1
        // = 0.1 in y, which gives (2, 0.1, 0) after the move.
        using (rt.BeginBatch())
        {
            var c = foot.AddComponent<AttachConstraint>();
            c.target = target;
            c.keepRelativeOffset = true;
        }
        target.Position = new(2f, 0f, 0f);
        rt.RunFrame();
        Assert.True(Vector3.Distance(foot.Transform.Position, new(2f, 0.1f, 0f)) < 1e-5f);
    }

    [Fact]
    public void LookAtConstraint_TurnsToTheTarget_ButHoldsLockedAxes()
    {
        using var rt = new Runtime(new HeadlessBackend());
        var target = new SceneObject("Target").Transform;
        target.Position = new(5f, 5f, 5f);
        var free = new SceneObject("Free").AddComponent<LookAtConstraint>();
        free.target = target;
        var locked = new SceneObject("Locked").AddComponent<LookAtConstraint>();
        locked.target = target;
        locked.lockX = true;
        rt.RunFrame();
        // Both objects sit at the origin, so the target's normalised position is the direction to
        // it.
        var dir = Vector3.Normalize(target.Position);
        Assert.True(MathUtil.Angle(free.Transform.Forward, dir) < 0.01f);
        Assert.Equal(0f, Mathf.DeltaAngle(0f, locked.Transform.LocalEulerAngles.X), 3);
        // Locking x holds only the pitch; the yaw still follows the target like the free one.
        Assert.Equal(free.Transform.LocalEulerAngles.Y, locked.Transform.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void SmoothPhysAttach_InterpolatesBetweenTheLastTwoSteps_ByTheTimeSinceTheLast()
    {
        using var rt = new Runtime(new HeadlessBackend(60));
        var body = new SceneObject("Body").Transform;
        var smooth = new SmoothPhysAttach { Target = body };
        Assert.Equal(Vector3.Zero, smooth.currPos);
        rt.RunFrame();
        smooth.RecordStep();
        body.Position = new(1f, 0f, 0f);
        body.Rotation = MathUtil.Euler(0f, 0f, 90f);
        smooth.RecordStep();
        // One step behind: at the step itself the previous pose shows, a step later the current one.
        Assert.Equal(Vector3.Zero, smooth.GetPos());
        // Moving fixedTime back makes half a step seem to have passed, so the pose lies midway: x
        // 0.5 and 45 degrees.
        smooth.fixedTime -= Time.FixedDeltaTime * 0.5f;
        Assert.Equal(0.5f, smooth.GetPos().X, 3);
        Assert.True(MathUtil.Angle(smooth.GetRot(), MathUtil.Euler(0f, 0f, 45f)) < 0.01f);
        // Now 5.5 steps seem to have passed. The blend stops at the current pose, so x is 1 and
        // not 5.5.
        smooth.fixedTime -= Time.FixedDeltaTime * 5f;
        Assert.Equal(1f, smooth.GetPos().X, 3);
        smooth.RecordStep(new Vector3(3f, 0f, 0f));
        smooth.fixedTime -= Time.FixedDeltaTime * 0.5f;
        // The new step makes the pair 1 and 3, and halfway between them is 2.
        Assert.Equal(2f, smooth.GetPos().X, 3);
        // A position-only step leaves the rotation pair as it was.
        Assert.True(MathUtil.Angle(smooth.GetRot(), MathUtil.Euler(0f, 0f, 45f)) < 0.01f);
    }

    [Fact]
    public void Chainless_HidesTheChainOneScaledSecondAfterItsFirstFrame()
    {
        // At ten frames a second, eight frames make 0.8 s. Four at half speed add only 0.2 s, and
        // since counting starts at the first frame the second is not yet full; four more complete
        // it.
        using var rt = new Runtime(new HeadlessBackend(10));
        var chain = new SceneObject("QX_Chain");
        var hider = new SceneObject("Frame").AddComponent<Chainless>();
        for (int i = 0; i < 8; i++)
            rt.RunFrame();
        Assert.True(chain.ActiveSelf);
        Time.TimeScale = 0.5f;
        for (int i = 0; i < 4; i++)
            rt.RunFrame();
        Assert.True(chain.ActiveSelf); // slowed time: not yet a scaled second
        for (int i = 0; i < 4; i++)
            rt.RunFrame();
        Assert.False(chain.ActiveSelf);
        // The test never assigns this field: the component found the chain object by itself.
        Assert.Same(chain, hider.chain);
    }
}
