using System.Numerics;
using Kavel.Engine;
using Kavel.Engine.Physics;
using Kavel.Engine.Scenes;
using Kavel.Game.Bike.Rider;
using Kavel.Game.Bike.Visual;
using Kavel.Game.Core;
using Kavel.Game.Input;
using Kavel.Game.Tests.Core;
using Kavel.Game.Tests.Rides;

namespace Kavel.Game.Tests.Visual;

public sealed class RiderRagdollTests
{
    public static TheoryData<string> BikeIds => ["Tarnwhelk", "Scree", "Kestrel", "Cairn", "Drover"];

    [Fact]
    public void LimpBody_HasABodyPerPart_OnTheRiderLayer_WeighingARider()
    {
        using var rig = new VisualRig();
        var ragdoll = rig.Rider.Ragdoll!;

        Assert.Equal(
            ["Pelvis", "Torso", "Head", "L_UpperArm", "L_LowerArm", "L_UpperLeg", "L_LowerLeg", "L_Foot",
             "R_UpperArm", "R_LowerArm", "R_UpperLeg", "R_LowerLeg", "R_Foot"],
            ragdoll.Parts.Select(p => p.Name));
        Assert.InRange(ragdoll.TotalMass, 72f, 78f);
        Assert.All(ragdoll.Parts, p => Assert.Equal(Layers.Rider, p.Collider.layer));
        // What a rider controller collects from its root: every part, nothing else.
        Assert.Same(ragdoll.Parts[0].Body, rig.Rider.RagdollRoot);
        Assert.Equal(ragdoll.Parts.Select(p => p.Body).ToHashSet(), rig.Rider.RagdollRoot!.SceneObject.GetComponentsInChildren<Rigidbody>().ToHashSet());
        Assert.All(ragdoll.Parts.Skip(1), p => Assert.True(p.Bone.IsChildOf(p.Parent!.Bone)));
    }

    [Fact]
    public void WhileRiding_TheLimpBodyIsHeldStill_OutOfTheSimulation_AndKeepsToTheRider()
    {
        using var rig = new VisualRig("Kestrel");
        var parts = rig.Rider.Ragdoll!.Parts;
        InputManager.PedalPressed = true;
        for (int frame = 0; frame < 90; frame++)
        {
            rig.Game.Step();
            Assert.All(parts, p =>
            {
                Assert.True(p.Body.isKinematic, p.Name);
                Assert.False(p.Body.useGravity, p.Name);
                Assert.False(p.Body.detectCollisions, p.Name);
                Assert.False(p.Collider.enabled, p.Name);
                Assert.Null(p.Bone.SceneObject.GetComponent<Joint>());
                // Riding at a few metres a second, a body is at most a step's travel behind its bone.
                Assert.InRange(Vector3.Distance(p.Body.position, p.Bone.Position), 0f, 0.2f);
            });
        }
        Assert.True(rig.Physics.GetSpeed > 2f, "the bike rode on");
        Assert.False(rig.Rider.Ragdoll.Limp);
    }

