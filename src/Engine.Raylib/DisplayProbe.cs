using System.Runtime.InteropServices;

namespace Kavel.Engine.Raylib;

/// <summary>Checks that a display with OpenGL can be had before raylib opens its window: its window set-up crashes the process when it fails.</summary>
/// <remarks>
/// raylib goes on after a failed start of its window library or a failed context creation and dies on a
/// segmentation fault, so what it needs is made sure of here first: the window library started on the X
/// display (tried once more after a moment, for a busy server that refuses a connection now and then),
/// and the display's GLX extension at version 1.3 or later. Where the library's start cannot be reached,
/// a connection of our own stands in for it.
/// </remarks>
internal static class DisplayProbe
{
    private delegate IntPtr XOpenDisplay(IntPtr name);
    private delegate int XCloseDisplay(IntPtr display);
    private delegate int GlxQueryExtension(IntPtr display, out int errorBase, out int eventBase);
    private delegate int GlxQueryVersion(IntPtr display, out int major, out int minor);

    /// <summary>How long to wait before the second try at a display that would not open.</summary>
    public static readonly TimeSpan RetryDelay = TimeSpan.FromMilliseconds(300);

    /// <summary>Throws <see cref="WindowUnavailableException"/> when no display with OpenGL can be had.</summary>
    public static void Check()
    {
        if (!OperatingSystem.IsLinux())
            return;
        bool wayland = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        string display = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        if (!wayland && display.Length == 0)
            throw new WindowUnavailableException("no display: DISPLAY is not set (run under xvfb-run for a virtual one)");
        // The window library unloads the GL libraries when its start fails, while the display may still hold
        // hooks into them. Held here, they stay mapped. Both stay loaded for the process.
        NativeLibrary.TryLoad("libGLX.so.0", out _);
        NativeLibrary.TryLoad("libGL.so.1", out var gl);
        if (WindowLibrary.Start())
        {
            var started = WindowLibrary.X11Display; // zero on Wayland
            if (started == IntPtr.Zero)
                return;
            try
            {
                CheckGlx(gl, started, display);
            }
            catch (WindowUnavailableException)
            {
                WindowLibrary.Stop();
                throw;
            }
            return;
        }
        if (wayland)
            return;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib))
            return; // cannot probe; let the window library report
        if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
            return;
        var openDisplay = Marshal.GetDelegateForFunctionPointer<XOpenDisplay>(open);
        var handle = openDisplay(IntPtr.Zero);
        if (handle == IntPtr.Zero)
        {
            Thread.Sleep(RetryDelay);
            handle = openDisplay(IntPtr.Zero);
        }
        if (handle == IntPtr.Zero)
            throw new WindowUnavailableException($"the display '{display}' cannot be opened (tried twice)");
        try
        {
            CheckGlx(gl, handle, display);
        }
        finally
        {
            Marshal.GetDelegateForFunctionPointer<XCloseDisplay>(close)(handle);
        }
    }

    private static void CheckGlx(IntPtr gl, IntPtr handle, string display)
    {
        if (gl == IntPtr.Zero)
            throw new WindowUnavailableException("OpenGL is not installed (libGL.so.1 cannot be loaded)");
        if (!NativeLibrary.TryGetExport(gl, "glXQueryExtension", out var query) || !NativeLibrary.TryGetExport(gl, "glXQueryVersion", out var version))
            return;
        if (Marshal.GetDelegateForFunctionPointer<GlxQueryExtension>(query)(handle, out _, out _) == 0)
            throw new WindowUnavailableException($"the display '{display}' has no OpenGL support (no GLX extension)");
        if (Marshal.GetDelegateForFunctionPointer<GlxQueryVersion>(version)(handle, out int major, out int minor) == 0
            || major < 1 || (major == 1 && minor < 3))
            throw new WindowUnavailableException($"the display '{display}' offers GLX {major}.{minor}; the game needs 1.3 or later");
    }
}
