namespace Kavel.Game.Input;

/// <summary>One complete set of the thirteen bindings for one device.</summary>
public sealed class CustomMapping
{
    public const int BindingCount = 13;

    /// <summary>"Keyboard", or the controller name the host reports.</summary>
    public string DeviceID = InputMapping.KEYBOARD_ID;

    public InputBinding rotateForwards = new("Rotate Forwards");
    public InputBinding rotateBackwards = new("Rotate Backwards");
    public InputBinding trickAxisUp = new("Trick Axis Up");
    public InputBinding trickAxisDown = new("Trick Axis Down");
    public InputBinding trickAxisLeft = new("Trick Axis Left");
    public InputBinding trickAxisRight = new("Trick Axis Right");
    public InputBinding pedal = new("Pedal");
    public InputBinding brake = new("Brake");
    public InputBinding pump = new("Pump");
    public InputBinding spin = new("Spin");

    /// <summary>Serves the Shuffle action.</summary>
    public InputBinding manual = new("Manual");
    public InputBinding reset = new("Reset");
    public InputBinding pause = new("Pause");

    /// <summary>The binding in slot <paramref name="index"/>; out of range gives an all-zero binding.</summary>
    public InputBinding GetInputData(int index) => index switch
    {
        0 => rotateForwards,
        1 => rotateBackwards,
        2 => trickAxisUp,
        3 => trickAxisDown,
        4 => trickAxisLeft,
        5 => trickAxisRight,
        6 => pedal,
        7 => brake,
        8 => pump,
        9 => spin,
        10 => manual,
        11 => reset,
        12 => pause,
        _ => new InputBinding(),
    };

    /// <summary>Replaces the binding in slot <paramref name="index"/>; out of range writes nothing.</summary>
    public void SetInputData(int index, InputBinding binding)
    {
        switch (index)
        {
            case 0: rotateForwards = binding; break;
            case 1: rotateBackwards = binding; break;
            case 2: trickAxisUp = binding; break;
            case 3: trickAxisDown = binding; break;
            case 4: trickAxisLeft = binding; break;
            case 5: trickAxisRight = binding; break;
            case 6: pedal = binding; break;
            case 7: brake = binding; break;
            case 8: pump = binding; break;
            case 9: spin = binding; break;
            case 10: manual = binding; break;
            case 11: reset = binding; break;
            case 12: pause = binding; break;
        }
    }
}
