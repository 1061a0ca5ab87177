namespace Kavel.Engine.Input;

/// <summary>One entry of the host's named axes and virtual buttons ("Horizontal", "Submit", …).</summary>
/// <remarks>
/// Several entries may share a name (keys and a pad stick for "Horizontal"); the named axis
/// answers the entry whose value has the largest magnitude, and the virtual button is held
/// while any entry's positive key is. Key entries ramp towards their target at
/// <see cref="Sensitivity"/> units per second and fall back at <see cref="Gravity"/>, on
/// unscaled time, once per frame.
/// </remarks>
public sealed class InputAxis
{
    /// <summary>A key entry named <paramref name="name"/>.</summary>
    public InputAxis(string name, InputAxisType type = InputAxisType.KeyOrMouseButton)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Type = type;
    }

    /// <summary>The name game code asks for.</summary>
    public string Name { get; }

    /// <summary>What drives this entry.</summary>
    public InputAxisType Type { get; }

    /// <summary>Key that pushes towards −1.</summary>
    public KeyCode NegativeButton { get; init; }

    /// <summary>Key that pushes towards +1 (and holds the virtual button).</summary>
    public KeyCode PositiveButton { get; init; }

    /// <summary>Second key towards −1.</summary>
    public KeyCode AltNegativeButton { get; init; }

    /// <summary>Second key towards +1 (and holds the virtual button).</summary>
    public KeyCode AltPositiveButton { get; init; }

    /// <summary>Units per second the value falls back to 0 when no key is held.</summary>
    public float Gravity { get; init; } = 1000f;

    /// <summary>Units per second the value moves towards a held key's target; for pads and the mouse, a multiplier.</summary>
    public float Sensitivity { get; init; } = 1000f;

    /// <summary>Magnitudes below this read as 0; pad values beyond it are rescaled to start from 0.</summary>
    public float Dead { get; init; } = 0.001f;

    /// <summary>Pressing the opposite key jumps through 0 instead of ramping across.</summary>
    public bool Snap { get; init; }

    /// <summary>Negates the value.</summary>
    public bool Invert { get; init; }

    /// <summary>Pad axis number (1-based) or mouse axis (0 x, 1 y, 2 wheel).</summary>
    public int Axis { get; init; }

    internal float Value { get; set; }

    internal float RawValue { get; set; }
}
