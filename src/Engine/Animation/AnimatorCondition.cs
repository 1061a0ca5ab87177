namespace Kavel.Engine.Animation;

/// <summary>One test a transition makes on a parameter; a transition fires when all of its conditions hold.</summary>
public sealed class AnimatorCondition
{
    /// <summary>The parameter tested.</summary>
    public string parameter = "";

    /// <summary>The test.</summary>
    public AnimatorConditionMode mode = AnimatorConditionMode.If;

    /// <summary>The value compared against, for Greater, Less, Equals and NotEqual.</summary>
    public float threshold;
}
