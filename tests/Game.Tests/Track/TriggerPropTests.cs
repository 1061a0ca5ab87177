/*
 * Runs the trigger level in a GameHarness: each test sets a pedal script, loads the scene and
 * steps two frames so that start-up work is done before anything is measured. The riding tests
 * then wait for BikeInside on one trigger after another and check what it changed. Those waits
 * must follow the order in which the bike meets the triggers, since it does not come back for one
 * it has passed.
 */
using System.Numerics;
using Kavel.Engine;
using Kavel.Engine.Scenes;
using Kavel.Game.Core;
using Kavel.Game.Input;
using Kavel.Game.Tests.Core;
using Kavel.Game.Track;

namespace Kavel.Game.Tests.Track;

/// <summary>Scene triggers and moving props on the test level FeatureTest_Triggers, pedalled from a script.</summary>
public class TriggerPropTests
{
    private const string Level = "FeatureTest_Triggers";

    [Fact]
    public void PedallingThrough_MovesTheLiftOutAndBack_SwitchesTheGateOff_AndTheSceneStartsWithItsSwitchesApplied()
    {
        using var harness = new GameHarness(60);
        InputManager.ActiveControl = RunRig.Script("0 Pedal 1\n");
        SceneManager.LoadScene(Level);
        SceneObject Obj(string name) => SceneObject.Find(name)!;
        var switches = SceneObject.FindObjectOfType<ObjectsOnAtStart>()!;
        var (flag, lamp, gateObject) = (switches.offAtStart[0], switches.onAtStart[0], Obj("Gate"));
        // Both start in the opposite state to the one expected after two frames, so the later
        // checks can pass only if the switch really acted.
        Assert.True(flag.ActiveSelf && !lamp.ActiveSelf); // as the file has them
        harness.Step(2);

        // switched when the scene starts, whatever the file said
        Assert.False(flag.ActiveSelf);
        Assert.True(lamp.ActiveSelf);
        Assert.True(gateObject.ActiveSelf);

        var lift = Obj("Lift").GetComponent<AnimatePosition>()!;
        // A Vector3 is copied by value, so this keeps the resting place while the lift moves, for
        // the comparison after its return.
        var bottom = lift.Transform.Position;
        var top = Obj("LiftTop").Transform.Position;
        var outTrigger = Obj("LiftOut").GetComponent<AnimationTrigger>()!;
        Assert.True(harness.RunUntil(() => outTrigger.BikeInside, 15));
        Assert.True(lift.playing);
        // Waits 0.1 s longer than one run, so the prop has stopped at its end before its position
        // is compared. The bike rides on meanwhile, so the next trigger must lie beyond that
        // distance.
        harness.RunSeconds(lift.length + 0.1);
        Assert.False(lift.playing);
        Assert.True(Vector3.Distance(top, lift.Transform.Position) < 1e-3f, $"lift at {lift.Transform.Position}, top {top}");

        // an enable trigger with enable off switches its object off
        var gate = Obj("GateOff").GetComponent<EnableOnEnter>()!;
        Assert.True(harness.RunUntil(() => gate.BikeInside, 10));
        Assert.False(gateObject.ActiveSelf);

        // the second trigger of a non-looping prop brings it back
        var backTrigger = Obj("LiftBack").GetComponent<AnimationTrigger>()!;
        Assert.True(harness.RunUntil(() => backTrigger.BikeInside, 10));
        harness.RunSeconds(lift.length + 0.1);
        Assert.True(Vector3.Distance(bottom, lift.Transform.Position) < 1e-3f, $"lift at {lift.Transform.Position}, bottom {bottom}");

        // The log is in order of entry; only the first four are compared, so zones further along
        // the track can change without breaking this.
        Assert.Equal(["LiftOut", "GateOff", "Sparks", "LiftBack"], ZoneLog.Entries.Take(4).Select(e => e.Name));
        Assert.False(GameManager.Instance!.BikeController!.Crashed);
    }

    [Fact]
    public void ALoopingProp_KeepsGoingBackAndForth_AndASpinningPropTurns100DegreesASecond()
    {
        using var harness = new GameHarness(60);
        // No pedalling here: the swing and the windmill have to move without the bike reaching a
        // trigger.
        InputManager.ActiveControl = RunRig.Script("0 Pedal 0\n");
        SceneManager.LoadScene(Level);
        harness.Step(2);
        var swing = SceneObject.Find("Swing")!.GetComponent<AnimatePosition>()!;
        var windmill = SceneObject.Find("Windmill")!.Transform;
        float yaw0 = windmill.EulerAngles.Y;
        int ends = 0;
        bool atEnd = false;
        // 240 frames at 60 fps make 4 s.
        for (int frame = 0; frame < 60 * 4; frame++)
        {
            harness.Step();
            bool end = swing.currentTime <= 0f || swing.currentTime >= swing.length;
            // Counts arrivals, not frames: several frames spent at one end add just one.
            if (end && !atEnd)
                ends++;
            atEnd = end;
        }
        Assert.True(swing.playing);
        // Four runs would give four arrivals; one more or less allows for where in its run the
        // swing was when counting began.
        Assert.InRange(ends, 3, 5); // 1 s a run for 4 s
        // The remainder operator keeps the sign of its left side, so 720 is added first to keep it
        // positive. From 350 to 30 degrees: -320 + 720 = 400, which leaves 40. A windmill turning
        // the other way would give 320 and fail.
        float turned = (windmill.EulerAngles.Y - yaw0 + 720f) % 360f;
        // 4 s at 100°/s is 400°, one turn and 40°
        Assert.InRange(turned, 38f, 42f);
    }

    [Fact]
    public void LineZones_MoveTheBikeToTheTargetLine_AndOneWithoutTargetBackToDepthZero_AndParticlesPlayOnlyInside()
    {
        using var harness = new GameHarness(60);
        InputManager.ActiveControl = RunRig.Script("0 Pedal 1\n");
        SceneManager.LoadScene(Level);
        harness.Step(2);
        var bike = (Kavel.Game.Bike.Physics.PhysicsBikeController)GameManager.Instance!.BikeController!.pBikeControl!;
        var sparks = SceneObject.Find("Sparks")!.GetComponent<ParticleTrigger>()!;
        Assert.False(sparks.pS!.IsPlaying); // off at start
        Assert.True(harness.RunUntil(() => sparks.BikeInside, 15));
        Assert.True(sparks.pS.IsPlaying);
        // Waiting for the bike to leave shows that the particles stop again, not just that they
        // start.
        Assert.True(harness.RunUntil(() => !sparks.BikeInside, 5));
        Assert.False(sparks.pS.IsPlaying);

        var toSide = SceneObject.Find("ToSideLine")!.GetComponent<LineSelectionZone>()!;
        Assert.True(harness.RunUntil(() => toSide.BikeInside, 10));
        // The change of line takes time, so the depth is read a second after entry, not at once.
        harness.RunSeconds(1);
        Assert.InRange(bike.FramePosition.Z, 2.8f, 3.2f);
        var back = SceneObject.Find("BackToMain")!.GetComponent<LineSelectionZone>()!;
        // Guards the case under test: with a target set in the level, a return to depth 0 would no
        // longer show what a zone without one does.
        Assert.Null(back.lineTarget);
        Assert.True(harness.RunUntil(() => back.BikeInside, 10));
        harness.RunSeconds(1);
        Assert.InRange(bike.FramePosition.Z, -0.2f, 0.2f);
        Assert.False(GameManager.Instance.BikeController.Crashed);
    }
}
