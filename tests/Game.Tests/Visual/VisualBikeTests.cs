/*
 * Checks that the drawn bike follows the simulated one and that its generated parts have the right
 * size, place and paint. Most tests build a VisualRig, drive it through the static InputManager
 * flags or by setting body velocities, step the game and compare drawn transforms with physics
 * transforms, often in a frame's local space so that travel does not count. SpinAbout and AngleGap
 * compare wheel rotations without being misled by wrap-around. Two theories call static functions
 * of VisualBikeController directly, and the last tests cover the crash and the Chainless
 * component.
 */
using System.Numerics;
using Kavel.Engine;
using Kavel.Engine.Physics;
using Kavel.Engine.Rendering;
using Kavel.Game.Bike.Rider;
using Kavel.Game.Bike.Visual;
using Kavel.Game.Bikes;
using Kavel.Game.Input;

namespace Kavel.Game.Tests.Visual;

public sealed class VisualBikeTests
{
    /// <summary>
    /// The wheel's turn about the frame's Z axis, in radians, taken from its rotation relative to
    /// the frame. A quarter turn has Z and W both near 0.707, so Atan2 gives π/4 and the result is
    /// π/2. The same rotation can also be stored with all signs flipped, which shifts the result by
    /// a full turn, so compare results through AngleGap.
    /// </summary>
    private static float SpinAbout(Quaternion frame, Quaternion wheel)
    {
        var q = Quaternion.Inverse(frame) * wheel;
        return 2f * MathF.Atan2(q.Z, q.W);
    }

    /// <summary>
    /// Shortest distance between two angles, from 0 to π. The remainder keeps the sign of a - b,
    /// hence a correction in both directions. For 6.2 and 0.1 the difference 6.1 becomes about
    /// -0.18, and the gap is 0.18.
    /// </summary>
    private static float AngleGap(float a, float b)
    {
        float d = (a - b) % MathF.Tau;
        if (d > MathF.PI) d -= MathF.Tau;
        if (d < -MathF.PI) d += MathF.Tau;
        return MathF.Abs(d);
    }

    [Theory]
    [InlineData("Tarnwhelk")]
    [InlineData("Cairn")]
    public void VisualFrame_SitsOnThePhysicsFrame_EveryFrame_WhileCoasting(string bikeId)
    {
        using var rig = new VisualRig(bikeId);
        var visualFrame = rig.Root.Transform.FindDeep("R_Frame")!;
        var physicsFrame = rig.Physics.frameRB!.Transform;
        // Pedalling first gives the bike the speed it needs to roll through the measured second.
        InputManager.PedalPressed = true;
        rig.Game.RunSeconds(1.5);
        InputManager.PedalPressed = false;
        rig.Game.RunSeconds(0.6); // the cranks settle, so the frame no longer rocks
        float travelled = 0f;
        var last = physicsFrame.Position;
        // Generation may leave the visual frame's origin off the body's; what counts is that the offset holds.
        var offset = physicsFrame.InverseTransformPoint(visualFrame.Position);
        for (int frame = 0; frame < 60; frame++)
        {
            rig.Game.Step();
            Assert.InRange(Vector3.Distance(physicsFrame.InverseTransformPoint(visualFrame.Position), offset), 0f, 2e-3f);
            // A quaternion and its negative are the same rotation, so a dot product near -1 is as
            // good as one near 1. The limit allows about 1.6 degrees.
            Assert.True(Quaternion.Dot(visualFrame.Rotation, physicsFrame.Rotation) is > 0.9999f or < -0.9999f);
            travelled += Vector3.Distance(last, physicsFrame.Position);
            last = physicsFrame.Position;
        }
        // A bike standing still would pass the checks above without proving anything, so it must
        // also have moved.
        Assert.True(travelled > 2f, $"the bike should have rolled on, moved {travelled} m");
    }

