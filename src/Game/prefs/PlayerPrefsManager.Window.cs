using Kavel.Engine;
using Kavel.Engine.Storage;

namespace Kavel.Game.Prefs;

public static partial class PlayerPrefsManager
{
    /// <summary>Store key of the desktop window's full-screen switch (int bool).</summary>
    public const string FULL_SCREEN = "FullScreen";

    /// <summary>Store keys of the desktop window's size in pixels (ints), kept while windowed.</summary>
    public const string WINDOW_WIDTH = "WindowWidth";
    public const string WINDOW_HEIGHT = "WindowHeight";

    /// <summary>Window sizes offered besides the display's own, largest first.</summary>
    private static readonly (int Width, int Height)[] CommonSizes =
    [
        (3840, 2160), (2560, 1440), (1920, 1200), (1920, 1080), (1680, 1050), (1600, 900), (1440, 900),
        (1366, 768), (1280, 800), (1280, 720), (1024, 768), (800, 600),
    ];

    public static bool fullScreenEnabled;

    /// <summary>Index into <see cref="GetAllowedResolutions"/> of the chosen window size; −1 for none chosen.</summary>
    public static int windowScreenRes;

    /// <summary>Pad rumble (no pad here rumbles yet).</summary>
    public static bool controllerVibration;

    /// <summary>The window size stored, or null when none was stored.</summary>
    public static (int Width, int Height)? windowSize;

    /// <summary>Whether the desktop window covers the screen; switches the window at once.</summary>
    public static bool FullScreenEnabled
    {
        get
        {
            EnsureLoaded();
            return fullScreenEnabled;
        }
        set
        {
            if (!SetBool(ref fullScreenEnabled, FULL_SCREEN, value))
                return;
            var size = windowSize ?? (Screen.Width, Screen.Height);
            Screen.SetResolution(size.Width, size.Height, value);
        }
    }

    /// <summary>The chosen entry of <see cref="GetAllowedResolutions"/>; resizes the window and remembers the size.</summary>
    public static int WindowScreenRes
    {
        get
        {
            EnsureLoaded();
            return windowScreenRes;
        }
        set
        {
            EnsureLoaded();
            var list = GetAllowedResolutions();
            if (value < 0 || value >= list.Count || value == windowScreenRes)
                return;
            windowScreenRes = value;
            RememberWindow(list[value].Width, list[value].Height);
            Screen.SetResolution(list[value].Width, list[value].Height, fullScreenEnabled);
        }
    }

    /// <summary>
    /// The window sizes the display offers at <see cref="refreshRate"/>: its own size and the common
    /// sizes that fit on it, largest first. The window library reports no list of display modes, so
    /// every entry runs at the display's current refresh rate.
    /// </summary>
    public static IReadOnlyList<(int Width, int Height, int RefreshRate)> GetAllowedResolutions()
    {
        EnsureLoaded();
        var (dw, dh) = Screen.DisplaySize;
        int hz = refreshRate > 0 ? refreshRate : Screen.RefreshRate;
        var list = new List<(int, int, int)> { (dw, dh, hz) };
        foreach (var (w, h) in CommonSizes)
            if (w <= dw && h <= dh && (w, h) != (dw, dh))
                list.Add((w, h, hz));
        return list;
    }

    /// <summary>The stored window choice, read without loading the other settings (the window opens before they load).</summary>
    public static (bool? FullScreen, int? Width, int? Height) StoredWindow()
    {
        bool? full = TryInt(FULL_SCREEN, out int f) ? f == 1 : null;
        if (TryInt(WINDOW_WIDTH, out int w) && TryInt(WINDOW_HEIGHT, out int h) && w >= 160 && h >= 160 && w <= 16384 && h <= 16384)
            return (full, w, h);
        return (full, null, null);
    }

    /// <summary>Stores the windowed size the player left the window at.</summary>
    public static void RememberWindow(int width, int height)
    {
        if (width < 160 || height < 160)
            return;
        windowSize = (width, height);
        SettingsStore.SetInt(WINDOW_WIDTH, width);
        SettingsStore.SetInt(WINDOW_HEIGHT, height);
    }

    /// <summary>Stores the window as the player left it (size only while windowed); the app calls it on exit.</summary>
    public static void RememberWindowState(int width, int height, bool fullScreen)
    {
        EnsureLoaded();
        if (fullScreen != fullScreenEnabled)
        {
            fullScreenEnabled = fullScreen;
            SettingsStore.SetInt(FULL_SCREEN, fullScreen ? 1 : 0);
        }
        if (!fullScreen)
            RememberWindow(width, height);
    }

    private static void LoadWindowPrefs()
    {
        var (full, w, h) = StoredWindow();
        // Never stored: the window as it opened (windowed unless asked for full screen).
        fullScreenEnabled = full ?? Screen.FullScreen;
        if (w is int width && h is int height)
        {
            windowSize = (width, height);
            var list = GetAllowedResolutions();
            windowScreenRes = -1;
            for (int i = 0; i < list.Count; i++)
                if (list[i].Width == width && list[i].Height == height)
                    windowScreenRes = i;
        }
    }

    private static void SetWindowDefaults()
    {
        fullScreenEnabled = true;
        windowScreenRes = -1;
        controllerVibration = true;
        windowSize = null;
    }
}