    [Theory]
    [MemberData(nameof(BikeIds))]
    public void Crash_ThrowsTheLimpBodyWithTheBike_ItsJointsHold_AndItComesToRestOnTheGround(string bikeId)
    {
        using var rig = new VisualRig(bikeId);
        InputManager.PedalPressed = true;
        rig.Game.RunSeconds(4);
        var ragdoll = rig.Rider.Ragdoll!;
        var parts = ragdoll.Parts;

        rig.Controller.OnCrash.Invoke();
        var thrown = rig.Physics.CrashVelocity;
        Assert.True(thrown.Length() > 6f, $"the bike was riding along when it crashed: {thrown}");
        var fall = new LimpWatch(ragdoll);
        rig.Game.Step();
        Assert.True(ragdoll.Limp);
        fall.Check();
        var along = Vector3.Normalize(thrown);
        Assert.All(parts, p =>
        {
            Assert.False(p.Body.isKinematic, p.Name);
            Assert.True(p.Body.useGravity, p.Name);
            Assert.True(p.Collider.enabled, p.Name);
            Assert.Equal(RigidbodyInterpolation.Interpolate, p.Body.interpolation);
            // Feet the crash pose puts down on the ground drag a little; every part still goes the bike's way.
            Assert.InRange(Vector3.Dot(p.Body.velocity, along), thrown.Length() * 0.3f, thrown.Length() * 1.3f);
        });
        var momentum = parts.Aggregate(Vector3.Zero, (sum, p) => sum + p.Body.velocity * p.Body.mass);
        Assert.InRange(Vector3.Dot(momentum / ragdoll.TotalMass, along), thrown.Length() * 0.8f, thrown.Length() * 1.2f);

        // About four seconds; an arm left lying over the fallen bike may slide off it a little later.
        for (int frame = 0; frame < 300; frame++)
        {
            rig.Game.Step();
            fall.Check();
        }
        // Still on the ground: lying down (the hips low), nothing sunk into it, nothing moving. The crash
        // pose hangs the legs straight once the foot solvers let go, which can put a foot into the ground
        // when the crash comes with the wheels down; a foot caught under the ground's surface is let off.
        Assert.All(parts, p =>
        {
            Assert.InRange(p.Collider.bounds.Min.Y, p.Spec.Kind == RagdollJointKind.Hinge ? -0.16f : -0.03f, 2f);
            Assert.InRange(p.Body.velocity.Length(), 0f, 0.1f);
        });
        // Down, not sitting: the hips below the saddle and the torso laid over, lying on the ground or across the fallen bike.
        Assert.InRange(parts[0].Bone.Position.Y, 0f, 0.75f);
        Assert.InRange(Vector3.Dot(parts[1].Bone.Up, Vector3.UnitY), -1f, 0.7f);
    }

    [Fact]
    public void OnALevel_LandingInATrick_ThrowsTheLimpBodyDownTheSlope_WhereItSettlesOnTheTerrain()
    {
        using var harness = new GameHarness(60);
        InputManager.ActiveControl = RunRig.Script(File.ReadAllText(Path.Combine(RideScript.ScriptFolder, "land-holding-trick.txt")));
        SceneManager.LoadScene("Level_A3");
        harness.Step();
        var bike = GameManager.Instance!.BikeController!;
        var ragdoll = bike.SceneObject.GetComponentInChildren<RiderRig>()!.Ragdoll!;
        var parts = ragdoll.Parts;
        bool heldStill = true;
        Assert.True(harness.RunUntil(() =>
        {
            heldStill &= bike.Crashed || parts.All(p => p.Body.isKinematic && !p.Collider.enabled && !p.Body.detectCollisions);
            return bike.Crashed;
        }, 30), "the ride never crashed");
        Assert.True(heldStill, "a part of the limp body let go before the crash");
        // The ride camera watches the limp body from above.
        Assert.Same(parts[0].Bone, SceneObject.FindObjectOfType<Kavel.Game.Cameras.CameraController>()!.crashBody);

        var thrown = (bike.pBikeControl as Kavel.Game.Bike.Physics.PhysicsBikeController)!.CrashVelocity;
        var fall = new LimpWatch(ragdoll);
        harness.Step();
        fall.Check();
        Assert.InRange(Vector3.Distance(parts[0].Body.velocity, thrown), 0f, 0.35f * thrown.Length() + 0.5f);

        // Time runs down after a crash: about 3.5 s pass in the game over these 6.
        double end = Time.UnscaledTime + 6;
        while (Time.UnscaledTime < end)
        {
            harness.Step();
            fall.Check();
        }
        Assert.InRange(Time.TimeScale, 0.1f, 0.3f);
        Assert.All(parts, p =>
        {
            Assert.InRange(p.Body.velocity.Length(), 0f, 0.1f);
            // The middle of each part lies above the terrain below it, by at least a little of its thickness.
            var middle = p.Bone.TransformPoint(p.Collider.center);
            Assert.True(Physics.Raycast(middle + Vector3.UnitY * 3f, -Vector3.UnitY, out var ground, 10f, 1 << Layers.Terrain), $"{p.Name} lies over the terrain at {middle}; hips {parts[0].Bone.Position} {string.Join(" ", parts.Select(q => q.Bone.Position.ToString()))}");
            Assert.InRange(middle.Y - ground.point.Y, 0.01f, 1.5f);
        });
    }

