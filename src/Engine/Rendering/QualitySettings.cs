namespace Kavel.Engine.Rendering;

/// <summary>The graphics quality level and what the renderer draws at it.</summary>
/// <remarks>
/// Levels run 0 (fastest) to <see cref="LevelCount"/> − 1. The renderer reads <see cref="Shadows"/>
/// and <see cref="AntiAliasingSamples"/> every frame, so a change shows at once. Reset to the top
/// level when a runtime starts.
/// </remarks>
public static class QualitySettings
{
    private static readonly string[] names = ["Low", "Medium", "High", "Ultra"];
    private static int level = names.Length - 1;

    static QualitySettings() => Runtime.Created += _ => level = names.Length - 1;

    /// <summary>Number of quality levels.</summary>
    public static int LevelCount => names.Length;

    /// <summary>Names of the levels, lowest first.</summary>
    public static IReadOnlyList<string> Names => names;

    /// <summary>The current level.</summary>
    public static int Level => level;

    /// <summary>Raised after the level changed.</summary>
    public static event Action? LevelChanged;

    /// <summary>Sets the level (clamped to the valid range); raises <see cref="LevelChanged"/> when it moved.</summary>
    public static void SetLevel(int value)
    {
        value = Math.Clamp(value, 0, names.Length - 1);
        if (value == level)
            return;
        level = value;
        LevelChanged?.Invoke();
    }

    /// <summary>Whether the sun throws shadows (from Medium up).</summary>
    public static bool Shadows => level >= 1;

    /// <summary>Multisample count for scene drawing: none at Low, 2 at Medium, 4 above.</summary>
    public static int AntiAliasingSamples => level switch
    {
        0 => 0,
        1 => 2,
        _ => 4,
    };
}
