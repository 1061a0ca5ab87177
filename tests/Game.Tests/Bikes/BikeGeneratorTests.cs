/*
 * Builds bikes through BikeGenerator on a flat track and checks both how they ride and how their
 * parts are joined and tuned. Most tests go through Spawn, which sets up the harness, game manager
 * and track, lets one frame pass and then generates the chosen bike. Two tests do their own setup:
 * one needs the game manager to spawn the bike, the other turns the generator round before
 * generating. Riding is driven through the static InputManager, which is why it is reset before
 * each rig is built.
 */
using System.Numerics;
using Kavel.Engine;
using Kavel.Engine.Physics;
using Kavel.Game.Bike.Physics;
using Kavel.Game.Bikes;
using Kavel.Game.Core;
using Kavel.Game.Input;
using Kavel.Game.Tests.Bike;

namespace Kavel.Game.Tests.Bikes;

public sealed class BikeGeneratorTests
{
    /// <summary>
    /// Hands the running harness to the caller, who must dispose it; the tests do so with a using
    /// block around their checks. Single throws if the id is missing from the shipped bikes or
    /// occurs twice.
    /// </summary>
    private static (GameHarness Game, SceneObject Rig) Spawn(string bikeId)
    {
        var game = new GameHarness(60);
        // Input is static and outlives a test, so a pedal left pressed by an earlier one would
        // otherwise drive this bike.
        InputManager.ResetStatics();
        new SceneObject("GameManager").AddComponent<GameManager>();
        TestTrack.Flat(-200f, 200f);
        game.Step(); // the run manager's first frame has passed: it spawns no bike of its own here
        var generator = new SceneObject("StartPoint").AddComponent<BikeGenerator>();
        generator.bike = BikeConfigManager.AllBikes.Single(b => b.bikeID == bikeId);
        // Bike and paint must both be set before GenerateBike, which takes them from the generator
        // and not as arguments.
        generator.paint = generator.bike.defaultPaint;
        var rig = generator.GenerateBike(Vector3.Zero);
        Assert.NotNull(rig);
        return (game, rig!);
    }

    public static TheoryData<string> BikeIds => ["Tarnwhelk", "Scree", "Kestrel", "Cairn", "Drover"];

    [Theory]
    [MemberData(nameof(BikeIds))]
    public void GeneratedBike_RidesUpright_AndPedalsUpToSpeed(string bikeId)
    {
        var (game, rig) = Spawn(bikeId);
        using (game)
        {
            var controller = rig.GetComponent<BikeController>()!;
            var physics = rig.GetComponentInChildren<PhysicsBikeController>()!;
            Assert.Equal(bikeId, rig.Name);
            Assert.True(controller.initialised);
            Assert.Same(physics, controller.pBikeControl);
            // A second without pedalling lets the bike settle on its wheels, so the ground check
            // and the speed run start from rest.
            game.RunSeconds(1.0);
            Assert.True(physics.OnGround);
            InputManager.PedalPressed = true;
            game.RunSeconds(5.0);
            // The bike rolls forward against its frame's right axis; shipped tracks run toward −x.
            float speed = -Vector3.Dot(physics.frameRB!.velocity, physics.FrameRight);
            Assert.InRange(speed, 7.5f, 11.5f);
            // The speed above is measured along the bike's own axis and would also pass for a bike
            // facing the wrong way. This one fixes the direction in the world.
            Assert.True(physics.frameRB.velocity.X < -7f);
            float pitch = physics.frameRB.Transform.LocalEulerAngles.Z;
            // Maps the angle from 0..360 to −180..180, so a slight tilt the other way stays small:
            // 350 becomes −10 and passes the ±12 limit.
            pitch = pitch > 180f ? pitch - 360f : pitch;
            Assert.InRange(pitch, -12f, 12f);
            Assert.False(controller.Crashed);
        }
    }

    [Fact]
    public void RunManager_SpawnsTheCheapestBikeOfTheLevelsTrackType_OnItsFirstFrame()
    {
        using var game = new GameHarness(60);
        InputManager.ResetStatics();
        var gm = new SceneObject("GameManager").AddComponent<GameManager>();
        TestTrack.Flat(-200f, 200f);
        // Here the generator exists before the first frame and has no bike set, so the choice is
        // left to the game manager. In Spawn it is added only after that frame, which keeps a
        // second bike from appearing.
        new SceneObject("StartPoint").AddComponent<BikeGenerator>();
        game.Step(2);
        var expected = new BikeConfigManager().GetBike(gm.LevelDef.trackType)!;
        var bikes = SceneObject.FindObjectsOfType<BikeController>();
        Assert.Single(bikes);
        Assert.Equal(expected.bikeID, bikes[0].Name);
        Assert.Same(bikes[0], gm.BikeController);
        Assert.Equal(gm.LevelDef.trackType, MenuBike.ActiveType);
    }

