/*
 * Checks when an animator leaves one state for another: on bool, trigger, float and int
 * conditions, at exit times and through any-state transitions, and how it answers unknown names
 * and layers. Each test starts a Runtime, builds a controller from the AnimRig helpers, hands it
 * to Build, then changes parameters and steps frames before asserting on the current state's name.
 * The backend is created with 10, and the exit-time tests count each frame as 0.1 s, so the frame
 * counts are really times. A parameter write can be read back at once, but a state change is
 * asserted only after a frame has run.
 */
using Kavel.Engine.Animation;
using static Kavel.Engine.Tests.Animation.AnimRig;
using Mode = Kavel.Engine.Animation.AnimatorConditionMode;
using PType = Kavel.Engine.Animation.AnimatorControllerParameterType;

namespace Kavel.Engine.Tests.Animation;

public class AnimatorTransitionTests
{
    [Fact]
    public void BoolCondition_SwitchesState_OnTheFrameAfterItIsSet_AndBackWhenCleared()
    {
        using var rt = new Runtime(new HeadlessBackend(10));
        // The clips hold different values, 0 in Ride and 1 in Pumping, so the bone's X shows which
        // state's pose was applied, independently of the reported state name.
        var c = Controller([Param("Pump", PType.Bool)], Layer("Base",
            State("Ride", Hold("ride", 0f), To("Pumping", 0f, When("Pump", Mode.If))),
            State("Pumping", Hold("pump", 1f), To("Ride", 0f, When("Pump", Mode.IfNot)))));
        var (animator, bone) = Build(c);
        Frames(rt, 3);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Ride"));

        animator.SetBool("Pump", true);
        rt.RunFrame();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Pumping"));
        // The same state answers to its bare name and to its path with the layer name in front.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Base.Pumping"));
        Assert.Equal(1f, bone.LocalPosition.X, 4);

        // The hash reaches the same parameter as the name does. Clearing it satisfies the IfNot
        // condition, so one frame brings back both the state and its pose.
        animator.SetBool(Animator.StringToHash("Pump"), false);
        rt.RunFrame();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Ride"));
        Assert.Equal(0f, bone.LocalPosition.X, 4);
    }

