namespace Kavel.Engine.Rendering;

/// <summary>Measures text for layout; the window backend answers from its font, tests from a fixed-width stand-in.</summary>
public interface IFontMetrics
{
    /// <summary>Advance width of <paramref name="text"/> at <paramref name="size"/> pixels.</summary>
    float Measure(ReadOnlySpan<char> text, float size, bool bold);

    /// <summary>Distance between baselines of lines at <paramref name="size"/> pixels.</summary>
    float LineHeight(float size);
}