    [Fact]
    public void VisualWheels_TurnWithThePhysicsWheels()
    {
        using var rig = new VisualRig("Drover");
        var physFrame = rig.Physics.frameRB!.Transform;
        var anchor = rig.Visual.frameAnchor!;
        InputManager.PedalPressed = true;
        float turned = 0f;
        float previous = SpinAbout(physFrame.Rotation, rig.Physics.rearWheel!.Transform.Rotation);
        for (int frame = 0; frame < 90; frame++)
        {
            rig.Game.Step();
            foreach (var (visual, physics) in new[] { (rig.Visual.frontWheel!, rig.Physics.frontWheel!.Transform), (rig.Visual.rearWheel!, rig.Physics.rearWheel.Transform) })
            {
                // Both spins are measured against the physics frame, so a pitching bike does not
                // show up as a wheel turning.
                float expected = SpinAbout(physFrame.Rotation, physics.Rotation);
                Assert.InRange(AngleGap(SpinAbout(physFrame.Rotation, visual.Rotation), expected), 0f, 1e-3f);
            }
            float now = SpinAbout(physFrame.Rotation, rig.Physics.rearWheel.Transform.Rotation);
            // A single spin value wraps round, so the turn is summed from frame to frame. This
            // works as long as the wheel makes less than half a turn per frame; beyond that the
            // shortest gap would be too small.
            turned += AngleGap(now, previous);
            previous = now;
        }
        Assert.True(turned > 3f, $"the rear wheel should have turned at least half a turn, turned {turned} rad");
        Assert.NotNull(anchor);
    }

    [Fact]
    public void Fork_Compresses_WithThePhysicsFork()
    {
        using var rig = new VisualRig("Drover");
        var lowers = rig.Root.GetComponentsInChildren<ForkModel>().Single(f => f.piece == ForkPiece.Lowers).Transform;
        var axle = rig.Physics.frontWheel!.Transform;
        var head = rig.Root.Transform.FindDeep("P_Forks")!;
        // Distance from the lowers to the bars, which gets shorter as the fork compresses.
        float spreadBefore = Vector3.Distance(lowers.Position, rig.Visual.handlebar!.Position);
        var offsetBefore = head.InverseTransformPoint(lowers.Position);
        // Drop the bike: the landing compresses the fork.
        rig.Physics.frameRB!.velocity = new Vector3(0f, -6f, 0f);
        float smallest = float.MaxValue;
        for (int frame = 0; frame < 30; frame++)
        {
            rig.Game.Step();
            // The lowers must keep their place relative to P_Forks while they near the bars, so
            // the compression has to move P_Forks and the lowers together.
            Assert.InRange(Vector3.Distance(head.InverseTransformPoint(lowers.Position), offsetBefore), 0f, 2e-3f);
            // The fork can spring back before the 30 frames are over, so the shortest distance is
            // kept instead of the last one.
            smallest = MathF.Min(smallest, Vector3.Distance(lowers.Position, rig.Visual.handlebar.Position));
        }
        Assert.True(smallest < spreadBefore - 0.01f, $"lowers should slide toward the crown: {spreadBefore} → {smallest}");
        Assert.NotNull(axle);
    }

    /// <summary>
    /// A row holds the name of a scene object, the material it has to use, and the red, green and
    /// blue bytes expected on its vertices.
    /// </summary>
    public static TheoryData<string, string, byte, byte, byte> PaintedParts => new()
    {
        { "HeadTube", "BikeFrame", 255, 0, 0 },
        { "TopTube", "BikeFrame", 0, 0, 0 },
        { "DownTubeBand", "BikeFrame", 0, 255, 0 },
        { "Rim", "BikeFrame", 0, 0, 255 },
        { "ChainStay", "BikeSwingArm", 0, 0, 0 },
        { "Brace", "BikeSwingArm", 0, 0, 255 },
        { "Leg", "BikeForks", 0, 0, 0 },
        { "LowerCrown", "BikeForks", 255, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(PaintedParts))]
    public void Paint_ReachesThePartsThatCarryIt(string part, string material, byte r, byte g, byte b)
    {
        using var rig = new VisualRig("Drover", "Moss");
        var renderers = rig.Root.GetComponentsInChildren<MeshRenderer>().Where(m => m.SceneObject.Name == part).ToList();
        // Without this a renamed part would give an empty list, and the loop below would pass
        // without checking anything.
        Assert.NotEmpty(renderers);
        foreach (var renderer in renderers)
        {
            // The very instance that Resources returns, not an equal copy: the paint is checked on
            // the loaded material below, and that only speaks for the parts if they share it.
            Assert.Same(Kavel.Engine.Scenes.Resources.Load<Material>("Bikes/Materials/" + material)!, renderer.SharedMaterial);
            Assert.All(renderer.Mesh!.Colors, c => Assert.Equal(new Color32(r, g, b), c));
            // The colour check above passes on an empty array, so the count is what catches a mesh
            // without vertex colours.
            Assert.Equal(renderer.Mesh.VertexCount, renderer.Mesh.Colors.Length);
        }
        var m = Kavel.Engine.Scenes.Resources.Load<Material>("Bikes/Materials/" + material)!;
        Assert.Equal(rig.Paint.baseColor, m.GetColor(Material.PaintBase));
        Assert.Equal(rig.Paint.maskColorR, m.GetColor(Material.PaintColorR));
        Assert.Equal(rig.Paint.maskColorB, m.GetColor(Material.PaintColorB));
        // The shader multiplies the mix by the plain colour: anything but white would tint the paint twice.
        Assert.Equal(Color.White, m.Color);
    }

