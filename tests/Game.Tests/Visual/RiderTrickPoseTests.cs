/*
 * Drives the rider's tricks, tweak, pump and hop on a VisualRig and measures where the limbs,
 * hips, frame and wheels end up. A test builds its rig, lets it run briefly, starts a state
 * through RiderControl and steps the game before measuring, since poses need time to blend in and
 * out. OffTargets tells whether hands and feet are on the bike, while Pose and Difference compare
 * body shapes in the frame's space. Trick names, loop lengths and limb switches come from the
 * loaded animator controller, so the expectations follow the shipped data. The crash-window tests
 * instead count physics steps while TrickActive is set.
 */
using System.Numerics;
using Kavel.Engine;
using Kavel.Engine.Animation;
using Kavel.Engine.Scenes;
using Kavel.Game.Bike.Rider;
using Kavel.Game.Bike.Visual;
using Kavel.Game.Input;

namespace Kavel.Game.Tests.Visual;

/// <summary>The shipped rider on a generated bike, animated and corrected as in a run. Trick tests fall from high up, so the bike is in the air.</summary>
public sealed class RiderTrickPoseTests
{
    private const float High = 400f;

    /// <summary>
    /// States without a clip are left out, as they have no pose to test. Single throws unless
    /// exactly one layer has the name, so renaming the layer fails loudly instead of giving an
    /// empty list.
    /// </summary>
    private static IEnumerable<string> TrickStates() =>
        Resources.Load<AnimatorController>("Riders/RiderAnimator")!.layers.Single(l => l.name == ToggleIK.TricksLayer)
            .states.Where(s => s.clip is not null).Select(s => s.name);

    public static TheoryData<string> Tricks() => new(TrickStates());

    /// <summary>
    /// The expected limb switches come from the ToggleIK attached to the state itself. A trick
    /// state with a clip must carry exactly one, or Single throws and its theory case fails.
    /// </summary>
    private static ToggleIK Toggle(string trick) =>
        Resources.Load<AnimatorController>("Riders/RiderAnimator")!.layers.Single(l => l.name == ToggleIK.TricksLayer)
            .states.Single(s => s.name == trick).behaviours.OfType<ToggleIK>().Single();

    // Hands to grips and ankles to their places above the pedals, in the order left hand, right hand, left foot, right foot.
    private static float[] OffTargets(VisualRig rig)
    {
        var r = rig.RiderControl;
        var b = rig.Rider;
        return
        [
            Vector3.Distance(b.LeftArm.End.Position, r.lHandTarget!.Position),
            Vector3.Distance(b.RightArm.End.Position, r.rHandTarget!.Position),
            Vector3.Distance(b.LeftLeg.End.Position, r.lFootTarget!.Position),
            Vector3.Distance(b.RightLeg.End.Position, r.rFootTarget!.Position),
        ];
    }

    /// <summary>
    /// The order is left hand, right hand, left foot, right foot, head, hips. Tests pick index 2
    /// for the left foot and 5 for the hips, so reordering the list breaks them.
    /// </summary>
    private static Vector3[] Pose(VisualRig rig)
    {
        var f = rig.Visual.frameAnchor!;
        var b = rig.Rider;
        // In the frame's space, so the bike's own motion does not count as a pose.
        return new[] { b.LeftArm.End, b.RightArm.End, b.LeftLeg.End, b.RightLeg.End, b.Head!, b.Hips! }
            .Select(t => f.InverseTransformPoint(t.Position)).ToArray();
    }

    /// <summary>
    /// The largest distance moved by one joint, not a sum or average. If only the left foot moves,
    /// by 0.2 m, the result is 0.2, so a trick that moves a single limb still counts as different.
    /// </summary>
    private static float Difference(Vector3[] a, Vector3[] b) => a.Zip(b, Vector3.Distance).Max();

