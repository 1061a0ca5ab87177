namespace Kavel.Game.Input;

/// <summary>The outline a pad control's icon is drawn in.</summary>
public enum ControllerIconShape
{
    /// <summary>A filled round face button, glyph cut out.</summary>
    Disc,

    /// <summary>A ring, glyph inside (the face buttons of pads marked with symbols).</summary>
    Ring,

    /// <summary>A wide rounded bar: bumpers, Start, Back.</summary>
    Pill,

    /// <summary>A tall rounded block, darker towards the top: triggers.</summary>
    Trigger,

    /// <summary>A ring with a dot: a stick or a stick press.</summary>
    Stick,

    /// <summary>A plus-shaped cross: the direction pad.</summary>
    DPad,
}
