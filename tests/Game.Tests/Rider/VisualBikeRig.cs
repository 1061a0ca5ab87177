/*
 * Builds two parallel sets of transforms for testing VisualBikeController: the physics side it
 * should follow and the visual side it moves. The constructor creates both, assigns them to the
 * controller and calls Init with a FakeVisualBikeHost. Tests then move the physics transforms or
 * set host state, call Frames and compare the visual parts. At the start the frame, bars and
 * wheels of both sides coincide, so a later difference comes from the test's own changes.
 */
using System.Numerics;
using Kavel.Engine;
using Kavel.Engine.Physics;
using Kavel.Game.Bike.Rider;

namespace Kavel.Game.Tests.Rider;

/// <summary>
/// A visual bike over stand-in physics transforms: wheel centres 1.5 m apart with 0.35 m tyres
/// (2.2 m long), a frame with its crash volume and a body, bars, fork and cranks.
/// </summary>
internal sealed class VisualBikeRig
{
    /// <summary>
    /// Wheelbase and tyre can be varied, but the wheel centres stay 0.35 m high, so another tyre
    /// radius also changes how the tyres sit relative to Y = 0.
    /// </summary>
    public VisualBikeRig(float wheelbase = 1.5f, float tyre = 0.35f)
    {
        // Physics side.
        PhysRoot = new SceneObject("PhysRoot").Transform;
        FramePhys = Child("FramePhys", PhysRoot, new(0f, 0.6f, 0f));
        // Lies 0.6 m above the physics frame, which lets a test tell from the height which of the
        // two the visual frame is following.
        FrameAnim = Child("FrameAnim", PhysRoot, new(0f, 1.2f, 0f));
        // A child of the physics frame, so turning the frame carries the bars along. Its starting
        // world position is (0.5, 1.0, 0).
        BarsPhys = Child("BarsPhys", FramePhys, new(0.5f, 0.4f, 0f));
        ForkPhys = Child("ForkPhys", PhysRoot, new(0.6f, 0.5f, 0f));
        FrontPhys = Wheel("FrontPhys", new(wheelbase / 2f, 0.35f, 0f), tyre);
        RearPhys = Wheel("RearPhys", new(-wheelbase / 2f, 0.35f, 0f), tyre);

        // Visual side.
        Root = new SceneObject("VisualBike");
        Frame = Child("Frame", Root.Transform, new(0f, 0.6f, 0f));
        FrameVolume = Frame.SceneObject.AddComponent<BoxCollider>();
        // A trigger reports contacts without pushing anything, so the volume can detect a crash
        // while the frame is being placed.
        FrameVolume.isTrigger = true;
        FrameBody = Frame.SceneObject.AddComponent<Rigidbody>();
        Bars = Child("Bars", Frame, new(0.5f, 0.4f, 0f));
        Forks = Child("Forks", Bars, new(0f, -0.2f, 0f));
        Cranks = Child("Cranks", Frame, new(0f, -0.3f, 0f));
        Cranks.LocalEulerAngles = new(90f, 0f, 0f); // crank arm level at rest: no rock
        Front = Child("FrontWheel", Root.Transform, new(wheelbase / 2f, 0.35f, 0f));
        Rear = Child("RearWheel", Root.Transform, new(-wheelbase / 2f, 0.35f, 0f));
        var frontBody = Front.SceneObject.AddComponent<Rigidbody>();
        Front.SceneObject.AddComponent<SphereCollider>().radius = tyre;
        // Holds the bodies of the visual side, frame first and then front wheel. The rear wheel is
        // given neither a body nor a collider here.
        Bodies = [FrameBody, frontBody];

        Visual = Root.AddComponent<VisualBikeController>();
        Visual.frameAnchor = Frame;
        Visual.handlebar = Bars;
        Visual.pedals = Cranks;
        Visual.frontWheel = Front;
        Visual.rearWheel = Rear;
        Visual.forks = Forks;
        Visual.rootAttach = PhysRoot;
        Visual.frameAttachAnim = FrameAnim;
        Visual.frameAttachPhys = FramePhys;
        // Has the same offset from its frame as BarsPhys, so both bar targets agree relative to
        // the frame they belong to.
        Visual.handlebarAttachAnim = Child("BarsAnim", FrameAnim, new(0.5f, 0.4f, 0f));
        Visual.handlebarAttachPhys = BarsPhys;
        Visual.forkTarget = ForkPhys;
        Visual.frontWheelTarget = FrontPhys;
        Visual.rearWheelTarget = RearPhys;
        // Copies the position as it is now. Moving FramePhys later does not move the pivot, so a
        // test that needs that must set SpinPivot again.
        Host.SpinPivot = FramePhys.Position;
        // Comes last, once the transforms and the pivot are in place for the controller to read.
        Visual.Init(Host);
    }

    public Transform PhysRoot { get; }
    public Transform FramePhys { get; }
    public Transform FrameAnim { get; }
    public Transform BarsPhys { get; }
    public Transform ForkPhys { get; }
    public Transform FrontPhys { get; }
    public Transform RearPhys { get; }
    public SceneObject Root { get; }
    public Transform Frame { get; }
    public BoxCollider FrameVolume { get; }
    public Rigidbody FrameBody { get; }
    public Rigidbody[] Bodies { get; }
    public Transform Bars { get; }
    public Transform Forks { get; }
    public Transform Cranks { get; }
    public Transform Front { get; }
    public Transform Rear { get; }
    public VisualBikeController Visual { get; }
    /// <summary>
    /// Exists before the constructor body runs, which sets its pivot and passes it to Init.
    /// </summary>
    public FakeVisualBikeHost Host { get; } = new();

    /// <summary>
    /// Runs the runtime and nothing else; unlike RiderFixture.Frames, it makes no placement call
    /// after each frame.
    /// </summary>
    public void Frames(Runtime rt, int n)
    {
        for (int i = 0; i < n; i++)
            rt.RunFrame();
    }

    private static Transform Child(string name, Transform parent, Vector3 local)
    {
        var t = new SceneObject(name).Transform;
        t.SetParent(parent, false);
        // Set after parenting, so the offset counts from the parent and not from the world origin.
        t.LocalPosition = local;
        return t;
    }

    /// <summary>
    /// Attaches to PhysRoot, so the constructor must have assigned that before the first call. The
    /// sphere's radius carries the tyre size on the physics side.
    /// </summary>
    private Transform Wheel(string name, Vector3 local, float radius)
    {
        var t = Child(name, PhysRoot, local);
        t.SceneObject.AddComponent<SphereCollider>().radius = radius;
        return t;
    }
}
