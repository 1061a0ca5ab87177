/*
 * Drives a VisualBikeRig through headless frames and checks how its visual parts follow the
 * physics bike, tip in a spin, turn the cranks, rock, come loose in a crash and carry the rider.
 * Each test creates the Runtime first, builds the rig, sets flags on rig.Host or the rider, steps
 * frames, and then reads transforms and rig.Visual. The number given to HeadlessBackend is the
 * frame rate, so expected values come from frame counts: 10 frames at 60 are a sixth of a second.
 * Changing a rate or count means working out the expected numbers again.
 */
using System.Numerics;
using Kavel.Engine;
using Kavel.Engine.Physics;
using Kavel.Game.Bike.Rider;

namespace Kavel.Game.Tests.Rider;

public class VisualBikeTests
{
    [Fact]
    public void VisualFrame_FollowsThePhysicsFrame_EveryFrame()
    {
        using var rt = new Runtime(new HeadlessBackend(60));
        var rig = new VisualBikeRig();
        rig.Host.OnGround = false; // no pedal rock in the air: the frame is the physics frame exactly
        for (int i = 1; i <= 10; i++)
        {
            // Pose changes go in before RunFrame and are checked right after it, so a visual that
            // lagged by one frame would fail: the root moves 0.3 m a frame against a tolerance of
            // 0.1 mm.
            rig.PhysRoot.SetPositionAndRotation(new(i * 0.3f, i * 0.05f, 0f), MathUtil.Euler(0f, 0f, i * 3f));
            // The 5 and 7 degrees of tilt are there to be dropped: the visual wheel must show zero
            // on X and Y while Z keeps turning.
            rig.FrontPhys.LocalRotation = MathUtil.Euler(5f, 7f, i * 40f);
            rt.RunFrame();
            Assert.True(Vector3.Distance(rig.Frame.Position, rig.FramePhys.Position) < 1e-4f, $"frame {i}");
            Assert.True(MathUtil.Angle(rig.Frame.Rotation, rig.FramePhys.Rotation) < 0.05f);
            Assert.True(Vector3.Distance(rig.Root.Transform.Position, rig.PhysRoot.Position) < 1e-4f);
            // The wheel keeps only its roll.
            var e = rig.Front.LocalEulerAngles;
            Assert.Equal(0f, Mathf.DeltaAngle(0f, e.X), 2);
            Assert.Equal(0f, Mathf.DeltaAngle(0f, e.Y), 2);
        }
        // The forks are compared in the local space of the physics handlebars, so this holds
        // wherever the ten frames have taken the bike.
        Assert.True(Vector3.Distance(rig.Forks.LocalPosition, rig.BarsPhys.InverseTransformPoint(rig.ForkPhys.Position)) < 1e-4f);
    }

    [Fact]
    public void HalfAttachWeight_PutsTheFrameHalfWay_AndTheCrashVolumeGoesOffWhenTheWeightReturns()
    {
        using var rt = new Runtime(new HeadlessBackend(60));
        var rig = new VisualBikeRig();
        var rider = new RiderRig();
        rig.Host.Rider = rider.Controller_;
        rider.Frames(rt, 1);
        rider.Controller_.frameAttachEnabled = false;
        // With frameAttachEnabled off, the weight set by hand still counts in the next frame,
        // which is why the frame is expected at the midpoint of the animated and physics poses.
        rider.Controller_.framePhysicsAttachWeight = 0.5f;
        rider.Controller_.enableCrashCollider = true;
        rt.RunFrame();
        var halfway = Vector3.Lerp(rig.FrameAnim.Position, rig.FramePhys.Position, 0.5f);
        Assert.True(Vector3.Distance(rig.Frame.Position, halfway) < 1e-4f, $"frame at {rig.Frame.Position}");
        Assert.True(rig.Visual.frameAnim);
        Assert.Equal(1, rig.Host.SolidCalls); // the trick armed the crash collider

        rig.FrameVolume.enabled = true; // as a trick animation may
        rider.Controller_.frameAttachEnabled = true;
        // Forty frames, two thirds of a second, let the weight come back. By then the volume
        // enabled above must be off again, with exactly one more solid call, and the bars back at
        // their start rotation.
        rig.Frames(rt, 40);
        Assert.False(rig.Visual.frameAnim);
        Assert.False(rig.FrameVolume.enabled);
        Assert.Equal(2, rig.Host.SolidCalls);
        Assert.True(MathUtil.Angle(rig.Bars.LocalRotation, rig.Visual.handlebarStartRotation) < 0.01f);
    }

