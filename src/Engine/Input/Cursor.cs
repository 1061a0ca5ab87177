namespace Kavel.Engine.Input;

/// <summary>The mouse cursor: whether the window shows it.</summary>
/// <remarks>The window's input device applies a change at the next frame; a new runtime shows it again.</remarks>
public static class Cursor
{
    static Cursor() => Runtime.Created += static _ => visible = true;

    /// <summary>True while the cursor is drawn over the window.</summary>
    public static bool visible { get; set; } = true;
}
