/*
 * Rides the bike rig with a CameraController attached and checks where the camera stands, where it
 * looks and how wide its view is. AddCamera builds the camera rig and ties it to the ride; each
 * test then steps the simulation and compares the camera with its target. Following, crash,
 * override and first person are separate modes, entered through the host's crash event or the
 * override calls and left through ResetCamPos. Checks made straight after such a call, with no
 * frame between, prove that the change is immediate, while those after a run allow for easing.
 */
using System.Numerics;
using Kavel.Engine;
using Kavel.Game.Cameras;
using Kavel.Game.Tests.Bike;
using EngineCamera = Kavel.Engine.Rendering.Camera;

namespace Kavel.Game.Tests.Camera;

/// <summary>The ride camera on the shipped bike rig, ridden on test tracks.</summary>
public class CameraControllerTests
{
    /// <summary>
    /// Puts the engine camera on a child object, so the rig can carry position and aim while the
    /// child rolls on its own. No frame runs in here, so a test can still move the rig or change
    /// settings before the controller first updates. The 55 degrees set here come back later as
    /// startingFoV.
    /// </summary>
    private static CameraController AddCamera(BikeRide ride)
    {
        var rig = new SceneObject("CameraRig");
        var cam = rig.AddComponent<CameraController>();
        var child = new SceneObject("Camera");
        child.Transform.SetParent(rig.Transform, false);
        child.AddComponent<EngineCamera>().FieldOfView = 55f;
        cam.physicsBike = ride.Bike;
        return cam;
    }

    /// <summary>
    /// Angle in degrees between the view direction and the line to the point; 0 means the point is
    /// in the centre of the picture.
    /// </summary>
    private static float AngleTo(CameraController cam, Vector3 point) =>
        MathUtil.Angle(cam.Transform.Forward, point - cam.Transform.Position);

    [Fact]
    public void Following_AMovingBike_StaysBesideItWithinTheDistanceRange_AndPullsBackWithSpeed()
    {
        using var ride = new BikeRide();
        TestTrack.Flat();
        var cam = AddCamera(ride);
        ride.Run(1.0);
        Assert.True(cam.initialised);
        Assert.Equal(55f, cam.startingFoV);
        // Depth is the distance along Z from bike to camera. It is taken at rest, as the base for
        // the pull-back check after the speed run.
        float slowDepth = cam.Transform.Position.Z - cam.target!.Position.Z;

        ride.Host.Pedal = true;
        // The ride is stepped frame by frame instead of with Run, so the range limits hold
        // throughout the acceleration and not just at its end.
        double end = Time.UnscaledTime + 7;
        while (Time.UnscaledTime < end)
        {
            ride.Harness.Step();
            var bike = cam.target.Position;
            var rig = cam.Transform.Position;
            // Beside the track on the camera's side, never past the far end of the range.
            Assert.InRange(rig.Z - bike.Z, 1.4f, cam.maxZ + 1f);
            Assert.InRange(MathF.Abs(rig.X - bike.X), 0f, 6f);
            Assert.InRange(rig.Y - bike.Y, -1f, 4f);
        }
        Assert.True(ride.SpeedX > 6f, $"the bike only reached {ride.SpeedX} m/s");
        float fastDepth = cam.Transform.Position.Z - cam.target.Position.Z;
        Assert.True(fastDepth > slowDepth + 3f, $"depth {slowDepth} at rest, {fastDepth} at speed");
        Assert.True(AngleTo(cam, cam.target.Position) < 25f, "the camera lost sight of the bike");
        // Leads the bike: the rig sits ahead of it in the direction of travel (toward −x).
        Assert.True(cam.Transform.Position.X < cam.target.Position.X);
    }

