/*
 * Runs one raylib window through its life: Start opens it, readies the renderer and then the
 * devices, and Dispose takes everything down again. In between, each frame is a BeginFrame, which
 * applies pending screen requests and pacing and returns the time step, followed by a Present,
 * which draws scene then UI and swaps. Settings pass through the static Screen class, read for
 * requests and pacing and written with the real sizes. Two flags, started and devicesStarted,
 * record how far Start got, so that Dispose undoes no more than that.
 */
using System.Diagnostics;
using Kavel.Engine.Raylib.Rendering;
using Kavel.Engine.Raylib.Ui;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kavel.Engine.Raylib;

/// <summary>The desktop backend: a raylib window that draws the scene, with devices for input and sound.</summary>
/// <remarks>
/// Time is measured by the wall clock (each frame's length, capped at 0.25 s so a stall does not
/// flood the physics loop). Escape does not close the window: the game uses it. The window's
/// drawable size is published through <see cref="Screen"/> each frame.
/// </remarks>
public sealed class WindowBackend : IBackend
{
    private readonly WindowOptions options;
    private readonly IReadOnlyList<IWindowDevice> devices;
    private readonly RaylibRenderer renderer = new();
    private UiRenderer? ui;
    private readonly Stopwatch clock = new();
    /// <summary>
    /// Clock reading, in seconds, at the previous BeginFrame; Start resets it to 0 as the clock
    /// begins, so loading time is not counted in the first step.
    /// </summary>
    private double lastTime;
    private bool started;
    private bool devicesStarted;
    private bool screenshotTaken;
    /// <summary>
    /// Holds one path, so a second request before the next Present replaces the first.
    /// </summary>
    private string? requestedScreenshot;

    public WindowBackend(WindowOptions? options = null, IReadOnlyList<IWindowDevice>? devices = null)
    {
        this.options = options ?? new WindowOptions();
        this.devices = devices ?? [];
        if (this.options.Width <= 0 || this.options.Height <= 0)
            throw new ArgumentOutOfRangeException(nameof(options), $"Window size {this.options.Width}×{this.options.Height} must be positive.");
    }

    public bool IsHeadless => false;

    public bool CloseRequested { get; private set; }

    /// <summary>Raised with the file's path after a screenshot was written.</summary>
    public event Action<string>? ScreenshotWritten;

    /// <summary>Writes a PNG of the next presented frame to <paramref name="path"/>.</summary>
    public void RequestScreenshot(string path) => requestedScreenshot = path;

    public void Start(Runtime runtime)
    {
        DisplayProbe.Check();
        // Flags are collected before InitWindow because raylib reads them when it creates the
        // window.
        var flags = ConfigFlags.HighDpiWindow;
        if (options.Resizable)
            flags |= ConfigFlags.ResizableWindow;
        if (options.VSync)
            flags |= ConfigFlags.VSyncHint;
        if (options.Msaa)
            flags |= ConfigFlags.Msaa4xHint;
        RaylibTraceLog.Install();
        RL.SetConfigFlags(flags);
        RL.InitWindow(options.Width, options.Height, options.Title);
        if (!RL.IsWindowReady())
            throw new WindowUnavailableException("the window could not be opened (is there a display with OpenGL 3.3?)");
        // From here Dispose has a window to close; the failed open above leaves it false, which
        // makes Dispose do nothing.
        started = true;
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(320, 180);
        if (options.FullScreen)
            SetFullScreen(true);
        try
        {
            // Needs the open window's GL context, and comes before the UI renderer, which shares
            // its fonts.
            renderer.Init(options.Msaa ? 4 : 0);
        }
        catch (InvalidOperationException e)
        {
            // A driver that cannot compile our shaders cannot show the game: close and say why.
            Dispose();
            throw new WindowUnavailableException($"the renderer could not start: {e.Message}");
        }
        ui = new UiRenderer(renderer.Fonts);
        PublishScreen();
        for (int di = 0; di < devices.Count; di++)
            devices[di].Start();
        // Set once the whole loop has run, so the Dispose call in the catch above does not stop
        // devices that were never started.
        devicesStarted = true;
        clock.Start();
        lastTime = 0;
    }

    public double BeginFrame()
    {
        if (Screen.TakeRequest(out var request))
        {
            // SetFullScreen toggles, so it may be called only when the wanted state differs from
            // the current one.
            if (request.FullScreen != RL.IsWindowFullscreen())
                SetFullScreen(request.FullScreen);
            if (!request.FullScreen)
                RL.SetWindowSize(request.Width, request.Height);
        }
        ApplyPacing();
        // Published after the request is applied and before the devices begin their frame.
        PublishScreen();
        for (int di = 0; di < devices.Count; di++)
            devices[di].BeginFrame();
        double now = clock.Elapsed.TotalSeconds;
        double dt = now - lastTime;
        lastTime = now;
        // A stall of 2 s returns 0.25, and since lastTime has already moved on, the other 1.75 s
        // are dropped, not caught up later. A fixed frame time is returned as it is, without the
        // clamp.
        return options.FixedFrameTime ?? Math.Clamp(dt, 0, 0.25);
    }

