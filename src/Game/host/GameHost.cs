namespace Kavel.Game.Host;

/// <summary>The platform facts game code branches on, set by the app from its options.</summary>
public static class GameHost
{
    /// <summary>The running edition (desktop unless the app was told otherwise).</summary>
    public static Edition Edition { get; set; } = Edition.Desktop;

    /// <summary>True for the mobile edition (it stands for the phone builds).</summary>
    public static bool IsAndroid => Edition == Edition.Mobile;

    /// <summary>Never true here: the mobile edition stands for one phone platform.</summary>
    public static bool IsIos => false;

    public static bool IsWebEdition => Edition == Edition.Web;

    public static bool IsMobile => Edition == Edition.Mobile;

    /// <summary>Never true: there is no editor.</summary>
    public static bool IsEditor => false;

    /// <summary>True in a Debug build of the game.</summary>
#if DEBUG
    public static bool IsDebugBuild => true;
#else
    public static bool IsDebugBuild => false;
#endif

    /// <summary>The device's graphics tier, 1 (lowest) to 3; phones choose their first graphics settings by it.</summary>
    public static int GraphicsTier { get; set; } = 3;

    /// <summary>True on a device whose graphics interface is OpenGL ES 2 (it draws at most quality level 2).</summary>
    public static bool IsOpenGLES2 { get; set; }

    /// <summary>Path of the input script to ride with (<c>--input</c>), or null for the player's devices.</summary>
    public static string? InputScriptPath { get; set; }

    /// <summary>Path to record the player's actions to (<c>--record</c>), or null.</summary>
    public static string? RecordPath { get; set; }
}
