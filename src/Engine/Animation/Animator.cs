namespace Kavel.Engine.Animation;

/// <summary>Plays an <see cref="AnimatorController"/> on the transforms below its object.</summary>
/// <remarks>
/// Evaluated once a frame after Update (scaled frame time, or unscaled with
/// <see cref="AnimatorUpdateMode.UnscaledTime"/>), so LateUpdate sees this frame's pose. Parameters
/// are set by name or by <see cref="StringToHash"/> id; an unknown name logs one warning and is
/// ignored. <see cref="Play(string, int, float)"/> and the cross-fades take effect at the next
/// evaluation.
/// </remarks>
public sealed partial class Animator : Behaviour
{
    private AnimatorController? controller;
    private bool bound;

    /// <summary>The state machine played; setting it rebinds the animator and restarts every layer.</summary>
    public AnimatorController? runtimeAnimatorController
    {
        get => controller;
        set
        {
            controller = value;
            bound = false;
            if (IsActiveAndEnabled)
                Bind();
        }
    }

    /// <summary>Which clock advances the animator.</summary>
    public AnimatorUpdateMode updateMode { get; set; } = AnimatorUpdateMode.Normal;

    /// <summary>Playback speed of every layer.</summary>
    public float speed { get; set; } = 1f;

    /// <summary>Number of layers of the controller (0 before one is set).</summary>
    public int layerCount
    {
        get
        {
            EnsureBound();
            return layers.Length;
        }
    }

    /// <summary>Number of parameters of the controller.</summary>
    public int parameterCount
    {
        get
        {
            EnsureBound();
            return paramTypes.Length;
        }
    }

    /// <summary>A stable id for a parameter, state or layer name (FNV-1a over its characters).</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name)
            {
                h = (h ^ (byte)c) * 16777619;
                h = (h ^ (byte)(c >> 8)) * 16777619;
            }
            return (int)h;
        }
    }

    /// <summary>Rebuilds bindings and parameters from the controller and puts every layer back in its default state.</summary>
    public void Rebind()
    {
        bound = false;
        Bind();
    }

    /// <summary>Advances the animator by <paramref name="deltaTime"/> seconds now and writes its pose (besides the frame loop's own evaluation).</summary>
    public void Update(float deltaTime)
    {
        EnsureBound();
        Evaluate(deltaTime);
    }

    /// <summary>The behaviours of type <typeparamref name="T"/> on every state of every layer (this animator's copies).</summary>
    public T[] GetBehaviours<T>() where T : StateMachineBehaviour
    {
        EnsureBound();
        var found = new List<T>();
        foreach (var layer in layers)
            foreach (var state in layer.States)
                foreach (var b in state.Behaviours)
                    if (b is T t)
                        found.Add(t);
        return found.ToArray();
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        EnsureBound();
        AnimationSystem.ForCurrent()?.Add(this);
    }

    /// <inheritdoc/>
    protected override void OnDisable() => AnimationSystem.ForCurrent()?.Remove(this);

    internal void EvaluateFrame()
    {
        float dt = updateMode == AnimatorUpdateMode.UnscaledTime ? Time.UnscaledDeltaTime : Time.FrameDeltaTime;
        EnsureBound();
        Evaluate(dt);
    }

    private void EnsureBound()
    {
        if (!bound)
            Bind();
    }

    private void Evaluate(float dt)
    {
        if (layers.Length == 0)
            return;
        float step = dt * speed;
        for (int i = 0; i < layers.Length; i++)
            AdvanceLayer(i, step);
        for (int i = 0; i < layers.Length; i++)
            NotifyPlaying(i, move: false);
        ApplyPose();
        for (int i = 0; i < layers.Length; i++)
            NotifyPlaying(i, move: true);
    }
}