    public void Present(Runtime runtime)
    {
        int w = RL.GetRenderWidth(), h = RL.GetRenderHeight();
        RL.BeginDrawing();
        renderer.Render(w, h);
        ui?.Draw(w, h);
        string? shot = requestedScreenshot;
        // An explicit request goes first: if it falls on ScreenshotFrame, screenshotTaken stays
        // false and the >= test lets the configured shot follow on a later frame.
        if (shot is null && !screenshotTaken && options.ScreenshotPath is not null && Time.FrameCount >= options.ScreenshotFrame)
        {
            shot = options.ScreenshotPath;
            screenshotTaken = true;
        }
        if (shot is not null)
        {
            requestedScreenshot = null;
            // Must come before EndDrawing, which swaps the buffers, so that the image read back is
            // the frame just drawn.
            WriteScreenshot(shot);
        }
        RL.EndDrawing();
        for (int di = 0; di < devices.Count; di++)
            devices[di].EndFrame();
        // Only ever set to true, so a close request stays visible until the caller acts on it.
        if (RL.WindowShouldClose())
            CloseRequested = true;
    }

    private void WriteScreenshot(string path)
    {
        string full = Path.GetFullPath(path);
        string? dir = Path.GetDirectoryName(full);
        if (dir is not null)
            Directory.CreateDirectory(dir);
        var image = RL.LoadImageFromScreen();
        try
        {
            if (!RL.ExportImage(image, full))
            {
                Log.Error($"WindowBackend :: could not write the screenshot '{full}'");
                return;
            }
        }
        finally
        {
            // Image memory is native, so it is released here on the failed export's early return
            // too; that path raises no event.
            RL.UnloadImage(image);
        }
        Log.Tell($"WindowBackend :: screenshot written to '{full}'");
        ScreenshotWritten?.Invoke(full);
    }

    private static void SetFullScreen(bool on)
    {
        if (on)
        {
            int monitor = RL.GetCurrentMonitor();
            // The window takes the monitor's size before the toggle, so full screen does not keep
            // the smaller windowed resolution.
            RL.SetWindowSize(RL.GetMonitorWidth(monitor), RL.GetMonitorHeight(monitor));
        }
        RL.ToggleFullscreen();
    }

    /// <summary>
    /// Neither pacing value can be computed as -1, so the first ApplyPacing applies both.
    /// </summary>
    private int appliedTargetFps = -1;
    private int appliedVSync = -1;

    // The game's frame pacing (Screen.TargetFrameRate, Screen.VSyncCount), applied when it changes.
    // A fixed frame time steps the same whatever the wall clock, so such a window never waits.
    private void ApplyPacing()
    {
        // Negative targets become 0, which raylib takes as no limit.
        int fps = options.FixedFrameTime is null ? Math.Max(0, Screen.TargetFrameRate) : 0;
        if (fps != appliedTargetFps)
        {
            RL.SetTargetFPS(fps);
            appliedTargetFps = fps;
        }
        // Needs both the window option and a positive VSyncCount; counts of 1 and 2 act alike.
        int vsync = options.FixedFrameTime is null && options.VSync && Screen.VSyncCount > 0 ? 1 : 0;
        if (vsync != appliedVSync)
        {
            if (vsync == 1)
                RL.SetWindowState(ConfigFlags.VSyncHint);
            else
                RL.ClearWindowState(ConfigFlags.VSyncHint);
            appliedVSync = vsync;
        }
    }

    private static void PublishScreen()
    {
        Screen.Set(RL.GetRenderWidth(), RL.GetRenderHeight(), RL.IsWindowFullscreen());
        int monitor = RL.GetCurrentMonitor();
        int mw = RL.GetMonitorWidth(monitor), mh = RL.GetMonitorHeight(monitor);
        // Falls back to the drawable size when the monitor reports no size; an unknown refresh
        // rate becomes 60 below.
        Screen.DisplaySize = mw > 0 && mh > 0 ? (mw, mh) : (Screen.Width, Screen.Height);
        int hz = RL.GetMonitorRefreshRate(monitor);
        Screen.RefreshRate = hz > 0 ? hz : 60;
    }

    public void Dispose()
    {
        if (!started)
            return;
        // Cleared first, so a second Dispose returns at once.
        started = false;
        if (devicesStarted)
            for (int di = 0; di < devices.Count; di++)
                devices[di].Stop();
        devicesStarted = false;
        ui?.Dispose();
        renderer.Dispose();
        // Comes last because the UI and renderer release GL resources, which need the window's
        // context.
        RL.CloseWindow();
    }
}
