using System.Runtime.InteropServices;

namespace Kavel.Engine.Raylib;

/// <summary>Checks that a display can be opened before raylib tries: its window set-up crashes the process when there is none.</summary>
internal static class DisplayProbe
{
    private delegate IntPtr XOpenDisplay(IntPtr name);
    private delegate int XCloseDisplay(IntPtr display);

    /// <summary>Throws <see cref="WindowUnavailableException"/> when no display can be had.</summary>
    public static void Check()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            return;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            throw new WindowUnavailableException("no display: DISPLAY is not set (run under xvfb-run for a virtual one)");
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib))
            return; // cannot probe; let the window library report
        // The library stays loaded: the window library loads it next anyway, and unloading X11
        // under a process that is about to open a GL context is asking for trouble.
        if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
            return;
        var handle = Marshal.GetDelegateForFunctionPointer<XOpenDisplay>(open)(IntPtr.Zero);
        if (handle == IntPtr.Zero)
            throw new WindowUnavailableException($"the display '{display}' cannot be opened");
        Marshal.GetDelegateForFunctionPointer<XCloseDisplay>(close)(handle);
    }
}