    [Fact]
    public void Crash_SwitchesToTheViewFromAboveTheRider()
    {
        using var ride = new BikeRide();
        TestTrack.Flat();
        var cam = AddCamera(ride);
        ride.Host.Pedal = true;
        ride.Run(3.0);
        ride.Host.InvokeCrash();

        // No frame has run since the crash call, so mode, view angle goal and target must all have
        // switched inside the event.
        Assert.True(cam.overrideCam);
        Assert.Equal(CameraController.CrashFieldOfView, cam.targetFoV);
        Assert.Same(ride.Bike.RiderRB!.Transform, cam.target);
        ride.Run(4.0);
        var expected = cam.target!.Position + CameraController.CrashViewOffset + new Vector3(0f, CameraController.verticalPosAdjust, 0f);
        var rig = cam.Transform.Position;
        Assert.True(MathF.Abs(expected.Y - rig.Y) < 0.3f && MathF.Abs(expected.Z - rig.Z) < 0.3f,
            $"rig at {rig}, crash view at {expected}");
        // The bike rolls on after the crash; the rig trails it by speed / follow rate.
        float lag = MathF.Abs(ride.Bike.RiderRB.velocity.X) / cam.trackSpeed;
        // A rider sliding at 4 m/s with a follow rate of 2 leaves the rig 2 m behind, so up to 2.5
        // m would pass.
        Assert.InRange(MathF.Abs(expected.X - rig.X), 0f, lag + 0.5f);
        // The view narrows from 55 toward its goal, so what is left after four seconds lies above
        // the goal and the range opens only upward.
        Assert.InRange(cam.myCamera!.FieldOfView, 35f, 36f);
        Assert.True(AngleTo(cam, cam.target.Position) < 20f, "the crash view does not look at the rider");
    }

    [Fact]
    public void LookRay_OverNothing_UsesTheFullRayLength()
    {
        // Starts 50 m up with no track laid, and only three frames are run, so the ray has nothing
        // to hit.
        using var ride = new BikeRide(start: new Vector3(0f, 50f, 0f));
        var cam = AddCamera(ride);
        ride.Harness.Step(3);
        Assert.Equal(CameraController.LookRayLength, cam.distance);
        // The look height is the ray distance less 11, scaled. A ray of 20 gives 9 times the scale
        // and looks up; about 10, as over flat ground, gives −1 times and looks slightly down.
        Assert.Equal((20f - 11f) * cam.heightLookAmount, cam.lookTargetHeight, 4);
    }

    [Fact]
    public void StandingStill_TheLookLeadsAlongTheBike_NotTheDirectionOfTravel()
    {
        using var ride = new BikeRide();
        TestTrack.Flat();
        var cam = AddCamera(ride);
        Assert.True(ride.RunUntil(() => ride.Bike.OnGround, 3));
        ride.Run(1.0);
        Assert.True(ride.Bike.GetSpeed < 2f);
        // The lead is two metres along the negative right axis, the way this rig rolls. Speed is
        // checked first because this rule applies to a bike that is almost standing.
        var expected = -2f * ride.Bike.spinJoint!.Transform.Right;
        Assert.True(Vector3.Distance(expected, cam.forwardOffset) < 0.05f, $"lead {cam.forwardOffset}, expected {expected}");
        // On flat ground the ray lands about 10 m below its origin: the view dips a little.
        Assert.InRange(cam.lookTargetHeight, -2f, 0f);
    }

    [Fact]
    public void OverrideWithoutTracking_FreezesTheDirection_WhileTheRigStillFollows()
    {
        using var ride = new BikeRide();
        TestTrack.Flat();
        var cam = AddCamera(ride);
        ride.Host.Pedal = true;
        ride.Run(1.0);
        // The first flag leaves tracking off and the second asks for no cut; the hard cut test
        // passes true for the second. The direction is read after this call because that is the
        // one to be held.
        cam.OverrideCamPos(new Vector3(0f, 2f, 6f), 70f, false, false, Vector2.Zero);
        var forward = cam.Transform.Forward;
        var start = cam.Transform.Position;
        ride.Run(2.0);
        Assert.True(MathUtil.Angle(forward, cam.Transform.Forward) < 0.01f);
        Assert.True(Vector3.Distance(start, cam.Transform.Position) > 2f);
        // The view widens from 55 toward 70, and after two seconds it may still be a little short.
        Assert.InRange(cam.myCamera!.FieldOfView, 65f, 70f);

        cam.ResetCamPos(false);
        // Checked without a frame in between: the reset itself must clear the override and restore
        // the goals, while the actual view may ease back afterwards.
        Assert.False(cam.overrideCam);
        Assert.Equal(cam.startingFoV, cam.targetFoV);
        Assert.Equal(cam.lookAtSpeed, cam.lookSpeed);
    }

