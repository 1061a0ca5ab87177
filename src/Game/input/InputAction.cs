namespace Kavel.Game.Input;

/// <summary>The abstract input actions; member names are also text placeholders ("[Pump]") and input-script names.</summary>
public enum InputAction
{
    Rotate = 0,
    Tricks = 1,
    Pump = 2,
    Pedal = 3,
    Brake = 4,
    Spin = 5,
    Reset = 6,
    mCancel = 7,
    mSubmit = 8,
    Pause = 9,
    Shuffle = 10,
    mNav = 11,
    None = 12,
}
