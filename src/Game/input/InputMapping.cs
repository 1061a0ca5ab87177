using System.Numerics;
using Kavel.Engine.Input;
using Kavel.Engine.Rendering;
using Kavel.Engine.Scenes;

namespace Kavel.Game.Input;

/// <summary>The keyboard and gamepad control map: answers actions from the active <see cref="CustomMapping"/>.</summary>
/// <remarks>
/// The mapping state is static, so every instance answers alike. A pad mapping answers only while a
/// pad layout (<see cref="ControllerMap"/>) is selected; the menu buttons and navigation of a pad come
/// from that layout. Which mapping is active follows the device used last (<see cref="InputDevices"/>).
/// </remarks>
public sealed partial class InputMapping : IControlMap
{
    /// <summary>
    /// Activate compares DeviceID with this exactly, case included; a keyboard mapping under
    /// another id is treated as a controller's.
    /// </summary>
    public const string KEYBOARD_ID = "Keyboard";
    public const string resourcesPath = "InputMapping/Android";

    /// <summary>
    /// These three hold the last answer GetAxis worked out for their action on this instance. A
    /// gated call returns zero but leaves them as they were.
    /// </summary>
    public Vector2 trickAxis;
    public Vector2 rotateAxis;
    public Vector2 navAxis;

    public static CustomMapping? activeMapping { get; private set; }

    public static bool usingKeyboard { get; private set; }

    /// <summary>The default keyboard mapping, built fresh each time.</summary>
    public static CustomMapping DefaultKeyboard
    {
        get
        {
            var m = new CustomMapping { DeviceID = KEYBOARD_ID };
            // Rotate and trick keys get non-zero numbers because GetAxis reads them through
            // GetValue; the keys below pass zeros and are read here only as buttons.
            m.rotateForwards.SetKeyBinding((int)KeyCode.RightArrow, 10f, 4f);
            m.rotateBackwards.SetKeyBinding((int)KeyCode.LeftArrow, 10f, 4f);
            m.trickAxisUp.SetKeyBinding((int)KeyCode.W, 500f, 500f);
            m.trickAxisDown.SetKeyBinding((int)KeyCode.S, 500f, 500f);
            m.trickAxisLeft.SetKeyBinding((int)KeyCode.A, 500f, 500f);
            m.trickAxisRight.SetKeyBinding((int)KeyCode.D, 500f, 500f);
            m.pedal.SetKeyBinding((int)KeyCode.UpArrow, 0f, 0f);
            m.brake.SetKeyBinding((int)KeyCode.DownArrow, 0f, 0f);
            m.pump.SetKeyBinding((int)KeyCode.LeftShift, 0f, 0f);
            m.spin.SetKeyBinding((int)KeyCode.Space, 0f, 0f);
            m.manual.SetKeyBinding((int)KeyCode.X, 0f, 0f);
            m.reset.SetKeyBinding((int)KeyCode.R, 0f, 0f);
            m.pause.SetKeyBinding((int)KeyCode.Escape, 0f, 0f);
            return m;
        }
    }

    /// <summary>Makes <paramref name="mapping"/> the active one; a pad's mapping first selects its layout.</summary>
    public void SetCustomMapping(CustomMapping mapping) => Activate(mapping);

    /// <summary>Static form of <see cref="SetCustomMapping"/>.</summary>
    public static void Activate(CustomMapping? mapping)
    {
        usingKeyboard = mapping?.DeviceID == KEYBOARD_ID;
        if (mapping is not null && !usingKeyboard)
            FindControllerMap(mapping.DeviceID);
        activeMapping = mapping;
    }

    /// <summary>Forgets the active mapping and the loaded layouts (a new process or test).</summary>
    public static void ResetStatics()
    {
        activeMapping = null;
        usingKeyboard = false;
        controllerMap = null;
        controllers = null;
        InputDevices.Reset();
    }

    /// <summary>
    /// A keyboard mapping needs no controllerMap, but any other mapping stays silent until one is
    /// set.
    /// </summary>
    private static bool Gated => (!usingKeyboard && controllerMap is null) || activeMapping is null;

    public void UpdateInputs() => InputDevices.Poll();

    public bool GetButton(InputAction action)
    {
        InputDevices.Poll();
        if (Gated)
            return false;
        return action switch
        {
            InputAction.mSubmit => usingKeyboard ? HostInput.GetButton("Submit") : controllerMap!.buttonA.inputBinding.GetButton(),
            InputAction.mCancel => usingKeyboard ? HostInput.GetButton("Cancel") : controllerMap!.buttonB.inputBinding.GetButton(),
            _ => BindingFor(action)?.GetButton() == true,
        };
    }