    [Fact]
    public void RiderController_CollectsTheLimpBody_AndThrowsItOnceOnly_JointedAllTheSame()
    {
        using var rig = new VisualRig("Scree");
        var controller = rig.Root.GetComponentInChildren<RiderController>()!;
        var parts = rig.Rider.Ragdoll!.Parts;
        Assert.Same(rig.Rider.RagdollRoot, controller.ragdollRoot);
        Assert.Equal(parts.Select(p => p.Body).ToHashSet(), controller.ragdollRB.ToHashSet());
        InputManager.PedalPressed = true;
        rig.Game.RunSeconds(1.5);

        rig.Controller.OnCrash.Invoke();
        var thrown = rig.Physics.CrashVelocity;
        rig.Game.Step();
        Assert.True(controller.IsCrashed);
        Assert.True(rig.Rider.Ragdoll.Limp);
        Assert.InRange(Vector3.Dot(parts[0].Body.velocity, Vector3.Normalize(thrown)), thrown.Length() * 0.7f, thrown.Length() * 1.3f);
        Assert.All(parts.Skip(1), p => Assert.NotNull(p.Joint));
        Assert.All(parts, p => Assert.True(p.Body.detectCollisions));
    }

    [Fact]
    public void BodiesLetGoByAnotherHandler_AreJoinedAllTheSame()
    {
        using var rig = new VisualRig();
        var ragdoll = rig.Rider.Ragdoll!;
        // What a crash handler that knows only the bodies does.
        foreach (var p in ragdoll.Parts)
        {
            p.Collider.enabled = true;
            p.Body.isKinematic = false;
            p.Body.useGravity = true;
        }
        var fall = new LimpWatch(ragdoll);
        rig.Game.Step(2);
        fall.Check();
        rig.Game.RunSeconds(1.5);
        Assert.True(ragdoll.JointsSeated);
        Assert.All(ragdoll.Parts.Skip(1), p => Assert.NotNull(p.Joint));
        fall.Check();
    }

    /// <summary>Notes each joint where it stood once the joints are seated on the crash pose, and checks the body keeps together like a person's from then on.</summary>
    private sealed class LimpWatch(RiderRagdoll ragdoll)
    {
        private readonly IReadOnlyList<RagdollPart> parts = ragdoll.Parts;
        private Vector3[]? joints;

        public void Check()
        {
            if (!ragdoll.JointsSeated)
                return;
            if (joints is null)
            {
                joints = parts.Select(p => p.Parent is null ? Vector3.Zero : p.Parent.Bone.InverseTransformPoint(p.Bone.Position)).ToArray();
                return;
            }
            var hips = parts[0].Bone.Position;
            for (int i = 1; i < parts.Count; i++)
            {
                var p = parts[i];
                var held = p.Parent!.Bone.TransformPoint(joints[i]);
                Assert.True(Vector3.Distance(held, p.Bone.Position) < 0.03f, $"{p.Name} came off its joint by {Vector3.Distance(held, p.Bone.Position):F3} m");
                Assert.InRange(Vector3.Distance(hips, p.Bone.Position), 0f, 1.3f);
                if (p.Spec.Kind == RagdollJointKind.Bend && p.Joint is HingeJoint hinge)
                {
                    // Knees and elbows fold one way only: never back past straight, never past their fold.
                    var inward = Vector3.Normalize(p.Bone.Position - p.Parent.Bone.Position);
                    var outward = Vector3.Normalize(p.Bone.TransformPoint(p.Spec.Tip) - p.Bone.Position);
                    var axis = p.Bone.TransformDirection(hinge.axis);
                    float fold = MathUtil.SignedAngle(inward, outward, axis);
                    // The solver gives a few degrees on a hard knock.
                    Assert.InRange(fold, -10f, p.Spec.MaxAngle + 10f);
                }
            }
        }
    }
}
