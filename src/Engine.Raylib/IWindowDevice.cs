namespace Kavel.Engine.Raylib;

/// <summary>A device the window backend drives: input polling, audio output.</summary>
/// <remarks>Called on the main thread; <see cref="Start"/> after the window opens, <see cref="Stop"/> before it closes.</remarks>
public interface IWindowDevice
{
    void Start();

    /// <summary>At the start of each frame, before behaviours run.</summary>
    void BeginFrame();

    /// <summary>After the frame has been drawn.</summary>
    void EndFrame();

    void Stop();
}