    [Theory]
    [MemberData(nameof(Tricks))]
    public void EachTrick_LetsGoOfTheLimbsItsStateSwitchesOff_AndHoldsTheOthers_ThenReturnsToTheBike(string trick)
    {
        // Names containing Tail or Bar, such as Trick_Tailwhip and Trick_BarSpin, run on the
        // Tarnwhelk, the same bike their own tests below use. The others run on the Scree.
        using var rig = new VisualRig(trick.Contains("Tail") || trick.Contains("Bar") ? "Tarnwhelk" : "Scree", height: High);
        var toggle = Toggle(trick);
        rig.Game.RunSeconds(0.3);
        rig.RiderControl.ToggleTrickAnim(trick, true);
        rig.Game.RunSeconds(0.6);
        // Same limb order as OffTargets and the name list below, because index i has to mean one
        // limb in all three.
        bool[] held = [toggle.lHandIK, toggle.rHandIK, toggle.lFootIK, toggle.rFootIK];
        var off = OffTargets(rig);
        string[] limb = ["left hand", "right hand", "left foot", "right foot"];
        for (int i = 0; i < 4; i++)
        {
            // The two limits leave a gap on purpose: a limb 0.08 m off fails whichever way its
            // switch is set, so a half-released or badly blended limb cannot pass.
            if (held[i])
                Assert.True(off[i] < 0.03f, $"{trick}: {limb[i]} {off[i]:F3} m off while it should stay on");
            else
                Assert.True(off[i] > 0.15f, $"{trick}: {limb[i]} only {off[i]:F3} m off while the trick lets go of it");
        }

        rig.RiderControl.ToggleTrickAnim(trick, false);
        rig.Game.RunSeconds(0.7);
        Assert.All(OffTargets(rig), d => Assert.True(d < 0.03f, $"{trick}: a limb is {d:F3} m off after the trick"));
    }

    [Fact]
    public void EveryTrick_LooksDifferentFromRiding_AndFromEveryOtherTrick()
    {
        using var rig = new VisualRig("Scree", height: High);
        rig.Game.RunSeconds(0.5);
        var riding = Pose(rig);
        var poses = new List<(string Name, Vector3[] Pose)>();
        // The poses are taken one after another on the same rig. The 0.5 s after each release lets
        // the rider blend back to riding; without it the next pose could still hold part of the
        // previous trick.
        foreach (var name in TrickStates())
        {
            rig.RiderControl.ToggleTrickAnim(name, true);
            rig.Game.RunSeconds(0.45);
            poses.Add((name, Pose(rig)));
            rig.RiderControl.ToggleTrickAnim(name, false);
            rig.Game.RunSeconds(0.5);
        }
        foreach (var (name, pose) in poses)
            Assert.True(Difference(pose, riding) > 0.15f, $"{name} looks like plain riding");
        // Starting j at i + 1 compares each pair once and no trick with itself: three tricks give
        // the pairs 0-1, 0-2 and 1-2.
        for (int i = 0; i < poses.Count; i++)
            for (int j = i + 1; j < poses.Count; j++)
                Assert.True(Difference(poses[i].Pose, poses[j].Pose) > 0.1f, $"{poses[i].Name} and {poses[j].Name} look alike");
    }

    [Fact]
    public void TrickState_SetsTricksActiveOnEntry_AndClearsItHalfWayThroughItsLoop()
    {
        using var rig = new VisualRig("Scree", height: High);
        rig.Game.RunSeconds(0.3);
        var rider = rig.RiderControl;
        var loop = Resources.Load<AnimatorController>("Riders/RiderAnimator")!.layers.Single(l => l.name == ToggleIK.TricksLayer)
            .states.Single(s => s.name == "Trick_NoHander").Length;
        Assert.False(rider.TrickActive);
        rider.ToggleTrickAnim("Trick_NoHander", true);
        // One step must be enough for entering the state to arm the flag.
        rig.Game.Step();
        Assert.True(rider.TrickActive);
        Assert.True(rider.CrashEnabled);
        // Samples 0.05 s before and then 0.05 s after the middle of the loop, apart from the one
        // step already taken. For a 1 s loop that is about 0.45 s and 0.55 s, which pins the
        // cut-off down without depending on the exact frame.
        rig.Game.RunSeconds(loop * 0.5 - 0.05);
        Assert.True(rider.TrickActive);
        rig.Game.RunSeconds(0.1);
        Assert.False(rider.TrickActive);
        // Held on, later loops do not arm it again.
        rig.Game.RunSeconds(loop);
        Assert.False(rider.TrickActive);
    }

    /// <summary>Counts the physics steps in which a landing would be a trick crash.</summary>
    private sealed class DangerSteps(RiderController rider) : IRuntimeSystem
    {
        public long Count { get; private set; }

        /// <summary>
        /// The flag is read once per physics step, so the count is the length of the window in
        /// steps, however many frames were drawn meanwhile.
        /// </summary>
        public void PhysicsStep(float dt)
        {
            if (rider.TrickActive)
                Count++;
        }
    }