    [Fact]
    public void TurnedGenerator_RidesTowardPositiveX_OnItsWheels()
    {
        using var game = new GameHarness(60);
        InputManager.ResetStatics();
        new SceneObject("GameManager").AddComponent<GameManager>();
        TestTrack.Flat(-200f, 200f);
        game.Step();
        var generator = new SceneObject("StartPoint").AddComponent<BikeGenerator>();
        // The direction has to be chosen before GenerateBike. The other rides head toward −x, so
        // the speed check below has the opposite sign.
        generator.rideTowardPositiveX = true;
        generator.bike = BikeConfigManager.AllBikes.Single(b => b.bikeID == "Scree");
        generator.paint = generator.bike.defaultPaint;
        var physics = generator.GenerateBike(Vector3.Zero)!.GetComponentInChildren<PhysicsBikeController>()!;
        game.RunSeconds(1.0);
        InputManager.PedalPressed = true;
        game.RunSeconds(4.0);
        Assert.True(physics.frameRB!.velocity.X > 7f);
        Assert.True(physics.OnGround);
    }

    [Fact]
    public void HardTail_LosesItsSwingArm_AndRingsHarder()
    {
        var (game, rig) = Spawn("Tarnwhelk");
        using (game)
        {
            game.Step();
            var physics = rig.GetComponentInChildren<PhysicsBikeController>()!;
            Assert.Null(rig.Transform.FindDeep("P_SwingArm"));
            Assert.Null(physics.swingArmJoint);
            // With no swing arm the rear wheel's hinge connects straight to the frame body, so the
            // joint has to be moved and not merely lose its old parent.
            Assert.Same(physics.frameRB, physics.rearWheel!.GetComponent<HingeJoint>()!.connectedBody);
            Assert.Equal(0.93f, physics.rearWheel.hardImpactClipThreshold);
            Assert.Equal(0.5f, physics.frontWheel!.hardImpactClipThreshold);
            // Rigid fork: the front wheel hangs straight off the frame.
            Assert.Same(physics.frameRB, physics.frontWheel.GetComponent<HingeJoint>()!.connectedBody);
            Assert.True(rig.GetComponent<BikeController>()!.hasFakieFreehub);
        }
    }

    [Fact]
    public void FullSuspensionBike_TakesItsPartsTuning()
    {
        var (game, rig) = Spawn("Scree");
        using (game)
        {
            game.Step();
            var physics = rig.GetComponentInChildren<PhysicsBikeController>()!;
            var bike = BikeConfigManager.AllBikes.Single(b => b.bikeID == "Scree");
            Assert.NotNull(rig.Transform.FindDeep("P_SwingArm"));
            Assert.Equal(bike.frame!.frameWeight, physics.frameRB!.mass);
            Assert.Equal(bike.frame.hopForce, physics.hopForce);
            // The pump limit is a product: the rig's base force scaled by the frame's factor.
            // Changing either one changes the result, whereas mass and hop force are taken over
            // from the frame as they are.
            Assert.Equal(physics.basePumpForce * bike.frame.pumpForce, physics.maxPumpForce);
            Assert.Equal(bike.frontWheel!.radius, physics.frontWheel!.MyCollider!.radius);
            Assert.Same(bike.frontWheel.physicsMaterial, physics.frontWheel.tyreMaterial);
            // This bike brakes with a 0.4 front share of 500000, which gives 200000 in front and
            // 300000 behind.
            Assert.Equal(0.4f * 500000f, physics.frontWheel.brakeForce, 1f);
            Assert.Equal(0.6f * 500000f, physics.rearWheel!.brakeForce, 1f);
            Assert.Same(bike.trickList, rig.GetComponent<BikeController>()!.trickList);
            Assert.Same(physics.forkBody(), physics.frontWheel.GetComponent<HingeJoint>()!.connectedBody);
            var sensor = rig.Transform.Find("TriggerCollider")!.SceneObject.GetComponent<SphereCollider>()!;
            Assert.True(sensor.isTrigger);
            float wheelbase = Vector3.Distance(physics.frontWheel.Position, physics.rearWheel.Position);
            // The trigger sphere scales with the distance between the wheels: a wheelbase of 1.1 m
            // should give a radius of 0.99 m, within 0.05.
            Assert.Equal(0.9f * wheelbase, sensor.radius, 0.05f);

            // The rendered bike carries the part models, painted through the shared materials.
            var visual = rig.Transform.FindDeep("VisualBike")!;
            var frameModels = visual.FindDeep("FrameAnchor")!.SceneObject.GetComponentsInChildren<Kavel.Engine.Rendering.MeshRenderer>();
            // Compares material references, so a model painted through a copy would fail even if
            // its colours matched.
            Assert.Contains(frameModels, r => r.SharedMaterial == bike.paintMaterial![0]);
            Assert.NotEmpty(visual.FindDeep("R_RearWheel")!.SceneObject.GetComponentsInChildren<Kavel.Engine.Rendering.MeshRenderer>());
            Assert.NotEmpty(visual.FindDeep("R_Forks")!.SceneObject.GetComponentsInChildren<Kavel.Engine.Rendering.MeshRenderer>());
            Assert.Equal(bike.defaultPaint!.baseColor, bike.paintMaterial![0].GetColor(Kavel.Engine.Rendering.Material.PaintBase));
        }
    }
}

internal static class RigLookup
{
    /// <summary>
    /// Finds the fork body by name below the controller's object, and gives null when there is no
    /// P_Forks or it carries no Rigidbody.
    /// </summary>
    public static Rigidbody? forkBody(this PhysicsBikeController physics) =>
        physics.SceneObject.Transform.FindDeep("P_Forks")?.SceneObject.GetComponent<Rigidbody>();
}