    [Theory]
    [InlineData(1.5f, 0.35f, 1f)] // 2.2 m over the tyres
    [InlineData(0.8f, 0.35f, 0.5f)] // 1.5 m
    [InlineData(0.4f, 0.2f, 0f)] // shorter than a metre: never tips
    public void MaxSpinTip_GrowsWithTheBikesLength(float wheelbase, float tyre, float expected)
    {
        using var rt = new Runtime(new HeadlessBackend(60));
        var rig = new VisualBikeRig(wheelbase, tyre);
        Assert.Equal(expected, rig.Visual.maxSpinTip, 4);
    }

    [Fact]
    public void SpinTip_RisesWhileSpinIsHeldInTheAir_AndFallsBackAt3PerSecond()
    {
        using var rt = new Runtime(new HeadlessBackend(60));
        var rig = new VisualBikeRig();
        rig.Host.OnGround = false;
        rig.Host.SpinHeld = true;
        rig.Frames(rt, 10);
        // Ten frames at 3 per second make 10 / 60 × 3 = 0.5. Fifteen more would reach 1.25, so the
        // next check also shows that the amount stops at 1.
        Assert.Equal(0.5f, rig.Visual.SpinTipAmount, 3);
        rig.Frames(rt, 15);
        Assert.Equal(1f, rig.Visual.SpinTipAmount, 4);
        Assert.Equal(1, rig.Visual.spinDir);
        // A full tip turns the visual frame 30 degrees away from the physics frame, so the two
        // match only while the amount is zero.
        Assert.Equal(30f, MathUtil.Angle(rig.Frame.Rotation, rig.FramePhys.Rotation), 1);

        rig.Host.SpinHeld = false;
        rig.Host.OnGround = true; // landing: the tip still eases back, nothing snaps
        rig.Frames(rt, 10);
        Assert.Equal(0.5f, rig.Visual.SpinTipAmount, 3);
        rig.Frames(rt, 10);
        // Compared without a tolerance: the amount has to land on zero itself, and spinDir is
        // cleared with it.
        Assert.Equal(0f, rig.Visual.SpinTipAmount);
        Assert.Equal(0, rig.Visual.spinDir);
    }

    [Fact]
    public void SpinTip_OnceStarted_RisesToItsTop_EvenIfSpinIsLetGo()
    {
        using var rt = new Runtime(new HeadlessBackend(60));
        var rig = new VisualBikeRig();
        rig.Host.OnGround = false;
        rig.Host.SpinHeld = true;
        // Being inverted flips the direction: spinDir ends at -1 here and at 1 in the upright test
        // above.
        rig.Host.IsInverted = true;
        rig.Frames(rt, 2);
        rig.Host.SpinHeld = false;
        // 2 + 18 frames are just the 20 that a rise from 0 to 1 takes at 3 per second, so a pause
        // of even one frame after letting go would leave the amount short.
        rig.Frames(rt, 18);
        Assert.Equal(1f, rig.Visual.SpinTipAmount, 4);
        Assert.Equal(-1, rig.Visual.spinDir);
    }

