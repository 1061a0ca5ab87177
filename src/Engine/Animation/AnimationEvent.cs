namespace Kavel.Engine.Animation;

/// <summary>A call a clip makes at a point of its time line: a method by name on the behaviours of the animator's object.</summary>
/// <remarks>
/// The method may take no argument, or one float, int, string or bool (given by the matching
/// parameter field). Every behaviour on the animator's object that has it is called.
/// </remarks>
public sealed class AnimationEvent
{
    /// <summary>Clip time in seconds.</summary>
    public float time;

    /// <summary>Name of the method called.</summary>
    public string functionName = "";

    /// <summary>Argument for a method that takes a float.</summary>
    public float floatParameter;

    /// <summary>Argument for a method that takes an int.</summary>
    public int intParameter;

    /// <summary>Argument for a method that takes a string.</summary>
    public string stringParameter = "";

    /// <summary>Argument for a method that takes a bool.</summary>
    public bool boolParameter;
}
