/*
 * Runs the authored calls, then the listeners added from code, passing both the same value.
 * Changes to the list only set a flag; the next Invoke copies the list once.
 */
namespace Kavel.Engine.Ui;

/// <summary>A widget event with a value (a toggle's state, a slider's value).</summary>
public sealed class UiEvent<T> : UiEventBase
{
    private readonly List<Action<T>> listeners = new();
    private Action<T>[] snapshot = [];
    private bool dirty;

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener)
    {
        listeners.Add(listener);
        dirty = true;
    }

    public void RemoveListener(Action<T> listener) => dirty |= listeners.Remove(listener);

    public void RemoveAllListeners()
    {
        listeners.Clear();
        dirty = true;
    }

    public void Invoke(T value)
    {
        // The check avoids boxing a value type when nothing is authored.
        if (persistentCalls.Count > 0)
            InvokePersistent(value, typeof(T));
        if (dirty)
        {
            snapshot = listeners.ToArray();
            dirty = false;
        }
        // Listeners added or removed during the loop count from the next Invoke.
        var current = snapshot;
        for (int i = 0; i < current.Length; i++)
            current[i](value);
    }
}
