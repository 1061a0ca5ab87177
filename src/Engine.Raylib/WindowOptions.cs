namespace Kavel.Engine.Raylib;

/// <summary>How the window opens.</summary>
public sealed class WindowOptions
{
    public string Title { get; set; } = "Kavel 2";
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public bool FullScreen { get; set; }
    public bool Resizable { get; set; } = true;

    /// <summary>Waits for the display's refresh; off for frame-time measurements.</summary>
    public bool VSync { get; set; } = true;

    /// <summary>Four-sample anti-aliasing of the window's own buffer.</summary>
    public bool Msaa { get; set; } = true;

    /// <summary>When set, every frame advances by this many seconds whatever the wall clock took, so a scripted ride looks the same on a slow machine.</summary>
    public double? FixedFrameTime { get; set; }

    /// <summary>Writes a PNG of the window here once <see cref="ScreenshotFrame"/> has been drawn.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>The frame (counted from 1) whose image <see cref="ScreenshotPath"/> receives.</summary>
    public long ScreenshotFrame { get; set; } = 1;
}
