using Kavel.Engine.Scenes;

// Behaviours the template, instantiation and scene tests build from files.
namespace Kavel.Engine.Tests.Scenes;

public sealed class Linker : Behaviour
{
    public SceneObject? target;
    public Transform? anchor;
    public Linker? partner;
    public List<Component> list = new();
    public TestLevel? level;
    public SceneObject? prefab;
    public float speed;
    public TestStep step = new();
    public TestPoint anchorPoint;
    [SerializeField] private int hidden;

    public int Hidden => hidden;

    public void SetHidden(int value) => hidden = value;
}

/// <summary>Records its lifecycle calls and, at Awake, what it could see of its tree.</summary>
public sealed class WakeProbe : Behaviour
{
    public static readonly List<string> Log = new();

    public string label = "";
    public Linker? watch;
    public float SeenSpeed { get; private set; } = -1;

    protected override void Awake()
    {
        SeenSpeed = watch?.speed ?? -1;
        Log.Add(label + ":Awake");
    }

    protected override void OnEnable() => Log.Add(label + ":OnEnable");

    protected override void OnDisable() => Log.Add(label + ":OnDisable");

    protected override void OnDestroy() => Log.Add(label + ":OnDestroy");
}

/// <summary>Loads <see cref="target"/> from its Update, once.</summary>
public sealed class SceneSwitcher : Behaviour
{
    public string target = "";
    public LoadSceneMode mode;

    protected override void Update()
    {
        if (target.Length == 0)
            return;
        var name = target;
        target = "";
        SceneManager.LoadScene(name, mode);
        WakeProbe.Log.Add("switch asked");
    }
}

/// <summary>Cannot be made: its constructor fails.</summary>
public sealed class Fussy : Behaviour
{
    public Fussy() => throw new InvalidOperationException("refuses to exist");
}
