namespace Kavel.Engine.Physics;

/// <summary>How the friction or bounciness of two touching materials is combined.</summary>
/// <remarks>When the two materials ask for different rules, the later one in this list wins.</remarks>
public enum PhysicMaterialCombine
{
    Average = 0,
    Minimum = 1,
    Multiply = 2,
    Maximum = 3,
}
