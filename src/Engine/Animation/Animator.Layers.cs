/*
 * Runs one state machine per animator layer. Play and the cross-fade methods only store a pending
 * request; AdvanceLayer takes it up at the next evaluation, moves the state times on, fires clip
 * events and then looks for a transition to take. A layer plays Current, and while a fade runs
 * also Next, which is -1 otherwise. Transition conditions read the parameter values that the
 * layers share. Public methods call EnsureBound before touching the layers, while the private
 * steps rely on that having been done.
 */
namespace Kavel.Engine.Animation;

public sealed partial class Animator
{
    private LayerRuntime[] layers = [];

    /// <summary>Index of the layer named <paramref name="layerName"/>, or -1.</summary>
    public int GetLayerIndex(string layerName)
    {
        EnsureBound();
        for (int i = 0; i < layers.Length; i++)
            if (layers[i].Name == layerName)
                return i;
        return -1;
    }

    /// <summary>The name of layer <paramref name="layerIndex"/>.</summary>
    public string GetLayerName(int layerIndex)
    {
        EnsureBound();
        // The cast to uint turns a negative index into a huge one, so a single comparison rejects
        // both ends of the range.
        return (uint)layerIndex < (uint)layers.Length ? layers[layerIndex].Name : "";
    }

    /// <summary>Weight of a layer, 0…1 (layer 0 is always 1; 0 for a layer that does not exist).</summary>
    public float GetLayerWeight(int layerIndex)
    {
        EnsureBound();
        if ((uint)layerIndex >= (uint)layers.Length)
            return 0f;
        return layerIndex == 0 ? 1f : layers[layerIndex].Weight;
    }

    /// <summary>Sets how strongly a layer overrides the layers below it (clamped to 0…1; layer 0 ignores it).</summary>
    public void SetLayerWeight(int layerIndex, float weight)
    {
        EnsureBound();
        if ((uint)layerIndex >= (uint)layers.Length)
        {
            Log.Warning($"Animator :: {SceneObject.Name}: no layer {layerIndex}");
            return;
        }
        layers[layerIndex].Weight = float.IsNaN(weight) ? 0f : Mathf.Clamp01(weight);
    }