    [Fact]
    public void HardTail_HasNoSwingArm_AndItsStaysAreOnTheFrame()
    {
        using var rig = new VisualRig("Tarnwhelk");
        rig.Game.Step(2);
        Assert.Empty(rig.Root.GetComponentsInChildren<SwingArmModel>());
        Assert.Null(rig.Visual.swingArm);
        var frame = rig.Root.GetComponentInChildren<FrameModel>()!;
        // Direct children only, so the stays have to hang on the frame itself.
        var children = Enumerable.Range(0, frame.Transform.ChildCount).Select(frame.Transform.GetChild).ToList();
        Assert.Equal(2, children.Count(c => c.SceneObject.Name == "ChainStay"));
        // The stays end at the rear axle.
        var stay = children.First(c => c.SceneObject.Name == "ChainStay");
        var axle = rig.Physics.rearWheel!.Transform.Position;
        // The stay's mesh runs along its local Y axis and is centred on its origin, so the ends
        // lie half its height either way: a 0.4 m stay ends at Y 0.2 and -0.2.
        var end = stay.TransformPoint(new Vector3(0f, 0.5f * stay.SceneObject.GetComponent<MeshFilter>()!.SharedMesh!.Bounds.Size.Y, 0f));
        var start = stay.TransformPoint(new Vector3(0f, -0.5f * stay.SceneObject.GetComponent<MeshFilter>()!.SharedMesh!.Bounds.Size.Y, 0f));
        // Which end points to the rear depends on how the stay was placed, so the nearer one is
        // taken.
        float nearest = MathF.Min(Distance2D(end, axle), Distance2D(start, axle));
        Assert.InRange(nearest, 0f, 0.03f);
    }

    /// <summary>
    /// Leaves out Z, the direction of the axle, because the two stays sit to either side of the
    /// wheel and would otherwise miss the axle by that offset.
    /// </summary>
    private static float Distance2D(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Y - b.Y).Length();

    [Theory]
    [InlineData("Tarnwhelk")]
    [InlineData("Scree")]
    public void DrawnTyres_TouchTheGroundWhereThePhysicsWheelsDo(string bikeId)
    {
        using var rig = new VisualRig(bikeId);
        foreach (var (visual, physics) in new[] { (rig.Visual.frontWheel!, rig.Physics.frontWheel!), (rig.Visual.rearWheel!, rig.Physics.rearWheel!) })
        {
            var model = visual.SceneObject.GetComponentInChildren<WheelModel>()!;
            float collider = physics.MyCollider!.radius;
            // The drawn radius must match the collider to four decimals; a larger one would sink
            // the tyre into the ground and a smaller one would leave it floating.
            Assert.Equal(collider, model.Radius, 4);
            var tyre = model.Transform.Find("Tyre")!.SceneObject.GetComponent<MeshFilter>()!.SharedMesh!;
            Assert.InRange(tyre.Bounds.Max.X, collider - 0.005f, collider + 0.005f);
            // Spokes and tread are one mesh each, spanning the wheel.
            var spokes = model.Transform.Find("Spokes")!.SceneObject.GetComponent<MeshFilter>()!.SharedMesh!;
            Assert.InRange(spokes.Bounds.Max.Y, collider - 0.09f, collider - 0.04f);
            // The mesh must hold as many triangle indices as one six-sided cylinder times the
            // number of spokes, so 32 spokes need 32 times the count. A missing spoke or one left
            // in a separate mesh changes it.
            Assert.Equal(model.spokes * MeshBuilder.Cylinder(0.0022f, 1f, 6).Triangles.Length, spokes.Triangles.Length);
        }
    }

