namespace Kavel.Engine.Input;

/// <summary>What drives a named input axis.</summary>
public enum InputAxisType
{
    /// <summary>Keys or buttons, ramped by sensitivity and gravity.</summary>
    KeyOrMouseButton = 0,

    /// <summary>Pointer movement (axis 0: x, 1: y) or the wheel (axis 2), in pixels or notches times sensitivity.</summary>
    MouseMovement = 1,

    /// <summary>A pad axis ("Axis N"), with a dead zone.</summary>
    JoystickAxis = 2,
}
