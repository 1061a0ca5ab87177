namespace Kavel.Engine.Animation;

/// <summary>One state of a layer: a clip played at a speed, its transitions and its behaviours.</summary>
public sealed class AnimatorState
{
    /// <summary>The state's name, unique within its layer.</summary>
    public string name = "";

    /// <summary>The clip played, or null for a state that holds the layer's rest pose.</summary>
    public AnimationClip? clip;

    /// <summary>Playback speed factor.</summary>
    public float speed = 1f;

    /// <summary>Whether the state loops; null takes the clip's own <see cref="AnimationClip.loop"/>.</summary>
    public bool? loop;

    /// <summary>Transitions out of this state, tested in order.</summary>
    public List<AnimatorStateTransition> transitions = new();

    /// <summary>
    /// Behaviours told when the state is entered, updated and left. Each animator gets its own
    /// copies, so their fields may hold per-animator state.
    /// </summary>
    public List<StateMachineBehaviour> behaviours = new();

    /// <summary>Whether the state loops, after the clip's default.</summary>
    public bool Loops => loop ?? clip?.loop ?? false;

    /// <summary>Length of one pass in seconds (the clip's length; 1 s without a clip).</summary>
    public float Length => clip is { } c && c.Length > 0f ? c.Length : 1f;
}