    /// <summary>
    /// Turns the cut-off, a fraction of the state's length, into whole physics steps, rounded up
    /// because the flag can only change on a step. With a cut-off of 0.5, a 1 s state and 0.02 s
    /// steps this gives 25; at 0.51 it gives 26. Subtracting 1e-4 keeps a rounding error such as
    /// 25.00001 from becoming 26.
    /// </summary>
    private static long StepsTo(AnimatorState state) =>
        (long)Math.Ceiling(state.behaviours.OfType<CrashCutoff>().Single().cuttoff * state.Length / Time.FixedDeltaTime - 1e-4);

    private static AnimatorControllerLayer TricksLayer() =>
        Resources.Load<AnimatorController>("Riders/RiderAnimator")!.layers.Single(l => l.name == ToggleIK.TricksLayer);

    [Theory]
    [InlineData(30.0)]
    [InlineData(60.0)]
    [InlineData(144.0)]
    public void TrickCrashWindow_IsCountedInSteps_TheSameAtAnyFrameRate(double fps)
    {
        using var rig = new VisualRig("Scree", height: High, fps: fps);
        rig.Game.RunSeconds(0.3);
        var counter = new DangerSteps(rig.RiderControl);
        // Added after the settling time, so the count starts from zero right before the first
        // trick.
        rig.Game.Runtime.AddSystem(counter);
        var layer = TricksLayer();

        // Held: dangerous up to the trick state's cut-off, then safe for the rest of the hold.
        var superman = layer.states.Single(s => s.name == "Trick_Superman");
        rig.RiderControl.ToggleTrickAnim("Trick_Superman", true);
        // One and a half lengths reach into the second loop, so a cut-off that armed the flag
        // again on looping would show up as extra steps.
        rig.Game.RunSeconds(superman.Length * 1.5);
        Assert.Equal(StepsTo(superman), counter.Count);
        rig.RiderControl.ToggleTrickAnim("Trick_Superman", false);
        rig.Game.RunSeconds(0.5);
        // Letting go after the cut-off must add nothing: returning to idle does not arm the flag
        // by itself.
        Assert.Equal(StepsTo(superman), counter.Count);

        // Let go early: dangerous until the idle state's cut-off, counted from the release step.
        var noHander = layer.states.Single(s => s.name == "Trick_NoHander");
        var idle = layer.states.Single(s => s.name == layer.defaultState);
        // The counter is not reset between the two halves, so the second one works with the
        // difference.
        long before = counter.Count;
        rig.RiderControl.ToggleTrickAnim("Trick_NoHander", true);
        // The hold is measured in physics steps rather than taken as 0.2 s, since the number of
        // steps that fit in that time can vary with the frame rate.
        long start = Time.PhysicsStepCount;
        rig.Game.RunSeconds(0.2);
        long held = Time.PhysicsStepCount - start;
        // The sum below only holds if the flag was still set at the release; past the trick's own
        // cut-off the count would have stopped earlier.
        Assert.True(held < StepsTo(noHander), "the release came after the cut-off");
        rig.RiderControl.ToggleTrickAnim("Trick_NoHander", false);
        rig.Game.RunSeconds(0.5);
        // The steps of the hold and the idle state's steps add up: 10 held steps and an idle
        // cut-off of 8 would give 18.
        Assert.Equal(held + StepsTo(idle), counter.Count - before);
    }

    [Fact]
    public void TrickReleasedEarly_StaysDangerousWhileItBlendsOut_ThenIsSafe()
    {
        using var rig = new VisualRig("Scree", height: High);
        rig.Game.RunSeconds(0.3);
        var rider = rig.RiderControl;
        rider.ToggleTrickAnim("Trick_Superman", true);
        rig.Game.RunSeconds(0.2);
        rider.ToggleTrickAnim("Trick_Superman", false);
        // A single step after the release the flag must still be set, because leaving the trick
        // does not clear it; the idle state's cut-off does that later.
        rig.Game.Step();
        Assert.True(rider.TrickActive);
        rig.Game.RunSeconds(0.4);
        Assert.False(rider.TrickActive);
        Assert.False(rider.CrashEnabled);
    }

