namespace Kavel.Engine;

/// <summary>The window's drawable size and full-screen state.</summary>
/// <remarks>The window backend updates the size each frame; headless it stays at the size it was given (1280×720).</remarks>
public static class Screen
{
    private static (int Width, int Height, bool FullScreen)? pending;

    // Each runtime starts from the headless size; a window backend then reports its own.
    static Screen() => Runtime.Created += _ =>
    {
        pending = null;
        Set(1280, 720, false);
        DisplaySize = (1280, 720);
        RefreshRate = 60;
        RenderScale = 1f;
        TargetFrameRate = 0;
        VSyncCount = 1;
    };

    /// <summary>Drawable width in pixels.</summary>
    public static int Width { get; internal set; } = 1280;

    /// <summary>Drawable height in pixels.</summary>
    public static int Height { get; internal set; } = 720;

    /// <summary>The size of the monitor the window is on, in pixels (the window size headless).</summary>
    public static (int Width, int Height) DisplaySize { get; internal set; } = (1280, 720);

    /// <summary>Whether the window covers the screen. Setting it asks the backend to switch.</summary>
    public static bool FullScreen
    {
        get => fullScreen;
        set => pending = (Width, Height, value);
    }

    private static bool fullScreen;

    /// <summary>Fraction of the window size the 3D scene is drawn at (the UI stays sharp), clamped 0.25–1 by the setter.</summary>
    public static float RenderScale { get; set => field = float.IsNaN(value) ? 1f : Math.Clamp(value, 0.25f, 1f); } = 1f;

    /// <summary>Frames a second the window paces itself to; 0 runs unpaced. Headless ignores it.</summary>
    /// <remarks>A window stepping a fixed frame time (repeatable captures) runs unpaced as well.</remarks>
    public static int TargetFrameRate { get; set; }

    /// <summary>Vertical blanks a frame waits for: 0 swaps at once (pacing by <see cref="TargetFrameRate"/>), 1 syncs to the display.</summary>
    public static int VSyncCount { get; set; } = 1;

    /// <summary>Refresh rate of the display the window is on, in hertz (60 headless).</summary>
    public static int RefreshRate { get; internal set; } = 60;

    /// <summary>Asks the backend to resize the window (and switch full screen); applied at the next frame.</summary>
    public static void SetResolution(int width, int height, bool fullScreen)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"Resolution {width}×{height} must be positive.");
        pending = (width, height, fullScreen);
    }

    /// <summary>Takes the pending resize request, if any (for the backend).</summary>
    internal static bool TakeRequest(out (int Width, int Height, bool FullScreen) request)
    {
        request = pending ?? default;
        bool had = pending.HasValue;
        pending = null;
        return had;
    }

    /// <summary>Records what the window now is (for the backend).</summary>
    internal static void Set(int width, int height, bool isFullScreen)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        fullScreen = isFullScreen;
    }
}
