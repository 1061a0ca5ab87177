/*
 * Covers the crash from both sides: what happens to the rider when the host reports one, and when
 * the rider itself reports one to the host. In the first case InvokeCrash on the fake host reaches
 * the controller through its registered handler, which releases the limp body and shuts down
 * animation and IK. In the second, a trigger volume on the rider root touches terrain and the test
 * counts the crashes the host received. The last test checks that the registration follows the
 * controller's Enabled state.
 */
using System.Numerics;
using Kavel.Engine;
using Kavel.Engine.Physics;

namespace Kavel.Game.Tests.Rider;

public class RiderCrashTests
{
    [Fact]
    public void LimpBody_IsHeldStillUntilTheCrash_ThenThrownWithTheBikesVelocity()
    {
        using var rt = new Runtime(new HeadlessBackend(60));
        var rig = new RiderFixture();
        var bodies = rig.Controller_.ragdollRB;
        // The fixture's two limp parts are the ragdoll root and the thigh.
        Assert.Equal(2, bodies.Length);
        Assert.All(bodies, b => Assert.True(b.isKinematic));
        Assert.All(bodies, b => Assert.False(b.GetComponent<BoxCollider>()!.enabled));
        rig.Frames(rt, 3);

        // The velocity has to be in place before the crash is raised, because the bodies take it
        // over from the host.
        rig.Host.CrashVelocity = new Vector3(6f, 2f, 0f);
        rig.Host.InvokeCrash();
        rig.Frames(rt, 1);
        Assert.True(rig.Controller_.IsCrashed);
        Assert.All(bodies, b =>
        {
            Assert.False(b.isKinematic);
            Assert.True(b.useGravity);
            Assert.True(b.GetComponent<BoxCollider>()!.enabled);
            // X alone is compared, and to one decimal, since gravity is already changing Y during
            // the frame that follows.
            Assert.Equal(6f, b.velocity.X, 1);
        });
        Assert.True(rig.Animator.IsDestroyed);
        Assert.False(rig.BodyIK.Enabled);
        Assert.False(rig.Aim.Enabled);
        Assert.Equal(0f, rig.BodyIK.solver.bodyEffector.positionWeight);
        Assert.False(rig.Controller_.TrickActive);
    }

    [Fact]
    public void AfterTheCrash_TheRiderNoLongerFollowsTheBike()
    {
        using var rt = new Runtime(new HeadlessBackend(60));
        var rig = new RiderFixture();
        rig.Frames(rt, 1);
        rig.Host.InvokeCrash();
        // Moves the bike after the crash; a rider still attached would end up at X = 5.
        rig.RootAttach.Position = new(5f, 0f, 0f);
        rig.Frames(rt, 2);
        Assert.Equal(0f, rig.Root.Transform.Position.X, 4);
    }

    [Theory]
    [InlineData("Terrain", false, false, 1)]
    [InlineData("Terrain", true, false, 0)] // teleporting
    [InlineData("Terrain", false, true, 0)] // already crashed
    [InlineData("Props", false, false, 0)] // not terrain
    public void CrashVolume_TouchingTerrain_CrashesTheRun(string layer, bool teleporting, bool crashed, int crashes)
    {
        using var rt = new Runtime(new HeadlessBackend(60));
        var ground = new SceneObject("Ground") { Layer = Layers.NameToLayer(layer) };
        ground.Transform.Position = new(0f, -0.5f, 0f);
        // The box is 1 m high and centred at -0.5, so its top surface lies at Y = 0.
        ground.AddComponent<BoxCollider>().size = new Vector3(20f, 1f, 4f);
        var rig = new RiderFixture();
        rig.Root.Transform.Position = new(0f, 3f, 0f);
        var volume = rig.Root.AddComponent<SphereCollider>();
        volume.isTrigger = true;
        volume.radius = 0.3f;
        // Kinematic and without gravity, so the root goes where RootAttach puts it instead of
        // falling onto the ground by itself.
        var body = rig.Root.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        rig.Host.IsTeleporting = teleporting;
        // Sets the flag directly rather than through InvokeCrash, so the Crashes counter still
        // starts at 0.
        rig.Host.Crashed = crashed;
        rig.RootAttach.Position = new(0f, 3f, 0f);
        // First shows that the volume reports nothing while it hangs clear of the ground.
        rig.Frames(rt, 3);
        Assert.Equal(0, rig.Host.Crashes);
        // At 0.1 m the 0.3 m sphere reaches from -0.2 to 0.4 and so overlaps the ground's top.
        rig.RootAttach.Position = new(0f, 0.1f, 0f);
        rig.Frames(rt, 3);
        Assert.Equal(crashes, rig.Host.Crashes);
    }

    [Fact]
    public void DisabledRider_TakesItsCrashHandlerOff_AndBackWhenEnabled()
    {
        using var rt = new Runtime(new HeadlessBackend(60));
        var rig = new RiderFixture();
        // Init has already registered the handler once.
        Assert.Equal(1, rig.Host.HandlerCount);
        rig.Controller_.Enabled = false;
        Assert.Equal(0, rig.Host.HandlerCount);
        rig.Controller_.Enabled = true;
        Assert.Equal(1, rig.Host.HandlerCount);
    }
}
