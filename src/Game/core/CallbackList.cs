namespace Kavel.Game.Core;

/// <summary>A list of callbacks invoked in the order they were added.</summary>
/// <remarks>
/// A handler may add or remove handlers while the list is being invoked: the invocation runs over
/// the handlers present when it began. Invoking allocates nothing while the list is unchanged.
/// </remarks>
public sealed class CallbackList
{
    private readonly List<Action> handlers = new();
    private Action[] snapshot = [];
    private bool dirty;

    public int Count => handlers.Count;

    public void Add(Action handler)
    {
        handlers.Add(handler);
        dirty = true;
    }

    /// <summary>Removes the first occurrence of <paramref name="handler"/>; false if it was not there.</summary>
    public bool Remove(Action handler)
    {
        bool removed = handlers.Remove(handler);
        dirty |= removed;
        return removed;
    }

    public bool Contains(Action handler) => handlers.Contains(handler);

    public void Clear()
    {
        handlers.Clear();
        dirty = true;
    }

    public void Invoke()
    {
        if (dirty)
        {
            snapshot = handlers.ToArray();
            dirty = false;
        }
        var current = snapshot;
        for (int i = 0; i < current.Length; i++)
            current[i]();
    }
}
