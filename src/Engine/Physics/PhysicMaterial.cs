using Kavel.Engine.Scenes;

namespace Kavel.Engine.Physics;

/// <summary>Surface properties of a collider: friction and bounciness, and how they combine.</summary>
/// <remarks>A data asset so tyre and ground materials can be authored and shared; the game also reads its name (surface sounds).</remarks>
public sealed class PhysicMaterial : DataAsset
{
    private static readonly PhysicMaterial fallback = new() { Name = "Default" };

    /// <summary>Friction while sliding, 0 (ice) and up.</summary>
    public float dynamicFriction = 0.6f;

    /// <summary>Friction at rest, 0 and up. Contacts use the larger of the two.</summary>
    public float staticFriction = 0.6f;

    /// <summary>Bounciness: 0 no bounce, 1 fully elastic.</summary>
    public float bounciness;

    /// <summary>Rule for combining friction with the other collider's material.</summary>
    public PhysicMaterialCombine frictionCombine = PhysicMaterialCombine.Average;

    /// <summary>Rule for combining bounciness with the other collider's material.</summary>
    public PhysicMaterialCombine bounceCombine = PhysicMaterialCombine.Average;

    /// <summary>The material of colliders that have none.</summary>
    public static PhysicMaterial Default => fallback;

    internal float Friction => MathF.Max(0f, MathF.Max(dynamicFriction, staticFriction));

    /// <summary>Combines two values under the stronger of the two rules.</summary>
    public static float Combine(float a, PhysicMaterialCombine ruleA, float b, PhysicMaterialCombine ruleB)
    {
        var rule = (PhysicMaterialCombine)Math.Max((int)ruleA, (int)ruleB);
        return rule switch
        {
            PhysicMaterialCombine.Minimum => MathF.Min(a, b),
            PhysicMaterialCombine.Multiply => a * b,
            PhysicMaterialCombine.Maximum => MathF.Max(a, b),
            _ => (a + b) * 0.5f,
        };
    }
}
