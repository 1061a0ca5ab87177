namespace Kavel.Engine;

/// <summary>A behaviour of which at most one lives at a time, reachable through the static <see cref="Instance"/>.</summary>
/// <typeparam name="T">The deriving behaviour itself: <c>class GameManager : SingleInstanceBehaviour&lt;GameManager&gt;</c>.</typeparam>
/// <remarks>
/// <para>A base class rather than a helper call, so no subclass can forget the claim or run it in
/// the wrong order: the claim happens just before <see cref="Behaviour.Awake"/>, so a subclass's
/// Awake already sees itself as <see cref="Instance"/>.</para>
/// <para>When an instance already lives, the newcomer destroys its own scene object (with its
/// children) at the end of the frame and none of its hooks run: no Awake, OnEnable, Update or
/// OnDestroy. The slot is freed when the instance is destroyed and when the runtime is disposed.
/// With <see cref="KeepAcrossLoads"/> the instance's root object survives scene loads.</para>
/// </remarks>
public abstract class SingleInstanceBehaviour<T> : Behaviour where T : SingleInstanceBehaviour<T>
{
    static SingleInstanceBehaviour()
    {
        Runtime.Disposed += static () => Instance = null;
    }

    /// <summary>The living instance, or null when there is none.</summary>
    public static T? Instance { get; private set; }

    /// <summary>True to keep the instance's root object across scene loads.</summary>
    protected virtual bool KeepAcrossLoads => false;

    internal sealed override bool BeforeAwake()
    {
        if (Instance is { IsDestroyed: false } other && other != this)
        {
            Log.Debug($"{GetType().Name} :: another instance exists on '{other.Name}'; destroying '{Name}'");
            SceneObject.Destroy(SceneObject);
            return false;
        }
        Instance = (T)this;
        if (KeepAcrossLoads)
            SceneObject.DontDestroyOnLoad(SceneObject);
        return true;
    }

    internal override void OnDestroyed()
    {
        if (Instance == this)
            Instance = null;
        base.OnDestroyed();
    }
}
