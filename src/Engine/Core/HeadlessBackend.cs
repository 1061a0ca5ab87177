namespace Kavel.Engine;

/// <summary>A backend with no window: a fixed frame time, nothing drawn, silence.</summary>
public sealed class HeadlessBackend : IBackend
{
    /// <summary>A backend that advances 1/<paramref name="framesPerSecond"/> seconds each frame.</summary>
    public HeadlessBackend(double framesPerSecond = 60)
    {
        if (!(framesPerSecond > 0) || double.IsInfinity(framesPerSecond))
            throw new ArgumentOutOfRangeException(nameof(framesPerSecond), framesPerSecond, "Frames per second must be positive.");
        FrameTime = 1.0 / framesPerSecond;
    }

    /// <summary>
    /// Whether headless runs skip work whose only effect is a picture (particle simulation; drawing is
    /// never done headless). True by default; a test turns it off to show a run is the same either way.
    /// </summary>
    public static bool SkipPictureWork { get; set; } = true;

    /// <summary>True while the current runtime is headless and skips picture-only work.</summary>
    public static bool PictureWorkSkipped => SkipPictureWork && Runtime.Current?.Backend is HeadlessBackend;

    /// <summary>Seconds each frame advances.</summary>
    public double FrameTime { get; }

    public bool IsHeadless => true;

    public bool CloseRequested => false;

    /// <summary>Raised at the start of each frame, before behaviours run (scripted input feeds here).</summary>
    public event Action? FrameBegun;

    public void Start(Runtime runtime)
    {
    }

    public double BeginFrame()
    {
        FrameBegun?.Invoke();
        return FrameTime;
    }

    public void Present(Runtime runtime)
    {
    }

    public void Dispose()
    {
    }
}
