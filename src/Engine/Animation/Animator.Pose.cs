/*
 * Resolves a controller's states, clips and transitions to array indices, then turns the playing
 * states into transform values and float parameters. Bind does the name and path lookups once, so
 * evaluation works on indices alone. ApplyPose starts from the rest pose, samples each layer's
 * current and next state, blends the two by fade progress, lays the result over the layers below
 * by weight, and writes the transforms last. Bind must have run for the current controller first,
 * because it sizes the buffers that Sample and Blend work in.
 */
using System.Numerics;

namespace Kavel.Engine.Animation;

public sealed partial class Animator
{
    /// <summary>
    /// Slot b means the same transform here, in the rest, animates and pose arrays, and in each
    /// layer's Touches flags, so Bind rebuilds them together.
    /// </summary>
    private Transform[] boundTransforms = [];
    private Vector3[] restPosition = [];
    private Quaternion[] restRotation = [];
    private bool[] animatesPosition = [];
    private bool[] animatesRotation = [];
    private bool[] animatesScale = [];
    private Vector3[] restScale = [];
    /// <summary>
    /// The pose arrays accumulate the layers done so far, the layer arrays hold the current state's
    /// sample, and the fade arrays hold the sample of the state being faded in.
    /// </summary>
    private Vector3[] poseS = [], layerS = [], fadeS = [];
    private Vector3[] poseP = [], layerP = [], fadeP = [];
    private Quaternion[] poseR = [], layerR = [], fadeR = [];
    /// <summary>
    /// Indexed by parameter. No accumulating buffer goes with these two, because paramValues itself
    /// plays that part.
    /// </summary>
    private float[] layerF = [], fadeF = [];

    /// <summary>
    /// The order of steps matters: parameters come before states and conditions, which look up
    /// their indices; a layer's states come before its transitions; and the buffers are sized only
    /// once every clip path has added its transform.
    /// </summary>
    private void Bind()
    {
        // Set before the null return, so an animator without a controller counts as bound and
        // EnsureBound does not rerun this on each call.
        bound = true;
        layers = [];
        paramTypes = [];
        paramNames = [];
        paramValues = [];
        paramByHash.Clear();
        boundTransforms = [];
        var c = controller;
        if (c is null)
            return;
        BindParameters(c);

        // Shared by all layers and clips, so a transform animated by several of them gets a single
        // slot and their results blend there.
        var paths = new Dictionary<string, int>(StringComparer.Ordinal);
        var transforms = new List<Transform>();
        var warned = new HashSet<string>(StringComparer.Ordinal);
        var built = new LayerRuntime[c.layers.Count];
        for (int li = 0; li < built.Length; li++)
        {
            var def = c.layers[li];
            var l = new LayerRuntime { Name = def.name, Weight = li == 0 ? 1f : Mathf.Clamp01(def.defaultWeight) };
            l.States = new StateRuntime[def.states.Count];
            for (int si = 0; si < l.States.Length; si++)
            {
                var sd = def.states[si];
                var s = new StateRuntime
                {
                    Def = sd,
                    Name = sd.name,
                    FullName = def.name + "." + sd.name,
                    ShortHash = StringToHash(sd.name),
                    FullHash = StringToHash(def.name + "." + sd.name),
                    Length = sd.Length,
                    Loop = sd.Loops,
                };
                s.Behaviours = sd.behaviours.Where(b => b is not null).Select(b => b.CopyForAnimator()).ToArray();
                if (sd.clip is { } clip)
                {
                    // Unresolved curves stay in as -1 instead of being filtered out, because
                    // Sample pairs entry i with clip.curves[i].
                    s.CurveBinding = clip.curves.Select(cv => BindPath(cv.path, clip.Name, paths, transforms, warned)).ToArray();
                    s.FloatParam = clip.floats.Select(f => FloatParameter(f.name)).ToArray();
                }
                l.States[si] = s;
                // Each state is filed under its short and its full name: "Run" in layer "Base" is
                // found by "Run" and by "Base.Run". On a duplicate the first state keeps the key.
                if (!l.StateByHash.TryAdd(s.ShortHash, si))
                    Log.Warning($"Animator :: controller '{c.Name}' layer '{def.name}' has state '{sd.name}' twice");
                l.StateByHash.TryAdd(s.FullHash, si);
            }
            built[li] = l;
            l.Current = l.States.Length == 0 ? -1 : 0;
            // The default may be given by short or full name. If it is not found, the layer stays
            // on its first state, or on -1 when it has none.
            if (def.defaultState.Length > 0)
            {
                if (l.StateByHash.TryGetValue(StringToHash(def.defaultState), out int d))
                    l.Current = d;
                else
                    Log.Warning($"Animator :: controller '{c.Name}' layer '{def.name}': no default state '{def.defaultState}'");
            }
        }
        layers = built;
        // A second pass, since a transition may lead to a state listed later, which StateByHash
        // would not yet contain in the first.
        for (int li = 0; li < built.Length; li++)
        {
            var l = built[li];
            l.AnyState = c.layers[li].anyStateTransitions.Select(t => BindTransition(t, l, c)).Where(t => t is not null).ToArray()!;
            foreach (var s in l.States)
                s.Transitions = s.Def.transitions.Select(t => BindTransition(t, l, c)).Where(t => t is not null).ToArray()!;
        }

        int n = transforms.Count;
        boundTransforms = transforms.ToArray();
        // The rest pose is whatever local values the transforms hold at the moment of binding.
        restPosition = boundTransforms.Select(t => t.LocalPosition).ToArray();
        restRotation = boundTransforms.Select(t => t.LocalRotation).ToArray();
        restScale = boundTransforms.Select(t => t.LocalScale).ToArray();
        animatesScale = new bool[n];
        poseS = new Vector3[n]; layerS = new Vector3[n]; fadeS = new Vector3[n];
        animatesPosition = new bool[n];
        animatesRotation = new bool[n];
        poseP = new Vector3[n]; layerP = new Vector3[n]; fadeP = new Vector3[n];
        poseR = new Quaternion[n]; layerR = new Quaternion[n]; fadeR = new Quaternion[n];
        layerF = new float[paramValues.Length];
        fadeF = new float[paramValues.Length];
        foreach (var l in built)
        {
            l.TouchesPosition = new bool[n];
            l.TouchesRotation = new bool[n];
            l.TouchesScale = new bool[n];
            l.DrivesParam = new bool[paramValues.Length];
            foreach (var s in l.States)
            {
                if (s.Def.clip is not { } clip)
                    continue;
                for (int i = 0; i < s.CurveBinding.Length; i++)
                {
                    int b = s.CurveBinding[i];
                    if (b < 0)
                        continue;
                    // The layer's flag decides whether that layer blends the channel; the
                    // animator-wide flag decides whether ApplyPose writes it to the transform.
                    if (clip.curves[i].HasPosition)
                        l.TouchesPosition[b] = animatesPosition[b] = true;
                    if (clip.curves[i].HasRotation)
                        l.TouchesRotation[b] = animatesRotation[b] = true;
                    if (clip.curves[i].HasScale)
                        l.TouchesScale[b] = animatesScale[b] = true;
                }
                foreach (int p in s.FloatParam)
                    if (p >= 0)
                        l.DrivesParam[p] = true;
            }
        }
    }

