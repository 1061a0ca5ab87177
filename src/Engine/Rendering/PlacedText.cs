namespace Kavel.Engine.Rendering;

/// <summary>A piece of laid-out text: what to draw where, relative to the top left of the layout rectangle.</summary>
/// <param name="Start">First character in the plain text.</param>
/// <param name="Length">Number of characters.</param>
/// <param name="X">Left edge, pixels from the rectangle's left.</param>
/// <param name="Y">Top of the line, pixels down from the rectangle's top.</param>
/// <param name="Run">Index of the style run it belongs to.</param>
/// <param name="Size">Font size in pixels.</param>
public readonly record struct PlacedText(int Start, int Length, float X, float Y, int Run, float Size);