    [Fact]
    public void Tweak_StretchesTheHeldTrickForAMoment()
    {
        using var rig = new VisualRig("Scree", height: High);
        rig.Game.RunSeconds(0.3);
        rig.RiderControl.ToggleTrickAnim("Trick_Superman", true);
        rig.Game.RunSeconds(0.6);
        var held = Pose(rig);
        rig.RiderControl.TrickTweaked();
        // Far enough into the tweak for its stretch to show, while it has not yet blended out.
        rig.Game.RunSeconds(0.22);
        var tweaked = Pose(rig);
        // The legs swing further out of the held superman.
        Assert.True(Vector3.Distance(tweaked[2], held[2]) > 0.1f, $"left foot {held[2]} -> {tweaked[2]}");
        // One loop after the held pose: the same point of the trick again, the tweak over.
        var loop = Resources.Load<AnimatorController>("Riders/RiderAnimator")!.layers.Single(l => l.name == ToggleIK.TricksLayer)
            .states.Single(s => s.name == "Trick_Superman").Length;
        // The 0.22 s above already used part of the loop, so only the rest is run. With a 1 s loop
        // the poses compared are those at 0.6 s and 1.6 s after the trick began.
        rig.Game.RunSeconds(loop - 0.22);
        Assert.True(Difference(Pose(rig), held) < 0.03f, "the tweak did not settle back into the trick");
    }

    [Fact]
    public void Pump_CrouchesTheBody_AndReleasing_StandsItBackUp()
    {
        using var rig = new VisualRig("Scree");
        rig.Game.RunSeconds(0.8);
        // Hip height in the frame's space, so ground slope and suspension travel do not enter the
        // comparison.
        float standing = Pose(rig)[5].Y;
        // The input flag is static and stays pressed until it is cleared further down, which is
        // what keeps the rider crouched.
        InputManager.PumpPressed = true;
        rig.Game.RunSeconds(0.5);
        float crouched = Pose(rig)[5].Y;
        Assert.True(crouched < standing - 0.12f, $"hips {standing:F2} -> {crouched:F2}");
        Assert.All(OffTargets(rig), d => Assert.True(d < 0.03f, $"a limb is {d:F3} m off while pumping"));
        InputManager.PumpPressed = false;
        rig.Game.RunSeconds(0.8);
        Assert.InRange(Pose(rig)[5].Y, standing - 0.02f, standing + 0.02f);
    }

    [Fact]
    public void BunnyHop_CrouchesThenSprings_WithTheLimbsOnTheBike()
    {
        using var rig = new VisualRig("Scree");
        rig.Game.RunSeconds(0.8);
        float standing = Pose(rig)[5].Y;
        rig.RiderControl.BunnyHop(1f);
        // These start values make the first frame set both extremes. The strict comparisons below
        // then keep the earliest frame on which each extreme was reached, which the order check at
        // the end relies on.
        float low = float.MaxValue, high = float.MinValue;
        int lowFrame = 0, highFrame = 0;
        for (int frame = 0; frame < 45; frame++)
        {
            rig.Game.Step();
            float y = Pose(rig)[5].Y;
            if (y < low) (low, lowFrame) = (y, frame);
            if (y > high) (high, highFrame) = (y, frame);
            Assert.All(OffTargets(rig), d => Assert.True(d < 0.03f, $"a limb is {d:F3} m off during the hop"));
        }
        Assert.True(low < standing - 0.15f && high > standing + 0.02f, $"hips {standing:F2}: low {low:F2}, high {high:F2}");
        Assert.True(lowFrame < highFrame, "the spring came before the crouch");
    }

    /// <summary>
    /// Unsigned angle from 0 to 180 degrees, so opposite directions give 180 and a full turn reads
    /// 0 again. The clamp is needed because rounding can push the dot product of parallel vectors
    /// just above 1, where Acos returns NaN.
    /// </summary>
    private static float Degrees(Vector3 a, Vector3 b) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * (180f / MathF.PI);