    /// <summary>The state layer <paramref name="layerIndex"/> is playing (the source state during a cross-fade).</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        EnsureBound();
        if ((uint)layerIndex >= (uint)layers.Length)
            return default;
        var l = layers[layerIndex];
        return l.Current < 0 ? default : l.States[l.Current].Info(l.CurrentTime);
    }

    /// <summary>The state a cross-fade of layer <paramref name="layerIndex"/> is going to (default when none).</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex)
    {
        EnsureBound();
        if ((uint)layerIndex >= (uint)layers.Length)
            return default;
        var l = layers[layerIndex];
        return l.Next < 0 ? default : l.States[l.Next].Info(l.NextTime);
    }

    /// <summary>True while layer <paramref name="layerIndex"/> cross-fades between two states.</summary>
    public bool IsInTransition(int layerIndex)
    {
        EnsureBound();
        return (uint)layerIndex < (uint)layers.Length && layers[layerIndex].Next >= 0;
    }

    /// <summary>Switches to a state at once at the next evaluation (layer -1: the first layer that has it).</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f) => Request(StringToHash(stateName), stateName, layer, normalizedTime, 0f, false);

    /// <summary>Switches to a state by name hash (short or "Layer.State").</summary>
    public void Play(int stateNameHash, int layer = -1, float normalizedTime = 0f) => Request(stateNameHash, null, layer, normalizedTime, 0f, false);

    /// <summary>Cross-fades to a state over <paramref name="normalizedDuration"/> of the playing state's length.</summary>
    public void CrossFade(string stateName, float normalizedDuration, int layer = -1, float normalizedTimeOffset = 0f) =>
        Request(StringToHash(stateName), stateName, layer, normalizedTimeOffset, normalizedDuration, true);

    /// <summary>Cross-fades to a state over <paramref name="seconds"/> of animator time.</summary>
    public void CrossFadeInFixedTime(string stateName, float seconds, int layer = -1, float normalizedTimeOffset = 0f) =>
        Request(StringToHash(stateName), stateName, layer, normalizedTimeOffset, seconds, false);

    /// <summary>True when layer <paramref name="layerIndex"/> has a state with that name hash.</summary>
    public bool HasState(int layerIndex, int stateNameHash)
    {
        EnsureBound();
        return (uint)layerIndex < (uint)layers.Length && layers[layerIndex].StateByHash.ContainsKey(stateNameHash);
    }

    /// <summary>
    /// Stores the request on the first matching layer and returns; a second request before the next
    /// evaluation overwrites it. Any negative layer searches them all. When no state matches, a
    /// warning is logged and an earlier pending request stays.
    /// </summary>
    private void Request(int hash, string? name, int layer, float normalizedTime, float fade, bool fadeIsNormalized)
    {
        EnsureBound();
        for (int i = 0; i < layers.Length; i++)
        {
            if (layer >= 0 && i != layer)
                continue;
            var l = layers[i];
            if (!l.StateByHash.TryGetValue(hash, out int s))
                continue;
            l.PendingState = s;
            l.PendingTime = normalizedTime;
            // A normalized fade is turned into seconds here, with the state current at the time of
            // the call: 0.25 of a 2 s state gives 0.5 s. With no current state the length counts
            // as 1 s.
            float sourceLength = l.Current >= 0 ? l.States[l.Current].Length : 1f;
            l.PendingFade = fadeIsNormalized ? fade * sourceLength : fade;
            return;
        }
        Log.Warning($"Animator :: {SceneObject.Name}: no state '{name ?? hash.ToString()}'{(layer >= 0 ? $" on layer {layer}" : "")}");
    }

    private void AdvanceLayer(int li, float dt)
    {
        var l = layers[li];
        if (l.States.Length == 0)
            return;
        // The initial state gets its enter callback before any pending request is handled, so a
        // Play made before the first evaluation still yields enter, exit, enter.
        if (!l.Entered)
        {
            l.Entered = true;
            Enter(li, l.Current, l.CurrentTime);
        }
        if (l.PendingState >= 0)
        {
            int s = l.PendingState;
            // Cleared before the transition starts, so a Play called from one of its state
            // callbacks is kept for the next evaluation.
            l.PendingState = -1;
            StartTransition(li, s, l.PendingTime, l.PendingFade);
        }

        var current = l.States[l.Current];
        // A layer with weight 0 keeps its time and transitions running but fires no clip events;
        // layer 0 ignores its weight.
        bool heard = li == 0 || l.Weight > 0f;
        float from = l.CurrentTime;
        // The time is not wrapped on a loop: FireEvents and ExitTimeReached count passes from the
        // growing value.
        l.CurrentTime += dt * current.Def.speed;
        if (heard)
            FireEvents(current, from, l.CurrentTime);
        float before = from / current.Length;
        float after = l.CurrentTime / current.Length;
        // During a fade both states advance and fire events, and no transition is looked for. That
        // includes the step that ends the fade, so the next transition can start one evaluation
        // later at the earliest.
        if (l.Next >= 0)
        {
            float nextFrom = l.NextTime;
            l.NextTime += dt * l.States[l.Next].Def.speed;
            if (heard)
                FireEvents(l.States[l.Next], nextFrom, l.NextTime);
            l.FadeElapsed += dt;
            if (l.FadeElapsed >= l.FadeDuration)
                FinishTransition(li);
            return;
        }

        // Any-state transitions go first, so they win over the current state's own when both are
        // ready.
        var taken = Pick(l.AnyState, l, before, after, anyState: true) ?? Pick(current.Transitions, l, before, after, anyState: false);
        if (taken is null)
            return;
        ConsumeTriggers(taken);
        StartTransition(li, taken.Destination, taken.Def.offset, taken.Def.duration);
    }

    /// <summary>
    /// Returns the first transition in array order that may be taken, or null. Exit times are
    /// ignored for any-state transitions, so one without conditions is never picked.
    /// </summary>
    private TransitionRuntime? Pick(TransitionRuntime[] transitions, LayerRuntime l, float before, float after, bool anyState)
    {
        var current = l.States[l.Current];
        foreach (var t in transitions)
        {
            if (anyState && t.Destination == l.Current && !t.Def.canTransitionToSelf)
                continue;
            if (t.Conditions.Length == 0 && !(t.Def.hasExitTime && !anyState))
                continue;
            if (t.Def.hasExitTime && !anyState && !ExitTimeReached(t.Def.exitTime, before, after, current.Loop))
                continue;
            if (ConditionsHold(t))
                return t;
        }
        return null;
    }

    private static bool ExitTimeReached(float exit, float before, float after, bool loop)
    {
        // Here the test stays true once the mark is passed, so conditions that come to hold later
        // can still take the transition.
        if (!loop || exit >= 1f)
            return after >= exit;
        // Below 1 on a loop the mark comes round once per pass: fire when this step crossed it.
        float passAfter = MathF.Floor(after - exit);
        // With exit 0.75, a step from 1.7 to 1.8 gives passes 0 and 1, so the mark was crossed;
        // 1.8 to 1.9 gives 1 and 1, so it was not. The small offset counts a step that starts
        // exactly on the mark as crossing it, which lets an exit time of 0 fire from time 0.
        float passBefore = MathF.Floor(before - exit - 1e-6f);
        return passAfter >= 0f && passAfter > passBefore;
    }

    /// <summary>
    /// All conditions must hold; an empty list passes, which Pick allows only with an exit time.
    /// Parameters are stored as floats, so a bool or trigger counts as set when it is not 0.
    /// </summary>
    private bool ConditionsHold(TransitionRuntime t)
    {
        foreach (var c in t.Conditions)
        {
            // A negative index names no parameter, and the transition is then never taken.
            if (c.Parameter < 0)
                return false;
            float v = paramValues[c.Parameter];
            bool ok = c.Mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > c.Threshold,
                AnimatorConditionMode.Less => v < c.Threshold,
                AnimatorConditionMode.Equals => v == c.Threshold,
                AnimatorConditionMode.NotEqual => v != c.Threshold,
                _ => false,
            };
            if (!ok)
                return false;
        }
        return true;
    }

    /// <summary>
    /// Resets only the triggers of the transition taken; those of rejected ones stay set. The
    /// values are shared, so a trigger used by one layer is gone for layers advanced after it.
    /// </summary>
    private void ConsumeTriggers(TransitionRuntime t)
    {
        foreach (var c in t.Conditions)
            if (c.Parameter >= 0 && paramTypes[c.Parameter] == AnimatorControllerParameterType.Trigger)
                paramValues[c.Parameter] = 0f;
    }

    private void StartTransition(int li, int dest, float normalizedStart, float duration)
    {
        var l = layers[li];
        // A new fade while one runs: the one under way completes first, then fades onward from its target.
        if (l.Next >= 0)
            FinishTransition(li);
        float start = normalizedStart * l.States[dest].Length;
        if (duration <= 0f || dest == l.Current)
        {
            int old = l.Current;
            float oldTime = l.CurrentTime;
            // The fields change before the callbacks run, so a behaviour that queries the layer
            // sees the new state, while Exit still gets the old state and its time.
            l.Current = dest;
            l.CurrentTime = start;
            Exit(li, old, oldTime);
            Enter(li, dest, start);
            return;
        }
        l.Next = dest;
        l.NextTime = start;
        l.FadeElapsed = 0f;
        l.FadeDuration = duration;
        // In a fade the target is entered now, but the source exits only in FinishTransition, so
        // both are active in between.
        Enter(li, dest, start);
    }

    private void FinishTransition(int li)
    {
        var l = layers[li];
        int old = l.Current;
        float oldTime = l.CurrentTime;
        l.Current = l.Next;
        // The target keeps the time it reached during the fade, so its motion goes on without a
        // jump. It was entered when the fade began, so only the old state gets a callback.
        l.CurrentTime = l.NextTime;
        l.Next = -1;
        l.FadeElapsed = 0f;
        Exit(li, old, oldTime);
    }

    private void Enter(int li, int s, float time)
    {
        var state = layers[li].States[s];
        foreach (var b in state.Behaviours)
            b.OnStateEnter(this, state.Info(time), li);
    }

    private void Exit(int li, int s, float time)
    {
        var state = layers[li].States[s];
        foreach (var b in state.Behaviours)
            b.OnStateExit(this, state.Info(time), li);
    }

    /// <summary>
    /// Sends one callback round to the playing state and, during a fade, then to the target; move
    /// selects OnStateMove instead of OnStateUpdate.
    /// </summary>
    private void NotifyPlaying(int li, bool move)
    {
        var l = layers[li];
        if (l.Current < 0)
            return;
        Notify(li, l.Current, l.CurrentTime, move);
        if (l.Next >= 0)
            Notify(li, l.Next, l.NextTime, move);
    }

    private void Notify(int li, int s, float time, bool move)
    {
        var state = layers[li].States[s];
        var behaviours = state.Behaviours;
        for (int i = 0; i < behaviours.Length; i++)
        {
            if (move)
                behaviours[i].OnStateMove(this, state.Info(time), li);
            else
                behaviours[i].OnStateUpdate(this, state.Info(time), li);
        }
    }
}
