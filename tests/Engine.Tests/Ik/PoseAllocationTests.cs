/*
 * Demands that a biped with an animator, the body solver and the head aim runs its frames without
 * allocating managed memory. The setup turns on curves, a state behaviour, cross-fades, reach and
 * both solvers, so that their per-frame work falls inside the measurement. Warm-up frames come
 * first, then three windows of 60 frames are measured and the lowest count must be zero.
 */
using System.Numerics;
using Kavel.Engine.Animation;
using Kavel.Engine.Ik;
using static Kavel.Engine.Tests.Animation.AnimRig;
using Mode = Kavel.Engine.Animation.AnimatorConditionMode;
using PType = Kavel.Engine.Animation.AnimatorControllerParameterType;

namespace Kavel.Engine.Tests.Ik;

public class PoseAllocationTests
{
    [Fact]
    public void AnimatedAndSolvedFrames_AllocateNothing()
    {
        using var rt = new Runtime(new HeadlessBackend(60));
        var root = Biped.Build();
        var clip = new AnimationClip { Name = "pedal", loop = true };
        clip.Curve("Hips/L_Thigh").interpolation = CurveInterpolation.Smooth;
        clip.Curve("Hips/L_Thigh").AddRotationKey(0f, Quaternion.Identity).AddRotationKey(0.5f, MathUtil.Euler(30f, 0f, 0f)).AddRotationKey(1f, Quaternion.Identity);
        clip.floats.Add(new FloatCurve { name = "Lean", keys = [[0f, 0f], [1f, 1f]] });
        var ride = State("Ride", clip, To("Air", 0.2f, When("Air", Mode.If)));
        ride.behaviours.Add(new Animation.CountingBehaviour());
        var air = State("Air", clip, To("Ride", 0.2f, When("Air", Mode.IfNot)));
        var animator = root.SceneObject.AddComponent<Animator>();
        animator.runtimeAnimatorController = Controller([Param("Air", PType.Bool), Param("Lean", PType.Float)], Layer("Base", ride, air));
        var body = root.SceneObject.AddComponent<FullBodyIK>();
        body.solver.leftHandEffector.position = new(-0.3f, 1.1f, 0.4f);
        body.solver.leftHandEffector.positionWeight = 1f;
        body.solver.bodyEffector.position = new(0f, 0.9f, 0.05f);
        body.solver.bodyEffector.positionWeight = 1f;
        body.solver.leftArmChain.reach = 0.5f;
        var aim = root.SceneObject.AddComponent<HeadAimIK>();
        aim.solver.IKPosition = new(2f, 1.5f, 3f);
        // Hashed once, outside the loop, so that the measured frames set the parameter by id.
        int airId = Animator.StringToHash("Air");
        // Lets one-time work such as binding and first calls allocate before counting starts.
        Frames(rt, 30);

        // Taking the lowest window forgives a stray one-off allocation, while one that recurs
        // every frame shows in all three windows and still fails.
        long fewest = long.MaxValue;
        for (int window = 0; window < 3; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 60; i++)
            {
                // True for i from 0 to 9, false from 10 to 19, and so on, so each window asks for
                // both transitions.
                animator.SetBool(airId, i % 20 < 10); // cross-fades both ways
                rt.RunFrame();
            }
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, fewest);
    }
}
