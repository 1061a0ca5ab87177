/*
 * Checks when animation events fire and how they reach a behaviour on the animator's object. Rig
 * plays one clip on either the base or a second layer and attaches a Listener, whose methods are
 * called by the name stored in the event. The tests then run frames of 0.1 s and compare what the
 * Listener wrote down.
 */
using Kavel.Engine.Animation;
using static Kavel.Engine.Tests.Animation.AnimRig;

namespace Kavel.Engine.Tests.Animation;

public class AnimationEventTests
{
    private sealed class Listener : Behaviour
    {
        public readonly List<string> Heard = new();

        public void Footstep() => Heard.Add("step");

        public void PlaySound(string name) => Heard.Add("sound " + name);

        /// <summary>
        /// Private, so the lean event also shows that a handler need not be public.
        /// </summary>
        private void SetLean(float amount) => Heard.Add($"lean {amount}");
    }

    private static (Animator, Listener) Rig(AnimationClip clip, bool secondLayer = false)
    {
        // With a second layer the base state has no clip, so whatever is heard can only come from
        // layer 1.
        var layers = new List<AnimatorControllerLayer> { Layer("Base", State("A", secondLayer ? null : clip)) };
        if (secondLayer)
            layers.Add(Layer("Top", State("B", clip)));
        var (animator, _) = Build(Controller([], layers.ToArray()));
        return (animator, animator.SceneObject.AddComponent<Listener>());
    }

    [Fact]
    public void LoopingClip_FiresEachEventOncePerPass_WithItsArgument()
    {
        using var rt = new Runtime(new HeadlessBackend(10));
        var clip = Hold("pedal", 0f, 1f, loop: true);
        clip.events.Add(new AnimationEvent { time = 0f, functionName = "Footstep" });
        clip.events.Add(new AnimationEvent { time = 0.55f, functionName = "PlaySound", stringParameter = "Creak" });
        // Added after the 0.55 s event although it is due earlier; the last assertion expects time
        // order, not the order of adding.
        clip.events.Add(new AnimationEvent { time = 0.25f, functionName = "SetLean", floatParameter = 0.5f });
        var (_, listener) = Rig(clip);
        Frames(rt, 25); // 2.4 s: passes starting at 0, 1 and 2
        Assert.Equal(3, listener.Heard.Count(h => h == "step"));
        // One fewer than the others, because the run ends before the third pass reaches 2.55 s.
        Assert.Equal(2, listener.Heard.Count(h => h == "sound Creak"));
        Assert.Equal(3, listener.Heard.Count(h => h == "lean 0.5"));
        Assert.Equal(["step", "lean 0.5", "sound Creak", "step"], listener.Heard.Take(4));
    }

    [Fact]
    public void OneShotClip_FiresOnce_AndNotAgainWhileItHoldsItsEnd()
    {
        using var rt = new Runtime(new HeadlessBackend(10));
        var clip = Hold("hop", 0f, 0.5f);
        // The event sits exactly on the clip's end, where a range check could miss it or repeat it
        // on every held frame.
        clip.events.Add(new AnimationEvent { time = 0.5f, functionName = "Footstep" });
        var (_, listener) = Rig(clip);
        Frames(rt, 20);
        Assert.Single(listener.Heard);
    }

    [Fact]
    public void LayerAtZeroWeight_FiresNoEvents()
    {
        using var rt = new Runtime(new HeadlessBackend(10));
        var clip = Hold("hop", 0f, 1f, loop: true);
        clip.events.Add(new AnimationEvent { time = 0.5f, functionName = "Footstep" });
        var (animator, listener) = Rig(clip, secondLayer: true);
        animator.SetLayerWeight(1, 0f);
        Frames(rt, 12);
        Assert.Empty(listener.Heard);
        animator.SetLayerWeight(1, 1f);
        // Ten frames cover one full loop, so the event time is crossed once wherever the clock
        // stands. A second entry would mean that the event passed at zero weight had been
        // delivered late.
        Frames(rt, 10);
        Assert.Single(listener.Heard);
    }
}