    /// <summary>
    /// Returns the slot for a clip path, adding the transform on first use, or -1 if nothing is
    /// found. An empty path means the animator's own transform. Failed paths are not cached, so
    /// warned keeps a path used by several clips to one message.
    /// </summary>
    private int BindPath(string path, string clipName, Dictionary<string, int> paths, List<Transform> transforms, HashSet<string> warned)
    {
        if (paths.TryGetValue(path, out int index))
            return index;
        var t = path.Length == 0 ? Transform : Transform.Find(path);
        if (t is null)
        {
            if (warned.Add(path))
                Log.Warning($"Animator :: {SceneObject.Name}: clip '{clipName}' animates '{path}', which is not below this object");
            return -1;
        }
        // Different paths can lead to the same transform, which must still get only one slot.
        index = transforms.IndexOf(t);
        if (index < 0)
        {
            index = transforms.Count;
            transforms.Add(t);
        }
        paths[path] = index;
        return index;
    }

    /// <summary>
    /// Gives -1 for a missing parameter and, without a warning, for one that is not a Float; Sample
    /// skips such curves.
    /// </summary>
    private int FloatParameter(string name)
    {
        int i = ParameterIndex(name);
        return i >= 0 && paramTypes[i] == AnimatorControllerParameterType.Float ? i : -1;
    }

    /// <summary>
    /// Yields null when the destination is missing, and Bind filters that out. A condition on a
    /// missing parameter is kept with index -1, so check the sign before indexing paramValues with
    /// it.
    /// </summary>
    private TransitionRuntime? BindTransition(AnimatorStateTransition t, LayerRuntime l, AnimatorController c)
    {
        if (!l.StateByHash.TryGetValue(StringToHash(t.destinationState), out int dest))
        {
            Log.Warning($"Animator :: controller '{c.Name}' layer '{l.Name}': transition to missing state '{t.destinationState}'");
            return null;
        }
        var conditions = new ConditionRuntime[t.conditions.Count];
        for (int i = 0; i < conditions.Length; i++)
        {
            var cd = t.conditions[i];
            int p = ParameterIndex(cd.parameter);
            if (p < 0)
                Log.Warning($"Animator :: controller '{c.Name}' layer '{l.Name}': condition on missing parameter '{cd.parameter}'");
            conditions[i] = new ConditionRuntime { Parameter = p, Mode = cd.mode, Threshold = cd.threshold };
        }
        return new TransitionRuntime { Def = t, Destination = dest, Conditions = conditions };
    }

