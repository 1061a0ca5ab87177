namespace Kavel.Engine.Rendering;

/// <summary>A stretch of plain text with one style, as rich-text parsing yields it.</summary>
/// <param name="Start">First character in the plain text.</param>
/// <param name="Length">Number of characters.</param>
/// <param name="Bold">Drawn bold.</param>
/// <param name="Italic">Drawn slanted.</param>
/// <param name="HasColor">True when a colour tag set <paramref name="Color"/>; otherwise the label's colour applies.</param>
/// <param name="Color">The tag's colour.</param>
/// <param name="Size">Font size from a size tag, or 0 for the label's size.</param>
public readonly record struct TextStyleRun(int Start, int Length, bool Bold, bool Italic, bool HasColor, Color Color, float Size);
