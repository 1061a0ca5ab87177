namespace Kavel.Engine.Scenes;

/// <summary>A scene load or unload that completes over later frames; poll it once per frame or wait for <see cref="completed"/>.</summary>
/// <remarks>
/// A load reads its file at the end of the frame it was asked in (<see cref="progress"/> 0.9),
/// then activates at the end of a later frame once <see cref="allowSceneActivation"/> is true
/// (<see cref="progress"/> 1, <see cref="isDone"/>). A load that fails sets <see cref="error"/>,
/// logs it and still finishes, so nothing waits on it forever; the loaded scenes stay as they were.
/// Operations run in the order they were asked: one held at 0.9 holds back those asked after it.
/// </remarks>
public sealed class AsyncOperation
{
    private Action<AsyncOperation>? completedHandlers;

    internal AsyncOperation(string sceneName) => SceneName = sceneName;

    /// <summary>The scene being loaded or unloaded.</summary>
    public string SceneName { get; }

    /// <summary>0 when asked, 0.9 once read and waiting to activate, 1 when done.</summary>
    public float progress { get; internal set; }

    /// <summary>True once the operation has finished (or failed).</summary>
    public bool isDone { get; private set; }

    /// <summary>While false, a read scene waits at progress 0.9 instead of activating. True by default.</summary>
    public bool allowSceneActivation { get; set; } = true;

    /// <summary>Kept for callers that order loads; loads run in the order they were asked.</summary>
    public int priority { get; set; }

    /// <summary>Why the operation failed, or null.</summary>
    public string? error { get; private set; }

    /// <summary>The scene once loaded (null for an unload or a failed load).</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>Raised once when the operation finishes; a handler added after that runs at once.</summary>
    public event Action<AsyncOperation> completed
    {
        add
        {
            if (isDone)
                value(this);
            else
                completedHandlers += value;
        }
        remove => completedHandlers -= value;
    }

    internal void Finish(string? failure = null)
    {
        if (isDone)
            return;
        error = failure;
        progress = 1f;
        isDone = true;
        var handlers = completedHandlers;
        completedHandlers = null;
        handlers?.Invoke(this);
    }
}