    private void ApplyPose()
    {
        int n = boundTransforms.Length;
        // Restarting from rest each time lets a channel that no playing clip drives return to its
        // rest value.
        for (int b = 0; b < n; b++)
        {
            poseP[b] = restPosition[b];
            poseR[b] = restRotation[b];
            poseS[b] = restScale[b];
        }
        for (int li = 0; li < layers.Length; li++)
        {
            var l = layers[li];
            float w = li == 0 ? 1f : l.Weight;
            if (w <= 0f || l.Current < 0)
                continue;
            Sample(l.States[l.Current], l.CurrentTime, layerP, layerR, layerS, layerF);
            if (l.Next >= 0)
            {
                Sample(l.States[l.Next], l.NextTime, fadeP, fadeR, fadeS, fadeF);
                // Fade progress from 0 to 1: 0.1 s into a 0.4 s fade gives 0.25. A zero duration
                // counts as finished, which also avoids dividing by zero.
                float k = l.FadeDuration > 0f ? Mathf.Clamp01(l.FadeElapsed / l.FadeDuration) : 1f;
                Blend(layerP, layerR, layerS, layerF, fadeP, fadeR, fadeS, fadeF, k, l);
            }
            for (int b = 0; b < n; b++)
            {
                if (l.TouchesPosition[b])
                    poseP[b] = Vector3.Lerp(poseP[b], layerP[b], w);
                if (l.TouchesRotation[b])
                    poseR[b] = Quaternion.Slerp(poseR[b], layerR[b], w);
                if (l.TouchesScale[b])
                    poseS[b] = Vector3.Lerp(poseS[b], layerS[b], w);
            }
            // Written straight to the live parameters, so the next layer's Sample and GetFloat see
            // the result. With value 2, sample 6 and weight 0.5 the parameter becomes 4.
            for (int p = 0; p < paramValues.Length; p++)
                if (l.DrivesParam[p])
                    paramValues[p] += (layerF[p] - paramValues[p]) * w;
        }
        for (int b = 0; b < n; b++)
        {
            var t = boundTransforms[b];
            if (t.IsDestroyed)
                continue;
            // Channels that no clip in the controller animates are left alone, so other code can
            // move them.
            if (animatesPosition[b])
                t.LocalPosition = poseP[b];
            if (animatesRotation[b])
                t.LocalRotation = poseR[b];
            if (animatesScale[b])
                t.LocalScale = poseS[b];
        }
    }

    // The state's pose on the channels the layer animates. Channels its clip lacks (all of them for a
    // state without a clip) show the layers below, so an upper layer resting in an empty state hides
    // nothing; on the first layer that is the rest pose.
    private void Sample(StateRuntime s, float time, Vector3[] pos, Quaternion[] rot, Vector3[] scl, float[] floats)
    {
        Array.Copy(poseP, pos, pos.Length);
        Array.Copy(poseR, rot, rot.Length);
        Array.Copy(poseS, scl, scl.Length);
        for (int p = 0; p < floats.Length; p++)
            floats[p] = paramValues[p];
        if (s.Def.clip is not { } clip)
            return;
        // With a length of 2, time 5 samples at 1 when looping and holds at 2 otherwise.
        float t = s.Loop ? Mathf.Repeat(time, s.Length) : Mathf.Clamp(time, 0f, s.Length);
        var curves = clip.curves;
        for (int i = 0; i < s.CurveBinding.Length; i++)
        {
            int b = s.CurveBinding[i];
            if (b < 0)
                continue;
            var c = curves[i];
            if (c.HasPosition)
                pos[b] = c.SamplePosition(t);
            if (c.HasRotation)
                rot[b] = c.SampleRotation(t);
            if (c.HasScale)
                scl[b] = c.SampleScale(t);
        }
        var fl = clip.floats;
        for (int i = 0; i < s.FloatParam.Length; i++)
            if (s.FloatParam[i] >= 0 && fl[i].HasKeys)
                floats[s.FloatParam[i]] = fl[i].Sample(t);
    }

    /// <summary>
    /// Mixes the second sample into the first in place, so the layer buffers hold the result.
    /// </summary>
    private static void Blend(Vector3[] p, Quaternion[] r, Vector3[] s, float[] f, Vector3[] p2, Quaternion[] r2, Vector3[] s2, float[] f2, float k, LayerRuntime l)
    {
        for (int b = 0; b < p.Length; b++)
        {
            if (l.TouchesPosition[b])
                p[b] = Vector3.Lerp(p[b], p2[b], k);
            if (l.TouchesRotation[b])
                r[b] = Quaternion.Slerp(r[b], r2[b], k);
            if (l.TouchesScale[b])
                s[b] = Vector3.Lerp(s[b], s2[b], k);
        }
        // Needs no DrivesParam test: both samples start from paramValues, so a parameter neither
        // clip drives has no difference to add.
        for (int i = 0; i < f.Length; i++)
            f[i] += (f2[i] - f[i]) * k;
    }
}