    [Fact]
    public void SpinHeldInTheAir_TipsTheFrame_AndReleasingLetsItFallBackAtThreePerSecond()
    {
        using var rig = new VisualRig("Tarnwhelk");
        rig.Game.RunSeconds(0.5);
        // The bike must allow a clear tip; this also leaves room for the drop of 0.3 checked at
        // the end, which would otherwise run into zero.
        Assert.True(rig.Visual.maxSpinTip > 0.5f);
        // Throw the bike up so it is in the air for a while.
        foreach (var body in rig.Physics.myRigidbodies)
            body.velocity = new Vector3(0f, 9f, 0f);
        rig.Game.Step(3);
        // The spin is meant to start in the air, so the throw has to have lifted the bike before
        // the button is pressed.
        Assert.False(rig.Physics.OnGround);
        InputManager.SpinPressed = true;
        rig.Game.Step(6);
        InputManager.SpinPressed = false; // a tap: the tip still rises to its full amount
        Assert.True(rig.Visual.spinUp);
        // Waits up to a second for the rise to finish; only then is the tip at its limit and about
        // to fall.
        Assert.True(rig.Game.RunUntil(() => !rig.Visual.spinUp, 1.0));
        Assert.Equal(rig.Visual.maxSpinTip, rig.Visual.SpinTipAmount, 3);
        var physUp = rig.Physics.frameRB!.Transform.Up;
        float tilt = MathF.Acos(Math.Clamp(Vector3.Dot(rig.Visual.frameAnchor!.Up, physUp), -1f, 1f)) * 180f / MathF.PI;
        Assert.InRange(tilt, 15f, 31f);
        float before = rig.Visual.SpinTipAmount;
        rig.Game.Step(6);
        // Six steps at 60 frames a second last 0.1 s, and at 3 per second the amount drops by 0.3,
        // for example from 1.0 to 0.7.
        Assert.Equal(before - 6f * 3f / 60f, rig.Visual.SpinTipAmount, 2);
    }

    /// <summary>
    /// Added up, the three inputs of the rows come to 1.5, 2.2 and 0.8, for which limits of 0.5, 1
    /// and 0 are expected.
    /// </summary>
    [Theory]
    [InlineData(0.8f, 0.35f, 0.35f, 0.5f)]
    [InlineData(1.5f, 0.35f, 0.35f, 1f)]
    [InlineData(0.2f, 0.3f, 0.3f, 0f)]
    public void SpinTipLimit_GrowsWithBikeLength(float wheelbase, float front, float rear, float expected) =>
        Assert.Equal(expected, VisualBikeController.SpinTipLimit(wheelbase, front, rear), 4);

    [Theory]
    [InlineData(350f, 1)]
    [InlineData(10f, -1)]
    [InlineData(-20f, 1)]
    [InlineData(190f, 1)]
    public void CoastingCranks_SettleAtZero_AlongTheShorterWay(float start, int direction)
    {
        float angle = VisualBikeController.SettleCrank(start, 1f / 60f);
        // Brings the start into the range from -180 up to 180, where the sign shows the shorter
        // way to zero: 350 becomes -10 and has to rise, 190 becomes -170 and has to rise too, 10
        // stays and has to fall. The added 540 keeps the remainder positive for negative starts
        // such as -20.
        float wrapped = ((start % 360f) + 540f) % 360f - 180f;
        Assert.Equal(direction, Math.Sign(angle - wrapped));
        // 200 steps are about 3.3 s. The crank must then rest at exactly zero, so a step that
        // overshoots and swings back and forth would fail.
        for (int i = 0; i < 200; i++)
            angle = VisualBikeController.SettleCrank(angle, 1f / 60f);
        Assert.Equal(0f, angle);
    }

