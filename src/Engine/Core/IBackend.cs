namespace Kavel.Engine;

/// <summary>
/// What the runtime needs from a platform: a clock, device polling and a place to draw.
/// </summary>
/// <remarks>
/// The window backend draws, plays sound and reads devices; the headless backend advances a
/// fixed step per frame, draws nothing and outputs silence. Every test runs headless.
/// </remarks>
public interface IBackend : IDisposable
{
    /// <summary>True when nothing is drawn and time advances a fixed step per frame.</summary>
    bool IsHeadless { get; }

    /// <summary>Set once the user asked the window to close.</summary>
    bool CloseRequested { get; }

    /// <summary>Called once when the runtime starts, before the first frame.</summary>
    void Start(Runtime runtime);

    /// <summary>Polls devices and returns the unscaled length of the frame that begins, in seconds.</summary>
    double BeginFrame();

    /// <summary>Draws the frame (cameras, post effects, UI) and presents it.</summary>
    void Present(Runtime runtime);
}
