/*
 * Checks the animator's playback frame by frame: state clocks, transitions, layers, rest poses and
 * state behaviours. Each test creates a Runtime first, builds a controller and rig, mostly through
 * AnimRig, and then runs frames whose fixed length is one second divided by the HeadlessBackend
 * argument. Expected values follow from that frame length, so changing a rate or a frame count
 * means working them out again. Parameters set between frames take effect when the next frame
 * evaluates the controller.
 */
using Kavel.Engine.Animation;
using static Kavel.Engine.Tests.Animation.AnimRig;
using Mode = Kavel.Engine.Animation.AnimatorConditionMode;
using PType = Kavel.Engine.Animation.AnimatorControllerParameterType;

namespace Kavel.Engine.Tests.Animation;

public class AnimatorPlaybackTests
{
    [Fact]
    public void CrossFade_BlendsThePosesByElapsedShareOfItsDuration()
    {
        using var rt = new Runtime(new HeadlessBackend(10));
        var c = Controller([Param("Go", PType.Bool)], Layer("Base",
            State("A", Hold("a", 0f, 5f), To("B", 1f, When("Go", Mode.If))), State("B", Hold("b", 2f, 5f))));
        var (animator, bone) = Build(c);
        rt.RunFrame();
        animator.SetBool("Go", true);
        rt.RunFrame(); // the fade starts
        Assert.True(animator.IsInTransition(0));
        // The frame that met the condition left the fade at 0, so these five frames bring it to
        // 0.5 of 1 s. Halfway from x = 0 to x = 2 is 1.
        Frames(rt, 5); // half a second into a one-second fade
        Assert.Equal(1f, bone.LocalPosition.X, 3);
        Assert.True(animator.GetNextAnimatorStateInfo(0).IsName("B"));
        Frames(rt, 5);
        Assert.False(animator.IsInTransition(0));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("B"));
        Assert.Equal(2f, bone.LocalPosition.X, 4);
    }

    [Fact]
    public void CrossFadeInFixedTime_FromCode_StartsAtTheNextEvaluation()
    {
        using var rt = new Runtime(new HeadlessBackend(10));
        var c = Controller([], Layer("Base", State("A", Hold("a", 0f, 5f)), State("B", Hold("b", 4f, 5f))));
        var (animator, bone) = Build(c);
        rt.RunFrame();
        animator.CrossFadeInFixedTime("B", 0.4f);
        // Unlike a fade begun by a condition, this one already counts its first frame: 0.2 s of
        // 0.4 s is half, and half of the way to 4 is 2.
        Frames(rt, 2); // fade started with 0.1 s taken, then 0.1 more
        Assert.Equal(2f, bone.LocalPosition.X, 3);
    }

    [Fact]
    public void LoopingState_WrapsItsPose_WhileNormalisedTimeCountsPasses()
    {
        using var rt = new Runtime(new HeadlessBackend(20));
        var c = Controller([], Layer("Base", State("Pedal", Slide("pedal", true, (0f, 0f), (1f, 10f)))));
        var (animator, bone) = Build(c);
        Frames(rt, 45); // 2.25 s
        var info = animator.GetCurrentAnimatorStateInfo(0);
        // The whole part counts finished passes and the fraction is the place in the current one:
        // 0.25 of a slide from 0 to 10 puts the bone at 2.5.
        Assert.Equal(2.25f, info.normalizedTime, 3);
        Assert.True(info.loop);
        Assert.Equal(1f, info.length, 4);
        Assert.Equal(2.5f, bone.LocalPosition.X, 3);
    }

    [Fact]
    public void OneShotState_HoldsItsLastPose_PastItsEnd()
    {
        using var rt = new Runtime(new HeadlessBackend(20));
        var c = Controller([], Layer("Base", State("Hop", Slide("hop", false, (0f, 0f), (1f, 10f)))));
        var (animator, bone) = Build(c);
        Frames(rt, 40);
        // The clock runs on past 1 after a one-shot clip ends; only the sampled pose is clamped.
        // Code that waits for the end must therefore compare with at least 1, not with exactly 1.
        Assert.Equal(2f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
        Assert.Equal(10f, bone.LocalPosition.X, 4);
    }

    [Fact]
    public void StateSpeed_AndAnimatorSpeed_ScaleTheStateClock()
    {
        using var rt = new Runtime(new HeadlessBackend(10));
        var state = State("A", Hold("a", 0f, 4f));
        state.speed = 2f;
        var (animator, _) = Build(Controller([], Layer("Base", state)));
        animator.speed = 0.5f;
        Frames(rt, 10);
        // The two speeds multiply: 1 s of frames × 2 × 0.5 is 1 s of state time, a quarter of the
        // 4 s clip.
        Assert.Equal(0.25f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
    }

    [Fact]
    public void UnscaledMode_KeepsPlayingAtTimeScaleZero_WhileNormalModeStops()
    {
        using var rt = new Runtime(new HeadlessBackend(10));
        var c = Controller([], Layer("Base", State("A", Hold("a", 0f, 10f))));
        var (scaled, _) = Build(c);
        // Both animators share one controller, so the different results also show that the clocks
        // belong to the animators.
        var (unscaled, _) = Build(c);
        unscaled.updateMode = AnimatorUpdateMode.UnscaledTime;
        Time.TimeScale = 0f;
        Frames(rt, 5);
        Assert.Equal(0f, scaled.GetCurrentAnimatorStateInfo(0).normalizedTime);
        // Five unscaled frames make 0.5 s, which is 0.05 of the 10 s clip.
        Assert.Equal(0.05f, unscaled.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
    }

    [Fact]
    public void LayerWeight_OverridesTheLayersBelowInProportion_OnlyOnChannelsItAnimates()
    {
        using var rt = new Runtime(new HeadlessBackend(10));
        var baseClip = Hold("base", 1f, 5f);
        // An empty path addresses the animator's own object.
        baseClip.Curve("").AddPositionKey(0f, new(0f, 7f, 0f)); // the root, which the top layer leaves alone
        var top = Layer("BunnyHop", State("Hop", Hold("hop", 3f, 5f)));
        var (animator, bone) = Build(Controller([], Layer("Base", State("Ride", baseClip)), top));
        Assert.Equal(1, animator.GetLayerIndex("BunnyHop"));
        animator.SetLayerWeight(1, 0.5f);
        rt.RunFrame();
        // The top layer pulls the value from 1 towards 3 by its weight: 1 + 0.5 × (3 − 1) = 2. The
        // root's height stays at the full 7, because a layer's weight counts only for channels
        // that its clip has.
        Assert.Equal(2f, bone.LocalPosition.X, 4);
        Assert.Equal(7f, animator.Transform.LocalPosition.Y, 4);
        animator.SetLayerWeight(1, 0f);
        rt.RunFrame();
        Assert.Equal(1f, bone.LocalPosition.X, 4);
        animator.SetLayerWeight(0, 0f); // the base layer is always full
        Assert.Equal(1f, animator.GetLayerWeight(0));
    }

    /// <summary>
    /// A state without a clip contributes nothing on an upper layer, so entering or leaving it has
    /// to blend against the result of the layers below.
    /// </summary>
    [Fact]
    public void UpperLayerInAStateWithoutAClip_LeavesTheLayersBelowShowing_AndFadesBackToThem()
    {
        using var rt = new Runtime(new HeadlessBackend(10));
        var top = Layer("Tricks",
            State("NoTrick", null, To("Trick", 0f, When("Go", Mode.If))),
            State("Trick", Hold("trick", 3f, 5f), To("NoTrick", 0.4f, When("Go", Mode.IfNot))));
        var (animator, bone) = Build(Controller([Param("Go", PType.Bool)], Layer("Base", State("Ride", Hold("ride", 1f, 5f))), top));
        rt.RunFrame();
        Assert.Equal(1f, bone.LocalPosition.X, 4);
        animator.SetBool("Go", true);
        rt.RunFrame();
        Assert.Equal(3f, bone.LocalPosition.X, 4);
        animator.SetBool("Go", false);
        // The first of these frames starts the fade at 0 and the next two take it to 0.2 s of 0.4
        // s. The middle between 3 and 1 is 2, and the range allows one frame, or 0.5, either way.
        Frames(rt, 3); // half-way through the fade out: between the trick and the layer below, never the rest pose
        Assert.InRange(bone.LocalPosition.X, 1.5f, 2.5f);
        Frames(rt, 3);
        Assert.Equal(1f, bone.LocalPosition.X, 4);
    }

    [Fact]
    public void StatesWithoutACurve_PutTheTransformBackToItsRestPose()
    {
        using var rt = new Runtime(new HeadlessBackend(10));
        var c = Controller([Param("Go", PType.Bool)], Layer("Base",
            State("Move", Hold("move", 5f), To("Rest", 0f, When("Go", Mode.If))), State("Rest", null)));
        // Built by hand rather than with Build, because the bone must have its offset before the
        // animator is added for 0.3 to count as its rest pose. The value is not zero, so a reset
        // to the origin would be noticed.
        var root = new SceneObject("Rig");
        var bone = new SceneObject("Bone");
        bone.Transform.SetParent(root.Transform, false);
        bone.Transform.LocalPosition = new(0.3f, 0f, 0f);
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = c;
        rt.RunFrame();
        Assert.Equal(5f, bone.Transform.LocalPosition.X, 4);
        animator.SetBool("Go", true);
        rt.RunFrame();
        Assert.Equal(0.3f, bone.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void FloatCurve_DrivesTheFloatParameterOfItsName()
    {
        using var rt = new Runtime(new HeadlessBackend(10));
        var clip = Hold("lean", 0f, 1f);
        clip.floats.Add(new FloatCurve { name = "Lean", keys = [[0f, 0f], [1f, 1f]] });
        var (animator, _) = Build(Controller([Param("Lean", PType.Float)], Layer("Base", State("A", clip))));
        Frames(rt, 4);
        // The curve is matched to the parameter by name. After 0.4 s of a ramp from 0 to 1 in 1 s,
        // the parameter reads 0.4 without any code setting it.
        Assert.Equal(0.4f, animator.GetFloat("Lean"), 3);
    }

    [Fact]
    public void StateBehaviours_HearEnterUpdateMoveAndExit_InOrder()
    {
        using var rt = new Runtime(new HeadlessBackend(10));
        var log = new List<string>();
        var layer = Layer("Base", State("A", null, To("B", 0.15f, When("Go", Mode.If))), State("B", null));
        // The animator plays copies of these behaviours, yet the copies still write to this one
        // list, which is what lets the test see the order across both states.
        layer.states[0].behaviours.Add(new Recorder { log = log });
        layer.states[1].behaviours.Add(new Recorder { log = log });
        var (animator, _) = Build(Controller([Param("Go", PType.Bool)], layer));
        rt.RunFrame();
        animator.SetBool("Go", true);
        // The fade lasts 0.15 s, between one and two frames. The first frame enters B with the
        // fade at 0, the second reaches 0.1 s with both states playing, and the third passes 0.15
        // s and exits A before B updates.
        Frames(rt, 3);
        Assert.Equal(
        [
            "enter A", "update A", "move A",
            "enter B", "update A", "update B", "move A", "move B", // fade under way: both play
            "update A", "update B", "move A", "move B",
            "exit A", "update B", "move B",
        ], log);
    }

    [Fact]
    public void EachAnimator_WorksOnItsOwnCopiesOfTheBehaviours()
    {
        using var rt = new Runtime(new HeadlessBackend(10));
        var layer = Layer("Base", State("A", null));
        layer.states[0].behaviours.Add(new Recorder());
        var c = Controller([], layer);
        var (a1, _) = Build(c);
        var (a2, _) = Build(c);
        var b1 = Assert.Single(a1.GetBehaviours<Recorder>());
        var b2 = Assert.Single(a2.GetBehaviours<Recorder>());
        Assert.NotSame(b1, b2);
        // The behaviour on the controller is only a template, so state kept by one animator's copy
        // must not leak into it or into another animator.
        Assert.NotSame(layer.states[0].behaviours[0], b1);
    }

    [Fact]
    public void Play_JumpsToAStateAtANormalisedTime()
    {
        using var rt = new Runtime(new HeadlessBackend(10));
        var c = Controller([], Layer("Base", State("A", null), State("Flip", Slide("flip", false, (0f, 0f), (2f, 4f)))));
        var (animator, bone) = Build(c);
        rt.RunFrame();
        animator.Play("Flip", 0, 0.5f);
        rt.RunFrame();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Flip"));
        // Half of the 2 s clip is 1 s, and the frame after the call adds 0.1 s. At 2 units a
        // second that gives 2.2, so the jump does not cost a frame.
        Assert.Equal(2.2f, bone.LocalPosition.X, 3);
    }

    [Fact]
    public void DisabledAnimator_IsNotEvaluated()
    {
        using var rt = new Runtime(new HeadlessBackend(10));
        var (animator, _) = Build(Controller([], Layer("Base", State("A", Hold("a", 0f, 10f)))));
        animator.Enabled = false;
        Frames(rt, 5);
        Assert.Equal(0f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime);
    }

    [Fact]
    public void ScaleKeys_PopAnObject_AndLeaveItsPositionAlone()
    {
        using var rt = new Runtime(new HeadlessBackend(10));
        var pop = new AnimationClip { Name = "pop" };
        pop.Curve("Bone").AddScaleKey(0f, System.Numerics.Vector3.One).AddScaleKey(0.2f, new(1.5f, 1.5f, 1f)).AddScaleKey(0.4f, System.Numerics.Vector3.One);
        var (animator, bone) = Build(Controller([], Layer("Base", State("Pop", pop))));
        // Moved after the rig is built. The clip has only scale keys, so the animator must not
        // write a position, and the check below can ask for exactly 3.
        bone.LocalPosition = new(3f, 0f, 0f);
        animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        Time.TimeScale = 0f; // pop-ups play while the game is paused
        Frames(rt, 1);
        // One frame is 0.1 s, halfway to the key at 0.2 s, so the scale is halfway from 1 to 1.5.
        Assert.Equal(1.25f, bone.LocalScale.X, 3);
        Frames(rt, 1);
        Assert.Equal(1.5f, bone.LocalScale.Y, 3);
        Assert.Equal(1f, bone.LocalScale.Z, 3);
        Assert.Equal(3f, bone.LocalPosition.X);
        // Seven frames in total reach 0.7 s, past the last key at 0.4 s, so the scale holds at 1.
        Frames(rt, 5);
        Assert.Equal(1f, bone.LocalScale.X, 3);
    }
}
