/*
 * Builds a complete rider in code so that tests need no asset: model, solvers, attach points, limp
 * body and a small animator controller. The constructor creates the objects, assigns them to the
 * RiderController and finishes with Init against a FakeRiderHost. Tests create a Runtime first,
 * then the fixture, change the host, flags or attach points, and advance with Frames. Trick timing
 * in those tests depends on the state length and the instant transitions set up in Controller.
 */
using System.Numerics;
using Kavel.Engine;
using Kavel.Engine.Animation;
using Kavel.Engine.Ik;
using Kavel.Engine.Physics;
using Kavel.Game.Bike.Rider;

namespace Kavel.Game.Tests.Rider;

/// <summary>
/// A rider on a stand-in bike: an animated model with both solvers, the attach points, a limp body of
/// two parts, and a controller with a "Base" riding layer and a "Tricks" layer whose "Trick1" state
/// lets go of everything, arms the crash collider and cuts off at half its one-second length.
/// </summary>
internal sealed class RiderFixture
{
    /// <summary>
    /// In seconds. With a length of one, elapsed seconds equal the normalised time in which cutoffs
    /// and overrides are given.
    /// </summary>
    public const float TrickLength = 1f;

    public RiderFixture(ToggleIK? trickToggle = null, float cutoff = 0.5f, ToggleIK? baseToggle = null)
    {
        Root = new SceneObject("RiderRoot");
        var model = Child("Model", Root.Transform);
        var animatorObject = model.SceneObject;
        Animator = animatorObject.AddComponent<Animator>();
        BodyIK = animatorObject.AddComponent<FullBodyIK>();
        Aim = animatorObject.AddComponent<HeadAimIK>();
        // A toggle passed in must keep enableCrashCol on, and the base toggle must have it off,
        // because TrickToggle finds the trick's copy by that flag and fails on none or two.
        Trick = trickToggle ?? new ToggleIK { resetOnExit = true };
        Cutoff = new CrashCutoff { cuttoff = cutoff };
        Animator.runtimeAnimatorController = Controller(Trick, Cutoff, baseToggle ?? new ToggleIK
        {
            lHandIK = true, rHandIK = true, lFootIK = true, rFootIK = true, lookTarget = true,
            riderPhysAttach = true, bikePhysAttach = true, enableCrashCol = false,
        });

        // The attach points have no parent, so tests can move them in world space independently of
        // the rider root.
        RootAttach = new SceneObject("RootAttach").Transform;
        RiderAttach = new SceneObject("Seat").Transform;
        LookTarget = new SceneObject("LookTarget").Transform;
        // Parented to the rider root, unlike the look target, so its local position shows the
        // body's shift relative to the rider.
        BodyTarget = Child("BodyTarget", Root.Transform);
        var ragdoll = new SceneObject("Ragdoll");
        ragdoll.Transform.SetParent(Root.Transform, false);
        // The ragdoll root and its thigh each get a collider and a body, which gives the two
        // entries the crash test expects in ragdollRB.
        RagdollRoot = Body(ragdoll);
        Body(Child("Thigh", ragdoll.Transform).SceneObject);

        Controller_ = Root.AddComponent<RiderController>();
        Controller_.rider = model;
        Controller_.rootAttach = RootAttach;
        Controller_.riderAttach = RiderAttach;
        Controller_.lookTarget = LookTarget;
        Controller_.bodyIKTarget = BodyTarget;
        Controller_.ragdollRoot = RagdollRoot;
        Controller_.lHandTarget = new SceneObject("L_Grip").Transform;
        Controller_.rHandTarget = new SceneObject("R_Grip").Transform;
        Controller_.lFootTarget = new SceneObject("L_Pedal").Transform;
        Controller_.rFootTarget = new SceneObject("R_Pedal").Transform;
        // Has to come last: Init hands the targets assigned above to the solvers and registers the
        // crash handler with the host.
        Controller_.Init(Host);
    }

