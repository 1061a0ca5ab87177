namespace Kavel.Engine.Input;

/// <summary>What produced a touch.</summary>
public enum TouchType
{
    /// <summary>A finger on the screen.</summary>
    Direct = 0,

    /// <summary>A remote touch surface that does not map to screen positions.</summary>
    Indirect = 1,

    /// <summary>A stylus on the screen.</summary>
    Stylus = 2,
}