    public bool GetButtonDown(InputAction action)
    {
        InputDevices.Poll();
        if (Gated)
            return false;
        return action switch
        {
            InputAction.mSubmit => usingKeyboard ? HostInput.GetButtonDown("Submit") : controllerMap!.buttonA.inputBinding.GetButtonDown(),
            InputAction.mCancel => usingKeyboard ? HostInput.GetButtonDown("Cancel") : controllerMap!.buttonB.inputBinding.GetButtonDown(),
            _ => BindingFor(action)?.GetButtonDown() == true,
        };
    }

    public bool GetButtonUp(InputAction action)
    {
        InputDevices.Poll();
        if (Gated)
            return false;
        return action switch
        {
            InputAction.mSubmit => usingKeyboard ? HostInput.GetButtonUp("Submit") : controllerMap!.buttonA.inputBinding.GetButtonUp(),
            InputAction.mCancel => usingKeyboard ? HostInput.GetButtonUp("Cancel") : controllerMap!.buttonB.inputBinding.GetButtonUp(),
            _ => BindingFor(action)?.GetButtonUp() == true,
        };
    }

    public Vector2 GetAxis(InputAction action)
    {
        InputDevices.Poll();
        if (Gated)
            return Vector2.Zero;
        var m = activeMapping!;
        switch (action)
        {
            case InputAction.Rotate:
                rotateAxis = new Vector2(m.rotateForwards.GetValue() - m.rotateBackwards.GetValue(), 0f);
                return rotateAxis;
            case InputAction.Tricks:
            {
                float x = m.trickAxisRight.GetValue() - m.trickAxisLeft.GetValue();
                float y = m.trickAxisUp.GetValue() - m.trickAxisDown.GetValue();
                trickAxis = new Vector2(x, y);
                return trickAxis;
            }
            case InputAction.mNav:
                if (usingKeyboard)
                {
                    navAxis = new Vector2(HostInput.GetAxis("Horizontal"), HostInput.GetAxis("Vertical"));
                }
                else
                {
                    var s = controllerMap!.lStick;
                    navAxis = new Vector2(s.stickRight.GetValue() - s.stickLeft.GetValue(), s.stickUp.GetValue() - s.stickDown.GetValue());
                }
                return navAxis;
            default:
                return Vector2.Zero;
        }
    }

    /// <summary>The icon of the pad control bound to <paramref name="action"/>; none for the keyboard.</summary>
    public Texture2D? GetInputIcon(InputAction action)
    {
        if (Gated || usingKeyboard)
            return null;
        return PadBinding(activeMapping!, action) is { } b ? controllerMap!.GetIcon(b) : null;
    }

    /// <summary>The name of what is bound to <paramref name="action"/>: key names for the keyboard, the layout's names for a pad.</summary>
    public string? GetInputName(InputAction action)
    {
        if (Gated)
            return null;
        if (usingKeyboard)
            return KeyboardName(activeMapping!, action);
        return PadBinding(activeMapping!, action) is { } b ? controllerMap!.GetName(b) : null;
    }

    /// <summary>
    /// The key names bound to <paramref name="action"/> in a keyboard mapping: "{back}, {forwards}" for
    /// Rotate, "{up}, {down}, {left}, {right}" for Tricks, the slot's key for the buttons; null for the others.
    /// </summary>
    public static string? KeyboardName(CustomMapping m, InputAction action) => action switch
    {
        InputAction.Rotate => $"{m.rotateBackwards.DisplayName()}, {m.rotateForwards.DisplayName()}",
        InputAction.Tricks => $"{m.trickAxisUp.DisplayName()}, {m.trickAxisDown.DisplayName()}, {m.trickAxisLeft.DisplayName()}, {m.trickAxisRight.DisplayName()}",
        _ => BindingIn(m, action)?.DisplayName(),
    };

    /// <summary>No effect.</summary>
    public void ForceFeedback(float strength)
    {
    }

    /// <summary>No effect.</summary>
    public void StopInput()
    {
    }

    private static InputBinding? BindingFor(InputAction action) => activeMapping is { } m ? BindingIn(m, action) : null;

    // One binding stands for the action on a pad, so a stick is named and pictured as a whole.
    private static InputBinding? PadBinding(CustomMapping m, InputAction action) => action switch
    {
        InputAction.Rotate => m.rotateForwards,
        InputAction.Tricks => m.trickAxisUp,
        _ => BindingIn(m, action),
    };

    private static InputBinding? BindingIn(CustomMapping m, InputAction action)
    {
        return action switch
        {
            InputAction.Pump => m.pump,
            InputAction.Pedal => m.pedal,
            InputAction.Brake => m.brake,
            InputAction.Spin => m.spin,
            InputAction.Reset => m.reset,
            InputAction.Pause => m.pause,
            InputAction.Shuffle => m.manual,
            _ => null,
        };
    }
}