    [Fact]
    public void HardCutToATransform_ShowsTheNewViewAtOnce()
    {
        using var ride = new BikeRide();
        TestTrack.Flat();
        var cam = AddCamera(ride);
        ride.Run(0.5);
        var spot = new SceneObject("ZoneCamera");
        spot.Transform.Position = new Vector3(-10f, 6f, 12f);
        spot.Transform.Rotation = MathUtil.Euler(20f, 180f, 0f);
        cam.OverrideCamPos(spot.Transform, 40f, false, true, Vector2.Zero);
        // No frame has run since the override, so position, view angle and direction must be set
        // within the call. The run below then shows that the rig holds that spot instead of
        // drifting back to the bike.
        Assert.Equal(spot.Transform.Position, cam.Transform.Position);
        Assert.Equal(40f, cam.myCamera!.FieldOfView);
        Assert.True(MathUtil.Angle(spot.Transform.Forward, cam.Transform.Forward) < 0.1f);
        ride.Run(1.0);
        Assert.True(Vector3.Distance(spot.Transform.Position, cam.Transform.Position) < 0.01f);
    }

    [Fact]
    public void FirstPerson_RidesOnTheAttachPoint_AndResetCutsBackToFollowing()
    {
        using var ride = new BikeRide();
        TestTrack.Flat();
        var cam = AddCamera(ride);
        ride.Run(0.5);
        var head = ride.Bike.RiderRB!.Transform;
        cam.FPSCamera(head, 80f);
        ride.Run(0.5);
        Assert.Same(head, cam.Transform.Parent);
        // A zero local position under the head means the camera moves exactly with it, without the
        // lag of the following mode.
        Assert.Equal(Vector3.Zero, cam.Transform.LocalPosition);
        Assert.Equal(80f, cam.myCamera!.FieldOfView);

        cam.ResetCamPos(false);
        Assert.False(cam.fpsCam);
        Assert.Null(cam.Transform.Parent);
        // Leaving first person always cuts, to just beside the bike.
        Assert.True(Vector3.Distance(cam.target!.Position + new Vector3(0f, 0f, 1.5f), cam.Transform.Position) < 1e-3f);
        Assert.Equal(cam.startingFoV, cam.myCamera.FieldOfView);
    }

    [Theory]
    [InlineData(false, 0.5f, 0f)]
    [InlineData(true, 0f, 0f)]
    [InlineData(true, 0.5f, -30f)]
    [InlineData(true, -2f, 60f)] // tilt is held to -1..1
    public void SteadyCam_RollsAgainstTheTilt(bool steady, float tilt, float roll)
    {
        using var ride = new BikeRide();
        TestTrack.Flat();
        var cam = AddCamera(ride);
        cam.useSteadyCam = steady;
        cam.Tilt = tilt;
        ride.Run(0.2);
        // The roll is −60 degrees times the tilt, once the tilt is held to its range: 0.5 gives
        // −30, and −2 counts as −1 and gives 60. With the steady camera off, the tilt has no
        // effect.
        var expected = MathUtil.Euler(0f, 0f, roll);
        Assert.True(MathUtil.Angle(expected, cam.myCamera!.Transform.LocalRotation) < 0.01f);
    }

    [Theory]
    [InlineData(12f, 1f)]
    [InlineData(-12f, -1f)]
    [InlineData(0.2f, 1f)] // on the bike's plane: the usual side
    public void Rig_WatchesFromTheSideTheSceneOpensItOn_CrashViewIncluded(float authoredZ, float side)
    {
        using var ride = new BikeRide();
        TestTrack.Flat();
        var cam = AddCamera(ride);
        // Must be placed before the first frame, since the side is chosen from where the rig
        // stands when the ride begins.
        cam.Transform.Position = new Vector3(0f, 2f, authoredZ);
        ride.Host.Pedal = true;
        ride.Run(3.0);
        Assert.Equal(side, cam.cameraSide);
        // Multiplying by the side makes the distance positive on either side of the track, so one
        // range serves all rows.
        Assert.InRange(side * (cam.Transform.Position.Z - cam.target!.Position.Z), 1.4f, cam.maxZ + 1f);
        ride.Host.InvokeCrash();
        ride.Run(3.0);
        // After the crash the rig settles about 3 m to the side. The sign shows that the crash
        // offset is mirrored along with the riding view.
        Assert.InRange(side * (cam.Transform.Position.Z - cam.target!.Position.Z), 2.7f, 3.3f);
    }
}