    [Fact]
    public void Trigger_IsConsumedByTheTransitionItFires_SoItActsOnce()
    {
        using var rt = new Runtime(new HeadlessBackend(10));
        // Both states leave on the same trigger: a trigger left set would bounce between them.
        var c = Controller([Param("Hop", PType.Trigger)], Layer("Base",
            State("A", null, To("B", 0f, When("Hop", Mode.If))),
            State("B", null, To("A", 0f, When("Hop", Mode.If)))));
        var (animator, _) = Build(c);
        rt.RunFrame();
        animator.SetTrigger("Hop");
        Assert.True(animator.GetBool("Hop"));
        // The even count matters: with the trigger left set, four frames would go B, A, B, A and
        // end in A. Ending in B shows that only the first frame moved.
        Frames(rt, 4);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("B"));
        Assert.False(animator.GetBool("Hop"));
    }

    [Fact]
    public void ResetTrigger_ClearsATriggerNoTransitionHasTaken()
    {
        using var rt = new Runtime(new HeadlessBackend(10));
        var c = Controller([Param("Hop", PType.Trigger)], Layer("Base",
            State("A", null, To("B", 0f, When("Hop", Mode.If))), State("B", null)));
        var (animator, _) = Build(c);
        // Both calls come before any frame, so no transition has had a chance to consume the
        // trigger in between.
        animator.SetTrigger("Hop");
        animator.ResetTrigger("Hop");
        Frames(rt, 3);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("A"));
    }

    [Theory]
    [InlineData(Mode.Greater, 0.5f, 0.4f, false)]
    [InlineData(Mode.Greater, 0.5f, 0.5f, false)] // strictly above
    [InlineData(Mode.Greater, 0.5f, 0.6f, true)]
    [InlineData(Mode.Less, 0.5f, 0.4f, true)]
    [InlineData(Mode.Less, 0.5f, 0.5f, false)] // strictly below
    public void FloatCondition_FiresOnlyPastItsThreshold(Mode mode, float threshold, float value, bool fires)
    {
        using var rt = new Runtime(new HeadlessBackend(10));
        var c = Controller([Param("Speed", PType.Float)], Layer("Base",
            State("Idle", null, To("Go", 0f, When("Speed", mode, threshold))), State("Go", null)));
        var (animator, _) = Build(c);
        // Start from a value that fails either test.
        animator.SetFloat("Speed", mode == Mode.Greater ? -1f : 2f);
        // This frame proves that the machine rests in Idle first: -1 is not above 0.5, and 2 is
        // not below it. A later switch can then come only from the tested value.
        rt.RunFrame();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        animator.SetFloat("Speed", value);
        rt.RunFrame();
        Assert.Equal(fires, animator.GetCurrentAnimatorStateInfo(0).IsName("Go"));
    }

    [Theory]
    [InlineData(Mode.Equals, 2, 2, true)]
    [InlineData(Mode.Equals, 2, 3, false)]
    [InlineData(Mode.NotEqual, 2, 3, true)]
    [InlineData(Mode.NotEqual, 2, 2, false)]
    public void IntCondition_ComparesWholeValues(Mode mode, int threshold, int value, bool fires)
    {
        using var rt = new Runtime(new HeadlessBackend(10));
        var c = Controller([Param("Gear", PType.Int)], Layer("Base",
            State("Idle", null, To("Go", 0f, When("Gear", mode, threshold))), State("Go", null)));
        var (animator, _) = Build(c);
        // Set before the first frame, because the parameter's initial value could itself satisfy a
        // NotEqual condition and leave Idle early.
        animator.SetInteger("Gear", value);
        rt.RunFrame();
        Assert.Equal(fires, animator.GetCurrentAnimatorStateInfo(0).IsName("Go"));
        Assert.Equal(value, animator.GetInteger("Gear"));
    }

    [Fact]
    public void ExitTime_HoldsTheTransitionUntilTheSourceReachesIt()
    {
        using var rt = new Runtime(new HeadlessBackend(10));
        // No condition is attached, so the exit time alone decides when this transition fires.
        var toB = To("B");
        toB.hasExitTime = true;
        // Exit time is a fraction of the state's length: 0.5 of the 2 s clip is 1.0 s, which is
        // the tenth frame.
        toB.exitTime = 0.5f;
        var c = Controller([], Layer("Base", State("A", Hold("a", 0f, length: 2f), toB), State("B", null)));
        var (animator, _) = Build(c);
        Frames(rt, 9); // 0.9 s of a 2 s state: normalised 0.45
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("A"));
        Assert.Equal(0.45f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
        Frames(rt, 1);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("B"));
    }

    [Fact]
    public void ExitTimeBelowOne_OnALoop_WaitsForTheMarkOfTheCurrentPassWhenConditionsComeLate()
    {
        using var rt = new Runtime(new HeadlessBackend(10));
        var toB = To("B", 0f, When("Go", Mode.If));
        toB.hasExitTime = true;
        toB.exitTime = 0.5f;
        // The loop is 1 s long, so normalised time equals elapsed seconds and keeps counting past
        // 1 on later passes.
        var c = Controller([Param("Go", PType.Bool)], Layer("Base", State("A", Hold("a", 0f, 1f, loop: true), toB), State("B", null)));
        var (animator, _) = Build(c);
        Frames(rt, 7); // 0.7: past this pass's mark
        animator.SetBool("Go", true);
        // The condition became true at 0.7, after the 0.5 mark of the first pass. A transition
        // that only asked for a time above 0.5 would fire at once; this one has to wait for 1.5.
        Frames(rt, 5); // up to 1.2: not yet at 1.5
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("A"));
        Frames(rt, 3); // 1.5 crossed
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("B"));
    }

    [Fact]
    public void AnyStateTransition_LeavesWhicheverStateIsPlaying_ButDoesNotRestartItsOwnTarget()
    {
        using var rt = new Runtime(new HeadlessBackend(10));
        var enterLog = new Recorder();
        var layer = Layer("Base", State("Ride", null, To("Air", 0f, When("Air", Mode.If))), State("Air", null), State("Crash", null));
        // Index 2 is Crash, the third state given to Layer, so the recorder logs that state's
        // callbacks only.
        layer.states[2].behaviours.Add(enterLog);
        layer.anyStateTransitions.Add(To("Crash", 0f, When("Crashed", Mode.If)));
        var c = Controller([Param("Air", PType.Bool), Param("Crashed", PType.Bool)], layer);
        var (animator, _) = Build(c);
        // Moving to Air first means that the any-state transition leaves a state which is not the
        // starting one and has no transition of its own.
        animator.SetBool("Air", true);
        Frames(rt, 2);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Air"));
        animator.SetBool("Crashed", true);
        // Crashed stays true for all five frames. If the transition could fire into its own
        // target, Crash would be entered again and the log would hold several "enter Crash"
        // entries.
        Frames(rt, 5);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Crash"));
        Assert.Single(enterLog.log, "enter Crash");
    }

    [Fact]
    public void UnknownParameter_IsIgnored_AndReadsAsZero()
    {
        using var rt = new Runtime(new HeadlessBackend(10));
        var (animator, _) = Build(Controller([Param("Pump", PType.Bool)], Layer("Base", State("A", null))));
        animator.SetBool("Pmup", true);
        // A float written to a bool parameter is dropped, not converted: a non-zero 3 turned into
        // a bool would make the GetBool check below fail.
        animator.SetFloat("Pump", 3f); // wrong kind
        Assert.False(animator.GetBool("Pmup"));
        Assert.False(animator.GetBool("Pump"));
        Assert.False(animator.HasParameter("Pmup"));
        Assert.True(animator.HasParameter("Pump"));
    }

    [Fact]
    public void AnimatorWithoutAController_OrAskedForAMissingLayer_AnswersQuietly()
    {
        using var rt = new Runtime(new HeadlessBackend(10));
        var animator = new SceneObject("Empty").AddComponent<Animator>();
        Frames(rt, 2);
        Assert.Equal(0, animator.layerCount);
        Assert.False(animator.GetBool("Anything"));
        Assert.Equal("", animator.GetCurrentAnimatorStateInfo(3).Name);
        Assert.False(animator.IsInTransition(-1));
        Assert.Equal(-1, animator.GetLayerIndex("Tricks"));
        // These last two calls have no assert after them; the test passes if neither throws.
        animator.SetLayerWeight(2, 1f);
        animator.Play("Nowhere");
    }

    [Fact]
    public void NaNLayerWeight_CountsAsZero_RatherThanPoisoningThePose()
    {
        using var rt = new Runtime(new HeadlessBackend(10));
        var (animator, bone) = Build(Controller([], Layer("Base", State("A", Hold("a", 1f))), Layer("Top", State("B", Hold("b", 3f)))));
        // Top would pull the bone towards 3. At weight zero the bone keeps Base's value of 1,
        // whereas a NaN carried into the blend would make X NaN and fail the comparison.
        animator.SetLayerWeight(1, float.NaN);
        rt.RunFrame();
        Assert.Equal(1f, bone.LocalPosition.X, 4);
    }
}
