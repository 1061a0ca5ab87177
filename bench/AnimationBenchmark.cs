/*
 * Measures the frame cost of eight animated, IK-solved riders. Setup builds one shared controller,
 * gives each rider its own skeleton, animator and IK solvers, and runs the scene warm; Frame then
 * switches the Air parameter on a fixed cycle and advances the runtime by one frame. Controller
 * and Biped are tied by names: the curve paths in the clips must spell out the bone hierarchy that
 * Biped creates.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kavel.Engine;
using Kavel.Engine.Animation;
using Kavel.Engine.Ik;

namespace Kavel.Bench;

/// <summary>
/// Headless frames of eight riders: each a 19-bone biped playing a looping clip on twelve bones
/// with a cross-fade every half second, a full-body solve with all four limbs on and a head aim.
/// </summary>
[MemoryDiagnoser]
public class AnimationBenchmark
{
    private const int Riders = 8;
    private Runtime? runtime;
    private readonly Animator[] animators = new Animator[Riders];
    /// <summary>
    /// Hashed once, so that the measured frames pass an id instead of a string; the text must match
    /// the parameter added in Controller.
    /// </summary>
    private readonly int airId = Animator.StringToHash("Air");
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime(new HeadlessBackend(60));
        var controller = Controller();
        for (int i = 0; i < Riders; i++)
        {
            var root = Biped(i);
            var animator = root.SceneObject.AddComponent<Animator>();
            animator.runtimeAnimatorController = controller;
            animators[i] = animator;
            var ik = root.SceneObject.AddComponent<FullBodyIK>().solver;
            // Same spacing as the root position in Biped, so each rider reaches for targets around
            // itself: rider 3 stands at x = 6 and its left hand target is at x = 5.75. Change both
            // together.
            var offset = new Vector3(i * 2f, 0f, 0f);
            ik.bodyEffector.position = offset + new Vector3(0f, 0.9f, 0.05f);
            ik.leftHandEffector.position = offset + new Vector3(-0.25f, 1.1f, 0.45f);
            ik.rightHandEffector.position = offset + new Vector3(0.25f, 1.1f, 0.45f);
            // The feet rest at y = 1 - 0.05 - 0.43 - 0.44 = 0.08, so targets at 0.3 and 0.4 lift
            // them and make the knees bend.
            ik.leftFootEffector.position = offset + new Vector3(-0.12f, 0.3f, 0.1f);
            ik.rightFootEffector.position = offset + new Vector3(0.12f, 0.4f, -0.1f);
            foreach (var e in new[] { ik.bodyEffector, ik.leftHandEffector, ik.rightHandEffector, ik.leftFootEffector, ik.rightFootEffector })
                e.positionWeight = 1f;
            ik.leftArmChain.reach = ik.rightArmChain.reach = 0.5f;
            root.SceneObject.AddComponent<HeadAimIK>().solver.IKPosition = offset + new Vector3(0f, 1.5f, 5f);
        }
        runtime.Run(60);
    }

    [Benchmark(Description = "8 animated, IK-solved riders, one frame")]
    public void Frame()
    {
        // Calls 0 to 29 set Air and calls 30 to 59 clear it, then the cycle repeats. The riders
        // all switch on the same call, so their cross-fades coincide and the cost of a single
        // frame depends on where it falls in the cycle.
        bool air = frame++ % 60 < 30;
        for (int i = 0; i < animators.Length; i++)
            animators[i].SetBool(airId, air);
        runtime!.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => runtime?.Dispose();

    private static AnimatorController Controller()
    {
        var c = new AnimatorController { Name = "BenchRider" };
        c.parameters.Add(new AnimatorControllerParameter { name = "Air", type = AnimatorControllerParameterType.Bool });
        var layer = new AnimatorControllerLayer { name = "Base" };
        // Each pass builds one state and its way out: Ride leaves for Air when the parameter is
        // true, Air leaves for Ride when it is false. The amount scales the pose, so Ride's spine
        // bends to 20 * 0.3 = 6 at the half-way key and Air's to -4.5.
        foreach (var (name, other, mode, amount) in new[] { ("Ride", "Air", AnimatorConditionMode.If, 20f), ("Air", "Ride", AnimatorConditionMode.IfNot, -15f) })
        {
            var clip = new AnimationClip { Name = name, loop = true };
            foreach (var path in new[] { "Hips", "Hips/Spine", "Hips/Spine/Chest", "Hips/Spine/Chest/Neck" })
                clip.Curve(path).AddRotationKey(0f, Quaternion.Identity).AddRotationKey(0.5f, MathUtil.Euler(amount * 0.3f, 0f, 0f)).AddRotationKey(1f, Quaternion.Identity);
            // First and last keys match in each curve, so the loop closes without a jump. The arm
            // curves hold one pose throughout but still add curves to the clip.
            foreach (var side in new[] { "L_", "R_" })
            {
                clip.Curve($"Hips/{side}Thigh").AddRotationKey(0f, MathUtil.Euler(-amount, 0f, 0f)).AddRotationKey(0.5f, MathUtil.Euler(amount, 0f, 0f)).AddRotationKey(1f, MathUtil.Euler(-amount, 0f, 0f));
                clip.Curve($"Hips/{side}Thigh/{side}Calf").AddRotationKey(0f, Quaternion.Identity).AddRotationKey(0.5f, MathUtil.Euler(amount, 0f, 0f)).AddRotationKey(1f, Quaternion.Identity);
                clip.Curve($"Hips/Spine/Chest/{side}UpperArm").AddRotationKey(0f, MathUtil.Euler(amount, 0f, 0f)).AddRotationKey(1f, MathUtil.Euler(amount, 0f, 0f));
                clip.Curve($"Hips/Spine/Chest/{side}UpperArm/{side}Forearm").AddRotationKey(0f, MathUtil.Euler(-amount, 0f, 0f)).AddRotationKey(1f, MathUtil.Euler(-amount, 0f, 0f));
            }
            var state = new AnimatorState { name = name, clip = clip };
            state.transitions.Add(new AnimatorStateTransition
            {
                destinationState = other, duration = 0.2f,
                conditions = { new AnimatorCondition { parameter = "Air", mode = mode } },
            });
            layer.states.Add(state);
        }
        c.layers.Add(layer);
        return c;
    }

    private static Transform Biped(int index)
    {
        var root = new SceneObject("Rider" + index).Transform;
        root.Position = new Vector3(index * 2f, 0f, 0f);
        Transform Bone(string name, Transform parent, Vector3 local)
        {
            var t = new SceneObject(name).Transform;
            t.SetParent(parent, false);
            t.LocalPosition = local;
            return t;
        }
        var hips = Bone("Hips", root, new(0f, 1f, 0f));
        var spine = Bone("Spine", hips, new(0f, 0.2f, 0f));
        var chest = Bone("Chest", spine, new(0f, 0.25f, 0f));
        var neck = Bone("Neck", chest, new(0f, 0.13f, 0f));
        Bone("Head", neck, new(0f, 0.12f, 0f));
        // x mirrors the sideways offsets. The z offsets put the elbow 0.03 back and the knee 0.03
        // forward and cancel out at the hand and foot, so the limbs start slightly bent.
        foreach (var (side, x) in new[] { ("L_", -1f), ("R_", 1f) })
        {
            var upper = Bone(side + "UpperArm", chest, new(0.2f * x, 0f, 0f));
            var fore = Bone(side + "Forearm", upper, new(0f, -0.28f, -0.03f));
            Bone(side + "Hand", fore, new(0f, -0.27f, 0.03f));
            var thigh = Bone(side + "Thigh", hips, new(0.1f * x, -0.05f, 0f));
            var calf = Bone(side + "Calf", thigh, new(0f, -0.43f, 0.03f));
            Bone(side + "Foot", calf, new(0f, -0.44f, -0.03f));
        }
        return root;
    }
}
