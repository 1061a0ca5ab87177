using System.Numerics;
using Kavel.Engine.Animation;

namespace Kavel.Engine.Tests.Animation;

/// <summary>Small controllers and clips built in code: an object "Rig" with a child "Bone" that clips slide along x.</summary>
internal static class AnimRig
{
    /// <summary>A clip that moves "Bone" along x through the given (time, x) keys.</summary>
    public static AnimationClip Slide(string name, bool loop, params (float T, float X)[] keys)
    {
        var clip = new AnimationClip { Name = name, loop = loop };
        var curve = clip.Curve("Bone");
        foreach (var (t, x) in keys)
            curve.AddPositionKey(t, new Vector3(x, 0f, 0f));
        return clip;
    }

    /// <summary>A clip that holds "Bone" at x for <paramref name="length"/> seconds.</summary>
    public static AnimationClip Hold(string name, float x, float length = 1f, bool loop = false) =>
        Slide(name, loop, (0f, x), (length, x));

    public static AnimatorState State(string name, AnimationClip? clip, params AnimatorStateTransition[] transitions)
    {
        var s = new AnimatorState { name = name, clip = clip };
        s.transitions.AddRange(transitions);
        return s;
    }

    public static AnimatorStateTransition To(string dest, float duration = 0f, params AnimatorCondition[] conditions)
    {
        var t = new AnimatorStateTransition { destinationState = dest, duration = duration };
        t.conditions.AddRange(conditions);
        return t;
    }

    public static AnimatorCondition When(string parameter, AnimatorConditionMode mode, float threshold = 0f) =>
        new() { parameter = parameter, mode = mode, threshold = threshold };

    public static AnimatorControllerParameter Param(string name, AnimatorControllerParameterType type) => new() { name = name, type = type };

    public static AnimatorController Controller(AnimatorControllerParameter[] parameters, params AnimatorControllerLayer[] layers)
    {
        var c = new AnimatorController { Name = "Test" };
        c.parameters.AddRange(parameters);
        c.layers.AddRange(layers);
        return c;
    }

    public static AnimatorControllerLayer Layer(string name, params AnimatorState[] states)
    {
        var l = new AnimatorControllerLayer { name = name };
        l.states.AddRange(states);
        return l;
    }

    /// <summary>A rig object with a "Bone" child and an animator playing <paramref name="controller"/>.</summary>
    public static (Animator Animator, Transform Bone) Build(AnimatorController controller)
    {
        var root = new SceneObject("Rig");
        var bone = new SceneObject("Bone");
        bone.Transform.SetParent(root.Transform, false);
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        return (animator, bone.Transform);
    }

    public static void Frames(Runtime rt, int n)
    {
        for (int i = 0; i < n; i++)
            rt.RunFrame();
    }
}
