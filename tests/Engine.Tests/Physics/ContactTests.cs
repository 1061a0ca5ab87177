/*
 * Exercises trigger and collision callbacks, contact reports, bounce rules and the filters that
 * stop bodies from colliding. A test builds a scene with PhysicsRig's static helpers, attaches a
 * logging Behaviour, advances the rig and then reads the log. The callbacks arrive while the rig
 * steps, so a log must be attached before the contact it should see. Time limits and tolerances
 * follow from start distance, speed and gravity, so changing one usually means recomputing the
 * others.
 */
using System.Numerics;
using Kavel.Engine.Physics;
using Phys = Kavel.Engine.Physics.Physics;

namespace Kavel.Engine.Tests.Physics;

public sealed class ContactTests : IDisposable
{
    private readonly PhysicsRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Turns callbacks into strings of the form "verb name", in arrival order, so tests can count
    /// them by prefix. Collision objects are kept as well for tests that inspect contacts.
    /// </summary>
    private sealed class Recorder : Behaviour
    {
        public readonly List<string> Events = new();
        public readonly List<Collision> Collisions = new();
        protected override void OnTriggerEnter(Collider other) => Events.Add("enter " + other.Name);
        protected override void OnTriggerStay(Collider other) => Events.Add("stay " + other.Name);
        protected override void OnTriggerExit(Collider other) => Events.Add("exit " + other.Name);
        protected override void OnCollisionEnter(Collision c)
        {
            Events.Add("hit " + c.collider.Name);
            Collisions.Add(c);
        }
        protected override void OnCollisionExit(Collision c) => Events.Add("unhit " + c.collider.Name);
        /// <summary>
        /// The match is on the start of the string, so "hit" does not count "unhit" events, and a
        /// bare verb such as "exit" counts that event for any collider.
        /// </summary>
        public int Count(string prefix) => Events.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true, Layers.Default)]
    [InlineData(false, Layers.GameplayTriggers)] // a solid zone box on the sensor layer still reports
    public void SphereThroughTrigger_GivesOneEnterAndOneExit(bool triggerFlag, int layer)
    {
        var zone = PhysicsRig.StaticBox("zone", new Vector3(0, 0, 0), new Vector3(1, 4, 4), layer: layer);
        zone.isTrigger = triggerFlag;
        var zoneLog = zone.SceneObject.AddComponent<Recorder>();
        // At 5 m/s the ball travels from -3 to about 4.5 in 1.5 s. It overlaps the one-unit zone
        // from x = -0.75 to 0.75, about 0.3 s, so five stay events is a loose lower bound.
        var ball = PhysicsRig.Sphere("ball", new Vector3(-3, 0, 0), 0.25f);
        ball.useGravity = false;
        ball.velocity = new Vector3(5, 0, 0);
        var ballLog = ball.SceneObject.AddComponent<Recorder>();
        rig.Seconds(1.5f);
        Assert.Equal(1, zoneLog.Count("enter ball"));
        Assert.Equal(1, zoneLog.Count("exit ball"));
        Assert.True(zoneLog.Count("stay ball") >= 5);
        Assert.Equal(1, ballLog.Count("enter zone"));
        Assert.Equal(1, ballLog.Count("exit zone"));
        Assert.Equal(0, ballLog.Count("hit"));
        Assert.InRange(ball.velocity.X, 4.99f, 5.01f); // passed straight through
        Assert.True(ball.position.X > 2f);
    }

    [Fact]
    public void TriggerOnAChildCollider_AlsoReportsToTheRigidbodyObject()
    {
        var ball = PhysicsRig.Sphere("ball", new Vector3(-3, 0, 0), 0.25f);
        ball.useGravity = false;
        ball.velocity = new Vector3(5, 0, 0);
        var sensor = new SceneObject("sensor");
        sensor.Transform.SetParent(ball.Transform, false);
        sensor.AddComponent<SphereCollider>().isTrigger = true;
        // The log sits on the ball and not on the sensor, so the child's events count only if they
        // are passed up to the rigidbody's object.
        var rootLog = ball.SceneObject.AddComponent<Recorder>();
        var wall = PhysicsRig.StaticBox("wall", new Vector3(0, 0, 0), new Vector3(0.5f, 4, 4));
        wall.isTrigger = true;
        rig.Seconds(1.5f);
        // The ball's own sphere and its sensor both pass the wall: each pair once.
        Assert.Equal(2, rootLog.Count("enter wall"));
        Assert.Equal(2, rootLog.Count("exit wall"));
    }

    [Fact]
    public void KinematicTrigger_TouchingStaticTerrain_Reports()
    {
        // The rider's crash volume: a trigger on a kinematic body, moved by code into the ground.
        PhysicsRig.Ground();
        var body = PhysicsRig.Sphere("rider", new Vector3(0.3f, 2, 0.1f), 0.3f);
        body.isKinematic = true;
        body.GetComponent<SphereCollider>()!.isTrigger = true;
        var log = body.SceneObject.AddComponent<Recorder>();
        rig.Steps(3);
        // The sphere's underside starts at 1.7, clear of the ground. The empty log shows that the
        // later enter comes from the move.
        Assert.Equal(0, log.Count("enter"));
        // At height 0.2 with radius 0.3 the volume reaches 0.1 below the surface.
        body.MovePosition(new Vector3(0.3f, 0.2f, 0.1f));
        rig.Steps(2);
        Assert.Equal(1, log.Count("enter Terrain"));
    }

    [Fact]
    public void GroundSensorOnAWheel_StaysWhileRolling_AndExitsWhenAirborne()
    {
        PhysicsRig.Ground();
        var wheel = PhysicsRig.Sphere("wheel", new Vector3(0.3f, 0.35f, 0.1f), 0.35f);
        var sensorObject = new SceneObject("sensor");
        sensorObject.Transform.SetParent(wheel.Transform, false);
        var sensor = sensorObject.AddComponent<SphereCollider>();
        // The sensor shares the wheel's centre but reaches 0.1 further, so it keeps overlapping
        // the ground while the wheel merely rests on it.
        sensor.radius = 0.45f;
        sensor.isTrigger = true;
        var log = sensorObject.AddComponent<Recorder>();
        wheel.velocity = new Vector3(3, 0, 0);
        rig.Seconds(1f);
        Assert.Equal(1, log.Count("enter Terrain"));
        Assert.True(log.Count("stay Terrain") > 90);
        Assert.Equal(0, log.Count("exit"));
        // Six m/s upwards lifts the wheel about 1.4 m in 0.3 s, far beyond the sensor's extra 0.1.
        wheel.velocity = new Vector3(0, 6, 0);
        rig.Seconds(0.3f);
        Assert.Equal(1, log.Count("exit Terrain"));
    }

    [Theory]
    [InlineData(1)] // disabled the step after it entered
    [InlineData(5)] // disabled well inside
    public void DisablingACollider_InsideATrigger_SendsOneExitToTheZone(int stepsInside)
    {
        var zone = PhysicsRig.StaticBox("zone", Vector3.Zero, new Vector3(4, 4, 4));
        zone.isTrigger = true;
        var log = zone.SceneObject.AddComponent<Recorder>();
        var ball = PhysicsRig.Sphere("ball", Vector3.Zero, 0.25f);
        ball.useGravity = false;
        rig.Steps(stepsInside);
        // The ball has not moved, so the exit can come only from the collider being switched off.
        // The extra steps would reveal a repeated one.
        ball.GetComponent<SphereCollider>()!.enabled = false;
        rig.Steps(3);
        Assert.Equal(1, log.Count("enter ball"));
        Assert.Equal(1, log.Count("exit ball"));
    }

    [Fact]
    public void DisablingACollider_AfterItLeftTheTrigger_SendsNoSecondExit()
    {
        var zone = PhysicsRig.StaticBox("zone", Vector3.Zero, new Vector3(1, 4, 4));
        zone.isTrigger = true;
        var log = zone.SceneObject.AddComponent<Recorder>();
        var ball = PhysicsRig.Sphere("ball", new Vector3(-1, 0, 0), 0.25f);
        ball.useGravity = false;
        ball.velocity = new Vector3(10, 0, 0);
        // In at about step 3, out at about step 18: stop just after the exit.
        while (log.Count("exit") == 0)
            rig.Steps(1);
        // The overlap is already closed here, so switching the collider off must not report it
        // again.
        ball.GetComponent<SphereCollider>()!.enabled = false;
        rig.Steps(3);
        Assert.Equal(1, log.Count("exit ball"));
    }

    [Fact]
    public void CollisionEnter_FiresOnce_WithContactNormalAndImpulse()
    {
        PhysicsRig.Ground();
        var ball = PhysicsRig.Sphere("ball", new Vector3(0, 1.5f, 0), 0.5f, mass: 2f);
        var log = ball.SceneObject.AddComponent<Recorder>();
        rig.Seconds(2f);
        Assert.Equal(1, log.Count("hit Terrain"));
        var c = log.Collisions[0];
        Assert.True(c.contactCount >= 1);
        // The normal points from the ground towards the ball that receives the report, hence up.
        Assert.True(c.GetContact(0).normal.Y > 0.99f, $"normal {c.GetContact(0).normal}");
        Assert.InRange(c.GetContact(0).point.Y, -0.05f, 0.05f);
        // Falling 1 m gives 4.43 m/s; a dead stop of 2 kg takes about 8.9 N·s.
        Assert.InRange(c.impulse.Length(), 4f, 14f);
        // The terrain has no rigidbody, so only its collider and scene object identify it.
        Assert.Null(c.rigidbody);
        Assert.Equal("Terrain", c.sceneObject.Name);
    }

    /// <summary>
    /// Copies the values out during the callback as well as keeping the report. A reused report is
    /// overwritten by later notifications, so only the copies can show what it said at the time.
    /// </summary>
    private sealed class ReportReader : Behaviour
    {
        public readonly List<(Collision Report, string Other, string Phase, int Contacts, float Impulse)> Seen = new();
        protected override void OnCollisionEnter(Collision c) => Seen.Add((c, c.collider.Name, "enter", c.contactCount, c.impulse.Length()));
        protected override void OnCollisionExit(Collision c) => Seen.Add((c, c.collider.Name, "exit", c.contactCount, c.impulse.Length()));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void CollisionReports_AreOneRefilledObject_UnlessReuseIsOff_AndEachCarriesItsOwnValues(bool reuse)
    {
        // Set before any step runs, so the first report already follows the chosen mode.
        Phys.reuseCollisionCallbacks = reuse;
        PhysicsRig.Ground();
        PhysicsRig.StaticBox("step", new Vector3(3f, 0.25f, 0f), new Vector3(1f, 0.5f, 4f));
        var ball = PhysicsRig.Sphere("ball", new Vector3(0f, 1.5f, 0f), 0.5f, mass: 2f);
        var log = ball.SceneObject.AddComponent<ReportReader>();
        rig.Seconds(1.5f);
        // Thrown up onto the step: the ground's exit, then the step's enter.
        ball.velocity = new Vector3(4f, 4f, 0f);
        rig.Seconds(2f);
        var seen = log.Seen;
        // Only the first three notifications are fixed; the ball may touch or leave something
        // again before the two seconds end.
        Assert.Equal(["Terrain enter", "Terrain exit", "step enter"], seen.Select(s => $"{s.Other} {s.Phase}").Take(3));
        Assert.True(seen[0].Contacts >= 1 && seen[0].Impulse > 1f);
        // An exit describes a contact that is over, so it carries no points.
        Assert.Equal(0, seen[1].Contacts);
        Assert.True(seen[2].Contacts >= 1);
        if (reuse)
        {
            Assert.All(seen, s => Assert.Same(seen[0].Report, s.Report));
            // Refilled: the object now tells of the last notification.
            Assert.Equal(seen[^1].Other, seen[0].Report.collider.Name);
        }
        else
        {
            Assert.Equal(seen.Count, seen.Select(s => s.Report).Distinct().Count());
            // Each kept report still tells of its own notification.
            Assert.Equal("Terrain", seen[0].Report.collider.Name);
            Assert.Equal(seen[0].Contacts, seen[0].Report.contactCount);
            Assert.Equal(0, seen[1].Report.contactCount);
        }
    }

    [Fact]
    public void CollisionEnter_OnATriangleSeam_CarriesBothTrianglesContacts_AndTheWholeImpulse()
    {
        // x = 0 is a seam of the strip: the ball lands on two triangles in the same step.
        PhysicsRig.Ground();
        var ball = PhysicsRig.Sphere("ball", new Vector3(0, 1.5f, 0), 0.5f, mass: 2f);
        var log = ball.SceneObject.AddComponent<Recorder>();
        rig.Seconds(2f);
        var c = Assert.Single(log.Collisions);
        Assert.True(c.contactCount >= 2, $"{c.contactCount} contact(s)");
        Assert.All(c.contacts, p => Assert.InRange(MathF.Abs(p.point.X), 0f, 0.05f));
        // Each contact holds its own scalar impulse along its normal. Two upward contacts of 4.4
        // each, for example, must add up to a reported total of 8.8.
        var sum = c.contacts.Aggregate(Vector3.Zero, (s, p) => s + p.normal * p.impulse);
        Assert.Equal(c.impulse.Y, sum.Y, 4);
        // The whole stop from 4.43 m/s of 2 kg, not one triangle's share of it.
        Assert.InRange(c.impulse.Y, 7f, 11f);
    }

    [Fact]
    public void CollisionExit_ComesOnce_WhenTheContactEnds_OrTheOtherColliderGoes()
    {
        var floor = PhysicsRig.StaticBox("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var ball = PhysicsRig.Sphere("ball", new Vector3(0, 0.6f, 0), 0.5f);
        var log = ball.SceneObject.AddComponent<Recorder>();
        rig.Seconds(1f);
        Assert.Equal(1, log.Count("hit floor"));
        Assert.Equal(0, log.Count("unhit"));

        // Resizing the ball rebuilds its shape while it rests: the contact carries on, unreported.
        ball.GetComponent<SphereCollider>()!.radius = 0.52f;
        // Half a second is long enough for a rebuilt shape to produce a false exit and enter,
        // which the unchanged counts rule out.
        rig.Seconds(0.5f);
        Assert.Equal(1, log.Count("hit floor"));
        Assert.Equal(0, log.Count("unhit"));

        // Nothing moves the ball away; the exit must come from the floor's removal.
        floor.enabled = false;
        rig.Seconds(0.5f);
        Assert.Equal(1, log.Count("unhit floor"));
        Assert.True(ball.position.Y < 0f, "the ball should fall once the floor is gone");
    }

    [Fact]
    public void BouncingBall_GetsEnterAndExit_ForEachBounce()
    {
        PhysicsRig.Ground();
        var ball = PhysicsRig.Sphere("ball", new Vector3(0.3f, 1.5f, 0.1f), 0.25f);
        // Maximum makes 0.8 win over a lower value on the ground, so the ball bounces several
        // times in two seconds.
        var bouncy = new PhysicMaterial { bounciness = 0.8f, bounceCombine = PhysicMaterialCombine.Maximum };
        ball.GetComponent<SphereCollider>()!.material = bouncy;
        var log = ball.SceneObject.AddComponent<Recorder>();
        rig.Seconds(2f);
        Assert.True(log.Count("hit Terrain") >= 2, string.Join(", ", log.Events));
        // Enters and exits alternate, so the difference is 1 if the ball is touching the ground at
        // the end and 0 if it is in the air.
        Assert.InRange(log.Count("hit Terrain") - log.Count("unhit Terrain"), 0, 1);
    }

    /// <summary>
    /// Disables whatever it hits from inside the enter callback, while the other side of the same
    /// contact may still be waiting for its report.
    /// </summary>
    private sealed class Breaker : Behaviour
    {
        protected override void OnCollisionEnter(Collision c) => c.collider.enabled = false;
    }

    [Fact]
    public void CallbackThatDisablesTheOtherCollider_LeavesTheOtherSideAClearReport()
    {
        var floor = PhysicsRig.StaticBox("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var floorLog = floor.SceneObject.AddComponent<Recorder>();
        var ball = PhysicsRig.Sphere("ball", new Vector3(0, 0.7f, 0), 0.5f);
        ball.SceneObject.AddComponent<Breaker>();
        rig.Seconds(1f);
        // The floor must still get its own enter naming the ball, although its collider was
        // disabled during the same contact.
        Assert.Equal(1, floorLog.Count("hit ball"));
        Assert.True(ball.position.Y < -1f, "the ball broke through the floor it disabled");
    }

    /// <summary>
    /// The last number is the combined bounciness: Average gives (0 + 0.8) / 2 = 0.4 and Multiply
    /// gives 0.5 * 0.5 = 0.25.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.8f, PhysicMaterialCombine.Average, 0.4f)]
    [InlineData(0f, 0.8f, PhysicMaterialCombine.Maximum, 0.8f)]
    [InlineData(0.5f, 0.5f, PhysicMaterialCombine.Multiply, 0.25f)]
    [InlineData(0.9f, 0.3f, PhysicMaterialCombine.Minimum, 0.3f)]
    public void Bounce_FollowsTheMaterialsCombineRule(float floorBounce, float ballBounce, PhysicMaterialCombine rule, float expected)
    {
        var floor = PhysicsRig.StaticBox("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        // Both materials use the same rule, so the result does not depend on which side's rule
        // would win.
        floor.material = new PhysicMaterial { bounciness = floorBounce, bounceCombine = rule };
        var ball = PhysicsRig.Sphere("ball", new Vector3(0.3f, 1.5f, 0.1f), 0.25f);
        ball.GetComponent<SphereCollider>()!.material = new PhysicMaterial { bounciness = ballBounce, bounceCombine = rule };
        // These keep the fastest fall and the fastest rise. The ball drops 1.25 m and lands after
        // about 0.5 s, so 100 steps, about one second, include the first rebound.
        float down = 0f, up = 0f;
        for (int i = 0; i < 100; i++)
        {
            rig.Steps(1);
            down = MathF.Min(down, ball.velocity.Y);
            up = MathF.Max(up, ball.velocity.Y);
        }
        // Speed after impact over speed before it is the effective bounciness; down is negative,
        // hence the sign change.
        Assert.InRange(up / -down, expected - 0.03f, expected + 0.03f);
    }

    [Fact]
    public void ImpactImpulse_GrowsWithImpactSpeed()
    {
        PhysicsRig.Ground();
        var impulses = new List<float>();
        foreach (var speed in new[] { 2f, 5f, 10f })
        {
            // Earlier balls stay in the world, so each starts at its own x (6, 15 and 30) to keep
            // them apart. The gap to the ground is 0.1, and without gravity the impact speed is
            // the one set here.
            var ball = PhysicsRig.Sphere("ball" + speed, new Vector3(speed * 3, 0.6f, 0), 0.5f);
            ball.useGravity = false;
            ball.velocity = new Vector3(0, -speed, 0);
            var log = ball.SceneObject.AddComponent<Recorder>();
            rig.Seconds(0.3f);
            Assert.Single(log.Collisions);
            impulses.Add(log.Collisions[0].impulse.Length());
        }
        Assert.True(impulses[0] < impulses[1] && impulses[1] < impulses[2], string.Join(", ", impulses));
        // Impulse should scale with speed, and 10 / 2 = 5 lies in the middle of this range.
        Assert.InRange(impulses[2] / impulses[0], 3f, 7f);
    }

    [Fact]
    public void IgnoredLayerPair_PassesThrough()
    {
        Phys.IgnoreLayerCollision(Layers.Props, Layers.Terrain);
        // The layers are asked for in the opposite order to show that the ignore rule is
        // symmetric.
        Assert.True(Phys.GetIgnoreLayerCollision(Layers.Terrain, Layers.Props));
        PhysicsRig.Ground();
        var ball = PhysicsRig.Sphere("ball", new Vector3(0, 1, 0));
        ball.SceneObject.Layer = Layers.Props;
        rig.Seconds(1f);
        // One second of free fall from 1 ends near -3.9, so below -2 means that the ground did not
        // stop it.
        Assert.True(ball.position.Y < -2f);
    }

    [Fact]
    public void JointedBodies_DoNotCollide_UnlessAsked()
    {
        var a = PhysicsRig.Box("a", Vector3.Zero, Vector3.One);
        // Unit boxes half a unit apart overlap by half, so they would collide at once if the joint
        // did not suppress it.
        var b = PhysicsRig.Box("b", new Vector3(0.5f, 0, 0), Vector3.One);
        a.useGravity = b.useGravity = false;
        var j = a.SceneObject.AddComponent<FixedJoint>();
        j.connectedBody = b;
        var log = a.SceneObject.AddComponent<Recorder>();
        rig.Steps(20);
        Assert.Equal(0, log.Count("hit"));
        // The joint must also hold the starting offset of 0.5; contacts pushing the boxes apart
        // would widen it.
        Assert.InRange(Vector3.Distance(a.position, b.position), 0.49f, 0.51f);
    }
}
