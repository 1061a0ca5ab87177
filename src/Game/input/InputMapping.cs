using System.Numerics;
using Kavel.Engine.Input;
using Kavel.Engine.Rendering;
using Kavel.Engine.Scenes;

namespace Kavel.Game.Input;

/// <summary>The keyboard and gamepad control map: answers actions from the active <see cref="CustomMapping"/>.</summary>
/// <remarks>
/// The mapping state is static, so every instance answers alike. While the keyboard mapping is
/// active a connected pad answers too, through <see cref="GamepadDefaults"/>, until per-controller
/// layouts select a mapping of their own.
/// </remarks>
public sealed class InputMapping : IControlMap
{
    public const string KEYBOARD_ID = "Keyboard";
    public const string resourcesPath = "InputMapping/Android";

    public Vector2 trickAxis;
    public Vector2 rotateAxis;
    public Vector2 navAxis;

    public static CustomMapping? activeMapping { get; private set; }

    public static bool usingKeyboard { get; private set; }

    /// <summary>The gamepad layout matched to the connected controller, or null.</summary>
    public static DataAsset? controllerMap { get; set; }

    /// <summary>The default keyboard mapping, built fresh each time.</summary>
    public static CustomMapping DefaultKeyboard
    {
        get
        {
            var m = new CustomMapping { DeviceID = KEYBOARD_ID };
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

    /// <summary>Makes <paramref name="mapping"/> the active one.</summary>
    public void SetCustomMapping(CustomMapping mapping) => Activate(mapping);

    /// <summary>Static form of <see cref="SetCustomMapping"/>.</summary>
    public static void Activate(CustomMapping? mapping)
    {
        usingKeyboard = mapping?.DeviceID == KEYBOARD_ID;
        activeMapping = mapping;
    }

    /// <summary>Forgets the active mapping (a new process or test).</summary>
    public static void ResetStatics()
    {
        activeMapping = null;
        usingKeyboard = false;
        controllerMap = null;
    }

    private static bool Gated => (!usingKeyboard && controllerMap is null) || activeMapping is null;

    private static bool PadAlongside => usingKeyboard && GamepadDefaults.PadConnected;

    public void UpdateInputs()
    {
    }

    public bool GetButton(InputAction action)
    {
        if (Gated)
            return false;
        bool pad = PadAlongside && GamepadDefaults.GetButton(action);
        return action switch
        {
            InputAction.mSubmit => pad || (usingKeyboard && HostInput.GetButton("Submit")),
            InputAction.mCancel => pad || (usingKeyboard && HostInput.GetButton("Cancel")),
            _ => BindingFor(action)?.GetButton() == true || pad,
        };
    }

    public bool GetButtonDown(InputAction action)
    {
        if (Gated)
            return false;
        bool pad = PadAlongside && GamepadDefaults.GetButtonDown(action);
        return action switch
        {
            InputAction.mSubmit => pad || (usingKeyboard && HostInput.GetButtonDown("Submit")),
            InputAction.mCancel => pad || (usingKeyboard && HostInput.GetButtonDown("Cancel")),
            _ => BindingFor(action)?.GetButtonDown() == true || pad,
        };
    }

    public bool GetButtonUp(InputAction action)
    {
        if (Gated)
            return false;
        bool pad = PadAlongside && GamepadDefaults.GetButtonUp(action);
        return action switch
        {
            InputAction.mSubmit => pad || (usingKeyboard && HostInput.GetButtonUp("Submit")),
            InputAction.mCancel => pad || (usingKeyboard && HostInput.GetButtonUp("Cancel")),
            _ => BindingFor(action)?.GetButtonUp() == true || pad,
        };
    }

    public Vector2 GetAxis(InputAction action)
    {
        if (Gated)
            return Vector2.Zero;
        var m = activeMapping!;
        Vector2 pad = PadAlongside ? GamepadDefaults.GetAxis(action) : Vector2.Zero;
        switch (action)
        {
            case InputAction.Rotate:
                rotateAxis = Clamp(new Vector2(m.rotateForwards.GetValue() - m.rotateBackwards.GetValue(), 0f) + pad);
                return rotateAxis;
            case InputAction.Tricks:
            {
                float x = m.trickAxisRight.GetValue() - m.trickAxisLeft.GetValue();
                float y = m.trickAxisUp.GetValue() - m.trickAxisDown.GetValue();
                trickAxis = Clamp(new Vector2(x, y) + pad);
                return trickAxis;
            }
            case InputAction.mNav:
                navAxis = usingKeyboard
                    ? Clamp(new Vector2(HostInput.GetAxis("Horizontal"), HostInput.GetAxis("Vertical")) + pad)
                    : pad;
                return navAxis;
            default:
                return Vector2.Zero;
        }
    }

    public Texture2D? GetInputIcon(InputAction action) => null;

    public string? GetInputName(InputAction action)
    {
        if (Gated)
            return null;
        if (!usingKeyboard)
            return GamepadDefaults.NameFor(action);
        return action switch
        {
            InputAction.mSubmit => "Return",
            InputAction.mCancel => "Escape",
            _ => KeyboardName(activeMapping!, action),
        };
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

    private static Vector2 Clamp(Vector2 v) => Vector2.Clamp(v, -Vector2.One, Vector2.One);
}
