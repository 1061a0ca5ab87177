namespace Kavel.Engine.Animation;

/// <summary>One named parameter of an <see cref="AnimatorController"/> and its starting value.</summary>
public sealed class AnimatorControllerParameter
{
    /// <summary>The parameter's name, as passed to SetBool, SetFloat and the like.</summary>
    public string name = "";

    /// <summary>The kind of value.</summary>
    public AnimatorControllerParameterType type = AnimatorControllerParameterType.Bool;

    /// <summary>Starting value of a float parameter.</summary>
    public float defaultFloat;

    /// <summary>Starting value of an int parameter.</summary>
    public int defaultInt;

    /// <summary>Starting value of a bool parameter.</summary>
    public bool defaultBool;

    /// <summary>The hashed name (<see cref="Animator.StringToHash"/>).</summary>
    public int nameHash => Animator.StringToHash(name);
}
