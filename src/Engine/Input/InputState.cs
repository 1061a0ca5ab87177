namespace Kavel.Engine.Input;

/// <summary>One frame's device snapshot plus the previous frame's keys, for down and up edges.</summary>
public sealed class InputState
{
    private const int KeyCount = 512;
    private readonly bool[] current = new bool[KeyCount];
    private readonly bool[] previous = new bool[KeyCount];

    /// <summary>Starts a new frame: this frame's keys become the previous ones.</summary>
    public void BeginFrame() => Array.Copy(current, previous, KeyCount);

    /// <summary>Sets whether a key is held in this frame.</summary>
    public void SetKey(KeyCode key, bool down)
    {
        int i = (int)key;
        if (i is > 0 and < KeyCount)
            current[i] = down;
    }

    /// <summary>Releases every key (focus lost, runtime reset).</summary>
    public void Clear()
    {
        Array.Clear(current);
        Array.Clear(previous);
    }

    internal bool IsDown(KeyCode key) => (uint)key < KeyCount && current[(int)key];

    internal bool WasDown(KeyCode key) => (uint)key < KeyCount && previous[(int)key];
}
