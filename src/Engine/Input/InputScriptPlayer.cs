using System.Numerics;

namespace Kavel.Engine.Input;

/// <summary>Plays an <see cref="InputScript"/> back: each action holds the value of its latest line at or before the clock.</summary>
public sealed class InputScriptPlayer
{
    // A recorded time is written rounded down, so a tiny tolerance keeps a change on the frame it was recorded in.
    private const double Tolerance = 1e-7;

    private readonly InputScript script;
    private readonly Dictionary<string, Vector2> values = new(StringComparer.Ordinal);
    private readonly List<string> tapped = new();
    private int next;

    public InputScriptPlayer(InputScript script) => this.script = script;

    /// <summary>The clock given to the last <see cref="Advance"/>.</summary>
    public double Time { get; private set; }

    /// <summary>True once every line has been applied.</summary>
    public bool Finished => next >= script.Entries.Count;

    /// <summary>Applies every line whose time is at or before <paramref name="seconds"/>; the clock never goes back.</summary>
    /// <remarks>A button pressed by a line applied here counts as pressed in this advance (<see cref="WentDown"/>), even when a later line let it go again.</remarks>
    public void Advance(double seconds)
    {
        if (seconds > Time)
            Time = seconds;
        tapped.Clear();
        var entries = script.Entries;
        while (next < entries.Count && entries[next].Time <= Time + Tolerance)
        {
            var e = entries[next++];
            if (e.Value.X > 0.5f && !IsPressed(e.Action) && !tapped.Contains(e.Action))
                tapped.Add(e.Action);
            values[e.Action] = e.Value;
        }
    }

    /// <summary>True when a line applied by the last <see cref="Advance"/> pressed <paramref name="action"/>, held now or not.</summary>
    public bool WentDown(string action) => tapped.Contains(action);

    /// <summary>The value <paramref name="action"/> holds now (zero before its first line).</summary>
    public Vector2 Get(string action) => values.TryGetValue(action, out var v) ? v : Vector2.Zero;

    /// <summary>True while a button action is held (x above one half).</summary>
    public bool IsPressed(string action) => Get(action).X > 0.5f;

    /// <summary>Starts again from the first line.</summary>
    public void Rewind()
    {
        values.Clear();
        tapped.Clear();
        next = 0;
        Time = 0;
    }
}