    [Fact]
    public void Cranks_TurnWhilePedalling_SettleAtZeroCoasting_AndTurnBackRollingFakie()
    {
        using var rt = new Runtime(new HeadlessBackend(60));
        var rig = new VisualBikeRig();
        // Raised well above the 80 degrees a second used here, because the default limit of 15
        // would otherwise cap the turn.
        rig.Visual.maxPedalAnimSpeed = 200f;
        rig.Host.RearWheelSpinSpeed = -100f; // 0.8 × 100 = 80 degrees a second
        rig.Host.IsPedalling = true;
        rig.Frames(rt, 30);
        Assert.Equal(40f, rig.Visual.pedalRotation.X, 2);

        rig.Host.IsPedalling = false;
        rig.Frames(rt, 1);
        Assert.Equal(40f * 5f / 6f, rig.Visual.pedalRotation.X, 2); // a sixth of the way back a frame at 60 fps
        rig.Frames(rt, 90);
        // Shrinking by a sixth a frame would still leave about 0.000003 degrees after 90 frames.
        // The exact comparison therefore needs the angle to be set to zero once it is close.
        Assert.Equal(0f, rig.Visual.pedalRotation.X);

        rig.Host.IsFakie = true;
        rig.Frames(rt, 12);
        // 12 frames at 80 degrees a second are 16 degrees, and the angle is kept wrapped, so 0 -
        // 16 reads as 344.
        Assert.Equal(344f, rig.Visual.pedalRotation.X, 2); // 16 degrees backwards
        rig.Host.HasFakieFreehub = true;
        rig.Frames(rt, 120);
        Assert.Equal(0f, rig.Visual.pedalRotation.X);
    }

    [Fact]
    public void FrameRock_FollowsThePedalStroke_AndFadesInAManual()
    {
        using var rt = new Runtime(new HeadlessBackend(60));
        var rig = new VisualBikeRig();
        rt.RunFrame(); // cranks at 0: their up is the frame's up
        Assert.Equal(-10f, Mathf.DeltaAngle(0f, rig.Frame.LocalEulerAngles.X), 2);
        // The crank angle is written directly before each frame to choose the point in the stroke,
        // without pedalling up to it.
        rig.Visual.pedalRotation = new Vector3(90f, 0f, 0f);
        rig.Host.FrontWheelGrounded = false;
        rig.Host.BikeAngle = 0.45f; // half way to the manual limit
        rig.Host.IsFakie = true; // and rolling back without a freehub: no rock at all
        rt.RunFrame();
        Assert.Equal(0f, Mathf.DeltaAngle(0f, rig.Frame.LocalEulerAngles.X), 2);
        rig.Host.IsFakie = false;
        rig.Host.IsPedalling = true;
        rig.Visual.pedalRotation = Vector3.Zero;
        rt.RunFrame();
        // Half way to the manual limit leaves half of the 10 degree rock seen with both cranks at
        // 0 and the front wheel down.
        Assert.Equal(-5f, Mathf.DeltaAngle(0f, rig.Frame.LocalEulerAngles.X), 1);
    }

    [Fact]
    public void CrankSpeed_IsCappedAtTheAnimationLimit()
    {
        using var rt = new Runtime(new HeadlessBackend(10));
        var rig = new VisualBikeRig();
        rig.Host.RearWheelSpinSpeed = 2000f;
        rig.Host.IsPedalling = true;
        rig.Frames(rt, 10);
        // Ten frames at 10 fps make one second. Uncapped, 0.8 × 2000 would turn the cranks 1600
        // degrees.
        Assert.Equal(15f, rig.Visual.pedalRotation.X, 2); // the default limit, 15 a second
    }