    [Fact]
    public void Crash_ThrowsTheVisualBikeLoose_AndFreezesThePhysicsBike()
    {
        using var rig = new VisualRig("Cairn");
        InputManager.PedalPressed = true;
        rig.Game.RunSeconds(1.5);
        rig.Controller.OnCrash.Invoke();
        var anchor = rig.Visual.frameAnchor!;
        // Looked up before any further step, so the crash has to give the frame its body within
        // the event call itself.
        var body = anchor.SceneObject.GetComponent<Rigidbody>();
        Assert.NotNull(body);
        Assert.False(body!.isKinematic);
        Assert.False(rig.Visual.attachmentsActive);
        var physicsBefore = rig.Physics.frameRB!.Transform.Position;
        var wheelBefore = rig.Visual.frontWheel!.Position;
        var thrown = rig.Physics.CrashVelocity;
        // Also guards the next line, since normalizing a zero vector gives NaN and would spoil the
        // direction checks.
        Assert.True(thrown.Length() > 1f, $"the bike was rolling when it crashed: {thrown}");
        var along = Vector3.Normalize(thrown);
        rig.Game.Step();
        // Thrown on with the bike's speed while the physics bike stays where it crashed.
        Assert.InRange(Vector3.Dot(body.velocity, along), thrown.Length() * 0.7f, thrown.Length() * 1.2f);
        // Each part falls on its own body, thrown the same way.
        var loose = rig.Visual.LooseParts!;
        // The frame's body comes first in the list, and the wheels have bodies of their own in it.
        Assert.Same(body, loose.Bodies[0]);
        Assert.Contains(rig.Visual.frontWheel.SceneObject.GetComponent<Rigidbody>(), loose.Bodies);
        Assert.All(loose.Bodies, b =>
        {
            Assert.False(b.isKinematic, b.SceneObject.Name);
            // Speed is compared along the throw only, with wider limits than for the frame because
            // the separate parts have already been through a step of physics.
            Assert.InRange(Vector3.Dot(b.velocity, along), thrown.Length() * 0.5f, thrown.Length() * 1.3f);
        });
        rig.Game.RunSeconds(0.5);
        Assert.False(rig.Visual.frontWheel.IsChildOf(anchor));
        Assert.True(Vector3.Distance(rig.Visual.frontWheel.Position, wheelBefore) > 0.25f);
        // The physics bike may shift by at most 5 cm while the drawn parts fly on.
        Assert.InRange(Vector3.Distance(rig.Physics.frameRB.Transform.Position, physicsBefore), 0f, 0.05f);
    }

    [Theory]
    [InlineData("Tarnwhelk")]
    [InlineData("Drover")]
    public void Chainless_OnAGeneratedBike_HidesItsChainOnly(string bikeId)
    {
        using var rig = new VisualRig(bikeId);
        var chain = Kavel.Engine.SceneObject.Find(Chainless.ChainName);
        Assert.NotNull(chain);
        // The chain must be visible first, or finding it hidden later would prove nothing.
        Assert.True(chain!.ActiveInHierarchy);
        rig.Root.AddComponent<Chainless>();
        // Longer than the one-second delay after which Chainless hides the chain.
        rig.Game.RunSeconds(1.2);
        Assert.False(chain.ActiveInHierarchy);
        Assert.True(rig.Root.GetComponentInChildren<FrameModel>()!.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void Chainless_HidesTheChain_OneSecondAfterItsFirstFrame()
    {
        using var game = new GameHarness(60);
        var chain = new SceneObject(Chainless.ChainName);
        var chainless = new SceneObject("Bike").AddComponent<Chainless>();
        // Samples at 0.9 s and 1.1 s, on either side of the one-second delay, so hiding the chain
        // too early fails as well as too late.
        game.RunSeconds(0.9);
        Assert.True(chain.ActiveSelf);
        game.RunSeconds(0.2);
        Assert.False(chain.ActiveSelf);
        // The component was given no reference, so it must have found the chain by its name.
        Assert.Same(chain, chainless.chain);
    }
}
