using System.Numerics;

namespace Kavel.Engine.Input;

/// <summary>One change in an input script: from <see cref="Time"/> on, <see cref="Action"/> holds <see cref="Value"/>.</summary>
/// <remarks>Buttons hold x = 1 (pressed) or 0; axes hold x and y. <see cref="Line"/> is the 1-based source line.</remarks>
public readonly record struct InputScriptEntry(double Time, string Action, Vector2 Value, int Line);