    [Fact]
    public void Crash_ThrowsTheVisualPartsWithTheFramesVelocity_AndFreezesThePhysicsBike()
    {
        using var rt = new Runtime(new HeadlessBackend(60));
        var rig = new VisualBikeRig();
        var rootBody = rig.Root.AddComponent<Rigidbody>();
        // Init runs after the root has been given its body, so the crash below has a root body it
        // must leave kinematic while it releases those in rig.Bodies.
        rig.Visual.Init(rig.Host);
        Assert.All(rig.Bodies, b => Assert.True(b.isKinematic));
        Assert.False(rig.FrameVolume.enabled);
        rig.Frames(rt, 2);
        rig.Host.CrashVelocity = new Vector3(7f, 1f, 0f);
        rig.Host.InvokeCrash();
        Assert.True(rig.Host.PhysicsDisabled);
        Assert.False(rig.Visual.attachmentsActive);
        Assert.All(rig.Bodies, b =>
        {
            Assert.False(b.isKinematic);
            Assert.True(b.useGravity);
            Assert.True(b.detectCollisions);
            Assert.Equal(7f, b.velocity.X, 2);
        });
        Assert.True(rootBody.isKinematic); // the rig's own root stays put
        Assert.True(rig.FrameVolume.enabled);

        // Moves the physics bike 20 m away. At 7 m/s the loose frame covers only about 0.23 m in
        // two frames, so staying under 1 m shows it is no longer attached.
        rig.PhysRoot.Position = new(20f, 0f, 0f);
        rig.Frames(rt, 2);
        Assert.True(rig.Frame.Position.X < 1f, "the frame no longer follows");
    }

    [Theory]
    [InlineData("Terrain", false, 1)]
    [InlineData("Terrain", true, 0)] // teleporting
    [InlineData("Default", false, 0)]
    public void FrameVolume_TouchingTerrain_CrashesTheRun(string layer, bool teleporting, int crashes)
    {
        using var rt = new Runtime(new HeadlessBackend(60));
        var rig = new VisualBikeRig();
        rig.PhysRoot.Position = new(0f, 5f, 0f);
        rig.Frames(rt, 1);
        var ground = new SceneObject("Ground") { Layer = Layers.NameToLayer(layer) };
        // The box is 1 m high and centred at -0.5, which puts its top face at y = 0. The bike
        // waits at 5 m, so the first three frames must count no crash in any case.
        ground.Transform.Position = new(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(20f, 1f, 4f);
        rig.FrameVolume.enabled = true; // an authored trick arms it
        rig.FrameBody.detectCollisions = true;
        rig.Host.IsTeleporting = teleporting;
        rig.Frames(rt, 3);
        Assert.Equal(0, rig.Host.Crashes);
        rig.PhysRoot.Position = new(0f, -0.4f, 0f);
        rig.Frames(rt, 3);
        // Contact lasts over several frames, yet the terrain case expects exactly one crash.
        Assert.Equal(crashes, rig.Host.Crashes);
    }

    [Fact]
    public void Rider_IsPlacedAfterTheBikeHasFollowed_AlsoAfterACrash()
    {
        using var rt = new Runtime(new HeadlessBackend(60));
        var rig = new VisualBikeRig();
        var rider = new RiderRig();
        rig.Host.Rider = rider.Controller_;
        rider.RootAttach.SetParent(rig.Frame, false); // the rider's root point sits on the visual frame
        rider.RootAttach.LocalPosition = new(0f, 0.3f, 0f);
        rig.PhysRoot.Position = new(4f, 0f, 0f);
        rt.RunFrame();
        Assert.True(Vector3.Distance(rider.Root.Transform.Position, rig.Frame.TransformPoint(new(0f, 0.3f, 0f))) < 1e-4f);
        // The bike jumped 4 m in this same frame, so a rider placed before the bike had followed
        // would still be near x = 0.
        Assert.True(rider.Root.Transform.Position.X > 3.9f);
        // After the bike's crash the rig stops following, but the rider is still placed each frame.
        rig.Host.InvokeCrash();
        rider.Controller_.LookTargetPos = new(10f, 0f, 0f);
        float before = rider.LookTarget.Position.X;
        rt.RunFrame();
        Assert.True(rider.LookTarget.Position.X > before);
    }
}