    public SceneObject Root { get; }
    public Animator Animator { get; }
    public FullBodyIK BodyIK { get; }
    public HeadAimIK Aim { get; }
    /// <summary>
    /// The instance placed in the controller asset. State that changes while the animator runs
    /// shows on TrickToggle, not here.
    /// </summary>
    public ToggleIK Trick { get; }
    public CrashCutoff Cutoff { get; }
    public Transform RootAttach { get; }
    public Transform RiderAttach { get; }
    public Transform LookTarget { get; }
    public Transform BodyTarget { get; }
    public Rigidbody RagdollRoot { get; }
    public RiderController Controller_ { get; }
    /// <summary>
    /// Created by its initialiser, before the constructor body runs, so it exists when Init needs
    /// it.
    /// </summary>
    public FakeRiderHost Host { get; } = new();

    /// <summary>The animator's copy of the trick state's toggle.</summary>
    public ToggleIK TrickToggle => Animator.GetBehaviours<ToggleIK>().Single(t => t.enableCrashCol);

    /// <summary>Runs frames and places the rider after each, as the visual bike does after LateUpdate.</summary>
    public void Frames(Runtime rt, int n)
    {
        // Each counted frame includes both the update and the placement. A test that called
        // RunFrame by itself would assert on a rider that had not yet been moved for that frame.
        for (int i = 0; i < n; i++)
        {
            rt.RunFrame();
            Controller_.CalledUpdate();
        }
    }

    private static Transform Child(string name, Transform parent)
    {
        var t = new SceneObject(name).Transform;
        t.SetParent(parent, false);
        return t;
    }

    private static Rigidbody Body(SceneObject o)
    {
        // The crash test finds this collider through the body, so both must stay on the same
        // object.
        o.AddComponent<BoxCollider>().size = new Vector3(0.2f, 0.4f, 0.2f);
        return o.AddComponent<Rigidbody>();
    }

    /// <summary>
    /// Assembles the layers in the order Base, BunnyHop, Tricks. Tests address the base layer by
    /// index 0, so it must stay first.
    /// </summary>
    private static AnimatorController Controller(ToggleIK trick, CrashCutoff cutoff, ToggleIK ride)
    {
        var c = new AnimatorController { Name = "RiderTest" };
        foreach (var (name, type) in new[]
        {
            ("TricksActive", AnimatorControllerParameterType.Bool), ("Trick1", AnimatorControllerParameterType.Bool),
            ("Tweak", AnimatorControllerParameterType.Trigger), ("BunnyHop", AnimatorControllerParameterType.Trigger),
            ("Pump", AnimatorControllerParameterType.Bool),
        })
            c.parameters.Add(new AnimatorControllerParameter { name = name, type = type });

        var riding = new AnimatorState { name = "Ride", clip = new AnimationClip { Name = "ride", length = 1f, loop = true } };
        riding.behaviours.Add(ride);
        var baseLayer = new AnimatorControllerLayer { name = "Base" };
        baseLayer.states.Add(riding);
        c.layers.Add(baseLayer);

        // Starts at weight 0, so a weight seen later was set by the controller.
        var hopLayer = new AnimatorControllerLayer { name = "BunnyHop", defaultWeight = 0f };
        hopLayer.states.Add(new AnimatorState { name = "Hop" });
        c.layers.Add(hopLayer);

        // Both transitions have zero duration and depend on Trick1 alone. The trick state is
        // therefore entered or left in a single frame with no blend, which the frame counts in the
        // tests rely on.
        var idle = new AnimatorState { name = "NoTrick" };
        idle.transitions.Add(new AnimatorStateTransition
        {
            destinationState = "Trick1", duration = 0f,
            conditions = { new AnimatorCondition { parameter = "Trick1", mode = AnimatorConditionMode.If } },
        });
        var trickState = new AnimatorState { name = "Trick1", clip = new AnimationClip { Name = "trick1", length = TrickLength, loop = true } };
        // Toggle and cutoff share the state: entering it through the toggle makes the trick
        // active, and the cutoff ends that at its share of the state's length.
        trickState.behaviours.Add(trick);
        trickState.behaviours.Add(cutoff);
        trickState.transitions.Add(new AnimatorStateTransition
        {
            destinationState = "NoTrick", duration = 0f,
            conditions = { new AnimatorCondition { parameter = "Trick1", mode = AnimatorConditionMode.IfNot } },
        });
        var tricks = new AnimatorControllerLayer { name = "Tricks" };
        tricks.states.Add(idle);
        tricks.states.Add(trickState);
        c.layers.Add(tricks);
        return c;
    }
}
