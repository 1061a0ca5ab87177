namespace Kavel.Engine.Ui;

/// <summary>A widget event without an argument (a button's click).</summary>
/// <remarks>Listeners run in the order added, after the authored calls; a listener may add or remove listeners while it runs.</remarks>
public sealed class UiEvent : UiEventBase
{
    private readonly List<Action> listeners = new();
    private Action[] snapshot = [];
    private bool dirty;

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener)
    {
        listeners.Add(listener);
        dirty = true;
    }

    public void RemoveListener(Action listener) => dirty |= listeners.Remove(listener);

    public void RemoveAllListeners()
    {
        listeners.Clear();
        dirty = true;
    }

    public void Invoke()
    {
        InvokePersistent(null, null);
        if (dirty)
        {
            snapshot = listeners.ToArray();
            dirty = false;
        }
        var current = snapshot;
        for (int i = 0; i < current.Length; i++)
            current[i]();
    }
}