    [Fact]
    public void Tabletop_LaysTheWholeBikeOver_AndSetsItBackOnThePhysicsFrameAfterwards()
    {
        using var rig = new VisualRig("Scree", height: High);
        rig.Game.RunSeconds(0.3);
        var frame = rig.Visual.frameAnchor!;
        var physics = rig.Physics.frameRB!.Transform;
        var wheels = new[] { rig.Visual.frontWheel!, rig.Visual.rearWheel! };
        // Wheel places relative to the frame before the trick. Comparing with them later separates
        // wheels that tilt with the frame from wheels left behind on the physics bike.
        var wheelsOnFrame = wheels.Select(w => frame.InverseTransformPoint(w.Position)).ToArray();
        // Confirms that the two frames agree at rest, so the tilt measured later comes from the
        // trick.
        Assert.InRange(Degrees(frame.Up, physics.Up), 0f, 0.5f);

        rig.RiderControl.ToggleTrickAnim("Trick_Tabletop", true);
        rig.Game.RunSeconds(0.6);
        Assert.True(Degrees(frame.Up, physics.Up) > 40f, $"the frame is laid over only {Degrees(frame.Up, physics.Up):F0}°");
        // The wheels go over with it.
        for (int i = 0; i < wheels.Length; i++)
            Assert.InRange(Vector3.Distance(frame.InverseTransformPoint(wheels[i].Position), wheelsOnFrame[i]), 0f, 0.02f);

        rig.RiderControl.ToggleTrickAnim("Trick_Tabletop", false);
        rig.Game.RunSeconds(0.6);
        Assert.InRange(Degrees(frame.Up, physics.Up), 0f, 0.5f);
    }

    [Fact]
    public void BarSpin_TurnsBarsForkAndFrontWheelRoundTheSteerer_WhileTheFrameStaysOnThePhysicsFrame()
    {
        using var rig = new VisualRig("Tarnwhelk", height: High);
        rig.Game.RunSeconds(0.3);
        var frame = rig.Visual.frameAnchor!;
        var physics = rig.Physics.frameRB!.Transform;
        var front = rig.Visual.frontWheel!;
        rig.RiderControl.ToggleTrickAnim("Trick_BarSpin", true);
        rig.Game.RunSeconds(0.4);
        // The spin passes through all angles and starts over, so a single sample could land
        // anywhere; the largest one is kept. Half a turn reads 180 degrees, and the limit of 150
        // leaves room for frames that step past that point.
        float most = 0f;
        for (int frameNo = 0; frameNo < 30; frameNo++) // more than one 0.4 s turn
        {
            rig.Game.Step();
            // The wheel's axle against the frame's: square to the frame at rest.
            most = MathF.Max(most, Degrees(front.Forward, frame.Forward));
            Assert.InRange(Degrees(frame.Up, physics.Up), 0f, 0.5f);
        }
        Assert.True(most > 150f, $"the front wheel turned at most {most:F0}° about the steerer");
        rig.RiderControl.ToggleTrickAnim("Trick_BarSpin", false);
        rig.Game.RunSeconds(0.6);
        Assert.InRange(Degrees(front.Forward, frame.Forward), 0f, 2f);
    }

    [Fact]
    public void Tailwhip_SwingsTheFrameRoundTheSteerer_WhileTheFrontEndStaysInTheRidersHands()
    {
        using var rig = new VisualRig("Tarnwhelk", height: High);
        rig.Game.RunSeconds(0.3);
        var rear = rig.Visual.rearWheel!;
        var front = rig.Visual.frontWheel!;
        var rearBody = rig.Physics.rearWheel!.Transform;
        var frontBody = rig.Physics.frontWheel!.Transform;
        // The drawn wheel may sit slightly off its body even at rest, so the return is judged
        // against this distance and not against zero.
        float rearOffAtRest = Vector3.Distance(rear.Position, rearBody.Position);
        rig.RiderControl.ToggleTrickAnim("Trick_Tailwhip", true);
        rig.Game.RunSeconds(0.3);
        float farthest = 0f;
        for (int frameNo = 0; frameNo < 40; frameNo++) // more than one 0.55 s swing
        {
            rig.Game.Step();
            farthest = MathF.Max(farthest, Vector3.Distance(rear.Position, rearBody.Position));
            // Checked on each frame of the swing: the drawn front wheel must stay on its physics
            // body while the rear one leaves its own.
            Assert.InRange(Vector3.Distance(front.Position, frontBody.Position), 0f, 0.02f);
        }
        Assert.True(farthest > 1.5f, $"the rear wheel swung out only {farthest:F2} m");
        rig.RiderControl.ToggleTrickAnim("Trick_Tailwhip", false);
        rig.Game.RunSeconds(0.6);
        Assert.InRange(Vector3.Distance(rear.Position, rearBody.Position), 0f, rearOffAtRest + 0.01f);
    }
}
