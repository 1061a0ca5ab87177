namespace Kavel.Engine.Rendering;

/// <summary>The graphics quality level and what the renderer draws at it.</summary>
/// <remarks>
/// Six levels, 0 (fastest) to <see cref="LevelCount"/> − 1; each draws less than the one above:
/// <list type="table">
/// <listheader><term>level</term><description>multisampling, sun shadows (map, filter taps, reach), post effects, particles, draw distance, small-detail distance, coarse meshes below (screen radius)</description></listheader>
/// <item><term>0 Lowest</term><description>none; off; off (no float target, no composite; simple shading; the 3D scene at ¾ of the window size); ¼; ½ of the far plane; 40 m; 60 px</description></item>
/// <item><term>1 Low</term><description>none; off; half-size passes; ½; 0.7; 80 m; 40 px</description></item>
/// <item><term>2 Medium</term><description>none; 1024², 4 taps, 0.6 of the shadow distance; half-size passes; ¾; 0.85; 150 m; 24 px</description></item>
/// <item><term>3 High</term><description>2×; 1024², 8 taps, 0.8; full-size passes; all; all; all; 16 px</description></item>
/// <item><term>4 Very High</term><description>4×; 2048², 8 taps, all; full-size passes; all; all; all; 12 px</description></item>
/// <item><term>5 Ultra</term><description>4×; 2048², 12 taps, all; full-size passes; all; all; all; 8 px</description></item>
/// </list>
/// The renderer reads these every frame, so a change shows at once. Reset to the top level when a
/// runtime starts. Nothing here changes what the simulation computes.
/// </remarks>
public static class QualitySettings
{
    private static readonly string[] names = ["Lowest", "Low", "Medium", "High", "Very High", "Ultra"];
    private static readonly int[] samples = [0, 0, 0, 2, 4, 4];
    private static readonly int[] shadowMapSizes = [0, 0, 1024, 1024, 2048, 2048];
    private static readonly int[] shadowTaps = [0, 0, 4, 8, 8, 12];
    private static readonly float[] shadowReach = [0f, 0f, 0.6f, 0.8f, 1f, 1f];
    private static readonly float[] postScale = [0f, 0.5f, 0.5f, 1f, 1f, 1f];
    private static readonly float[] particles = [0.25f, 0.5f, 0.75f, 1f, 1f, 1f];
    private static readonly float[] drawDistance = [0.5f, 0.7f, 0.85f, 1f, 1f, 1f];
    private static readonly float[] sceneScale = [0.75f, 1f, 1f, 1f, 1f, 1f];
    private static readonly float[] coarsePixels = [60f, 40f, 24f, 16f, 12f, 8f];
    private static readonly float[] detailDistance = [40f, 80f, 150f, float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity];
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
    public static bool Shadows => shadowMapSizes[level] > 0;

    /// <summary>Multisample count for scene drawing (0 for none).</summary>
    public static int AntiAliasingSamples => samples[level];

    /// <summary>Width and height of the sun's shadow map in texels (0 without shadows).</summary>
    public static int ShadowMapSize => shadowMapSizes[level];

    /// <summary>Shadow-map samples a lit pixel filters over (0 without shadows).</summary>
    public static int ShadowFilterTaps => shadowTaps[level];

    /// <summary>Fraction of <see cref="RenderSettings.ShadowDistance"/> the shadow map covers.</summary>
    public static float ShadowDistanceFactor => shadowReach[level];

    /// <summary>Whether a camera's post effects run at all; without them the scene is drawn straight into the window.</summary>
    public static bool PostEffects => postScale[level] > 0;

    /// <summary>Size of the blurred post passes (bloom, depth of field) relative to their full size.</summary>
    public static float PostPassScale => postScale[level];

    /// <summary>Fraction of particles emitted (multiplies every system's rate; bursts round up).</summary>
    public static float ParticleFraction => particles[level];

    /// <summary>Fraction of a camera's far plane beyond which objects are not drawn (the projection and fog keep the far plane).</summary>
    public static float DrawDistanceFactor => drawDistance[level];

    /// <summary>Fraction of the window size the 3D scene is drawn at by this level (times <see cref="Screen.RenderScale"/>); the UI stays sharp.</summary>
    public static float SceneScale => sceneScale[level];

    /// <summary>Radius on screen in pixels below which a mesh's coarser stand-in (<see cref="Mesh.LowDetail"/>) is drawn.</summary>
    public static float CoarseMeshPixels => coarsePixels[level];

    /// <summary>Whether lit surfaces take only ambient and sun light (no highlights, rim or point lights), at the lowest level.</summary>
    public static bool SimpleShading => level == 0;

    /// <summary>Distance in metres beyond which small objects (under 1 m across) are not drawn.</summary>
    public static float DetailDistance => detailDistance[level];
}
