/*
 * Holds the per-animator form of a controller: layers own states, states own transitions, and
 * transitions own conditions. Cross-references are array indices with -1 for none, filled in by
 * Bind. The Def fields lead back to the controller's definitions, while playback progress lives
 * only in LayerRuntime.
 */
namespace Kavel.Engine.Animation;

public sealed partial class Animator
{
    private sealed class ConditionRuntime
    {
        public int Parameter = -1;
        public AnimatorConditionMode Mode;
        public float Threshold;
    }

    private sealed class TransitionRuntime
    {
        public required AnimatorStateTransition Def;
        /// <summary>
        /// Index into the States of the same layer; transitions do not cross layers.
        /// </summary>
        public int Destination;
        public ConditionRuntime[] Conditions = [];
    }

    private sealed class StateRuntime
    {
        public required AnimatorState Def;
        public required string Name;
        public required string FullName;
        public int ShortHash;
        public int FullHash;
        public float Length;
        public bool Loop;
        public StateMachineBehaviour[] Behaviours = [];
        public TransitionRuntime[] Transitions = [];
        public int[] CurveBinding = []; // per clip curve: binding index or -1
        public int[] FloatParam = []; // per float curve: parameter index or -1

        /// <summary>
        /// The time is divided without wrapping, so a looping state passes 1: time 5 with length 2
        /// gives 2.5.
        /// </summary>
        public AnimatorStateInfo Info(float time) =>
            new(Name, FullName, ShortHash, FullHash, time / Length, Length, Def.speed, Loop);
    }

    private sealed class LayerRuntime
    {
        public required string Name;
        public StateRuntime[] States = [];
        public TransitionRuntime[] AnyState = [];
        public readonly Dictionary<int, int> StateByHash = new();
        public float Weight;
        /// <summary>
        /// Stays -1 only for a layer without states, which ApplyPose skips.
        /// </summary>
        public int Current = -1;
        public float CurrentTime;
        public int Next = -1;
        public float NextTime;
        public float FadeElapsed;
        public float FadeDuration;
        public bool Entered; // the default state's enter has been sent
        public int PendingState = -1;
        public float PendingTime;
        public float PendingFade;
        public bool[] TouchesPosition = [];
        public bool[] TouchesRotation = [];
        public bool[] TouchesScale = [];
        public bool[] DrivesParam = [];
    }
}
