namespace Kavel.Engine.Animation;

/// <summary>The kind of value an animator parameter holds.</summary>
public enum AnimatorControllerParameterType
{
    /// <summary>A number; float curves of clips may drive it.</summary>
    Float = 1,

    /// <summary>A whole number.</summary>
    Int = 3,

    /// <summary>On or off until set again.</summary>
    Bool = 4,

    /// <summary>On until a transition that tests it is taken (or it is reset).</summary>
    Trigger = 9,
}
