namespace Kavel.Engine.Animation;

/// <summary>What a layer is playing: which state, how far into it and how long it is.</summary>
public readonly struct AnimatorStateInfo
{
    private readonly string name;
    private readonly string fullName;

    internal AnimatorStateInfo(string name, string fullName, int shortHash, int fullHash, float normalizedTime, float length, float speed, bool loop)
    {
        this.name = name;
        this.fullName = fullName;
        shortNameHash = shortHash;
        fullPathHash = fullHash;
        this.normalizedTime = normalizedTime;
        this.length = length;
        this.speed = speed;
        this.loop = loop;
    }

    /// <summary>
    /// Time in the state as a fraction of its length: the whole part counts completed passes (a
    /// looping state at 2.25 is a quarter into its third loop; a finished one-shot stays above 1).
    /// </summary>
    public float normalizedTime { get; }

    /// <summary>Length of one pass of the state, in seconds.</summary>
    public float length { get; }

    /// <summary>The state's speed factor.</summary>
    public float speed { get; }

    /// <summary>Whether the state loops.</summary>
    public bool loop { get; }

    /// <summary>Hash of the state's name.</summary>
    public int shortNameHash { get; }

    /// <summary>Hash of "Layer.State".</summary>
    public int fullPathHash { get; }

    /// <summary>Same as <see cref="fullPathHash"/>.</summary>
    public int nameHash => fullPathHash;

    /// <summary>The state's name ("" before the animator has played anything).</summary>
    public string Name => name ?? "";

    /// <summary>True when <paramref name="stateName"/> is the state's name or its "Layer.State" name.</summary>
    public bool IsName(string stateName) => stateName == name || stateName == fullName;
}
