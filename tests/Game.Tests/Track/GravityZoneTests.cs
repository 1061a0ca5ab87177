/*
 * Rides a scripted bike through the zones of a test level and checks what they do to world gravity
 * and to the bike. Start adds an optional Watch to the runtime, sets the pedalling script and
 * loads the level; from then on Watch inspects the zones in each physics step and gathers counts
 * and faults for the test to assert on afterwards. World gravity and GravityZone.GravityDirection
 * are static and outlive a scene, which is why the second test reloads the level while they are
 * turned.
 */
using System.Numerics;
using Kavel.Engine;
using Kavel.Engine.Scenes;
using Kavel.Game.Bike.Physics;
using Kavel.Game.Core;
using Kavel.Game.Input;
using Kavel.Game.Tests.Core;
using Kavel.Game.Track;
using PhysicsWorld = Kavel.Engine.Physics.Physics;

namespace Kavel.Game.Tests.Track;

/// <summary>Gravity, vert and invert zones on the test level FeatureTest_Gravity, pedalled from a script.</summary>
public class GravityZoneTests
{
    private const string Level = "FeatureTest_Gravity";
    private static readonly Vector3 NormalGravity = new(0f, -9.81f, 0f);

    /// <summary>What the zones had done to the world and the bike at the end of each physics step.</summary>
    private sealed class Watch : IRuntimeSystem
    {
        /// <summary>
        /// Faults are collected rather than asserted inside the physics step, so the test can
        /// report them together once the ride is over. Expect stops adding after five, since one
        /// broken rule would otherwise repeat at each step.
        /// </summary>
        public readonly List<string> Faults = [];
        public int StepsInGravity, StepsAfterGravity, StepsInVert, StepsInInvert, StepsAfterInvert;
        public float SlowestInVert = float.MaxValue;
        /// <summary>
        /// leftGravity and wasInInvert stay set once true, while wasInGravity holds only the
        /// previous step's state.
        /// </summary>
        private bool leftGravity, wasInGravity, wasInInvert;

        public void PhysicsStep(float dt)
        {
            var bike = GameManager.Instance?.BikeController?.pBikeControl as PhysicsBikeController;
            var gravity = SceneObject.FindObjectOfType<GravityZone>();
            var vert = SceneObject.FindObjectOfType<VertZone>();
            var invert = SceneObject.FindObjectOfType<InvertZone>();
            // Steps in which the bike or one of the zones does not exist, such as before the level
            // is loaded, are not counted.
            if (bike is null || gravity is null || vert is null || invert is null)
                return;
            if (gravity.BikeInside)
            {
                StepsInGravity++;
                Expect(PhysicsWorld.gravity == new Vector3(9.81f, 0f, 0f), $"inside: world gravity {PhysicsWorld.gravity}");
                Expect(GravityZone.GravityDirection == Vector3.UnitX, $"inside: direction {GravityZone.GravityDirection}");
            }
            else
            {
                // Leaving is seen as being outside now and inside one step earlier. For the steps
                // out, in, in, out, out, StepsAfterGravity ends at 2, because the first step
                // outside comes before any visit.
                leftGravity |= wasInGravity;
                if (leftGravity)
                    StepsAfterGravity++;
                Expect(PhysicsWorld.gravity == NormalGravity, $"outside: world gravity {PhysicsWorld.gravity}");
                Expect(GravityZone.GravityDirection == -Vector3.UnitY, $"outside: direction {GravityZone.GravityDirection}");
            }
            wasInGravity = gravity.BikeInside;
            if (vert.BikeInside)
            {
                StepsInVert++;
                // The absolute value is taken because the bike may roll through in either
                // direction; only its speed along X matters.
                SlowestInVert = MathF.Min(SlowestInVert, MathF.Abs(bike.CurrentVelocity.X));
            }
            if (invert.BikeInside)
                StepsInInvert++;
            else if (wasInInvert)
                StepsAfterInvert++;
            Expect(bike.ForceInverted == invert.BikeInside, $"ForceInverted {bike.ForceInverted} with the bike {(invert.BikeInside ? "inside" : "outside")}");
            wasInInvert |= invert.BikeInside;
        }

        private void Expect(bool ok, string what)
        {
            if (!ok && Faults.Count < 5)
                Faults.Add(what);
        }
    }

    private static GameHarness Start(Watch? watch = null)
    {
        var harness = new GameHarness(60);
        // The watch is added before the scene loads, so it misses none of the level's physics
        // steps.
        if (watch is not null)
            harness.Runtime.AddSystem(watch);
        InputManager.ActiveControl = RunRig.Script("0 Pedal 1\n");
        SceneManager.LoadScene(Level);
        harness.Step();
        return harness;
    }

    [Fact]
    public void PedallingThroughTheZones_GravityTurnsUntilTheBikeLeaves_VertIgnoresItOnTheGround_InvertHoldsOnlyInside()
    {
        var watch = new Watch();
        using var harness = Start(watch);
        // the backward gravity stops the bike and sends it back out of the zone
        Assert.True(harness.RunUntil(() => watch.StepsAfterGravity > 100, 30), $"in gravity {watch.StepsInGravity}, after {watch.StepsAfterGravity}");

        Assert.Empty(watch.Faults);
        // The lower bounds on the counts matter as much as the empty fault list: a bike that never
        // reached a zone would produce no faults either.
        Assert.True(watch.StepsInGravity > 20);
        // a grounded bike rolls through the vert zone at pedalling speed: never held to vertical flight
        var vert = SceneObject.FindObjectOfType<VertZone>()!;
        Assert.True(watch.StepsInVert > 50);
        Assert.Equal(0, vert.lockedSteps);
        Assert.True(watch.SlowestInVert > 3f, $"slowest in the vert zone {watch.SlowestInVert} m/s");
        Assert.True(watch.StepsInInvert > 0 && watch.StepsAfterInvert > 0);
        Assert.False(GameManager.Instance!.BikeController!.Crashed);
    }

    [Fact]
    public void ReloadingTheLevelInsideAGravityZone_RestoresNormalGravity()
    {
        using var harness = Start();
        var zone = SceneObject.FindObjectOfType<GravityZone>()!;
        Assert.True(harness.RunUntil(() => zone.BikeInside, 30), "the bike never reached the gravity zone");
        harness.Step(3);
        // Confirms that gravity really is turned before the reload; without this the checks after
        // it could pass with nothing to restore.
        Assert.Equal(new Vector3(9.81f, 0f, 0f), PhysicsWorld.gravity);

        SceneManager.LoadScene(Level);
        harness.Step();
        Assert.Equal(NormalGravity, PhysicsWorld.gravity);
        Assert.Equal(-Vector3.UnitY, GravityZone.GravityDirection);
        // the new run's bike starts outside the zone, in normal gravity
        harness.RunSeconds(1);
        Assert.Equal(NormalGravity, PhysicsWorld.gravity);
    }
}
