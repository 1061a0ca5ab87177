namespace Kavel.Engine.Input;

/// <summary>The axes and virtual buttons every runtime starts with.</summary>
internal static class DefaultAxes
{
    // Sticks rest within this of centre on worn pads.
    private const float StickDead = 0.19f;

    // Dead zone of the sticks' numbered axes, which riding reads: small enough to lean gently.
    internal const float PadStickDead = 0.15f;

    public static IEnumerable<InputAxis> Create()
    {
        yield return Keys("Horizontal", KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.A, KeyCode.D);
        yield return Keys("Vertical", KeyCode.DownArrow, KeyCode.UpArrow, KeyCode.S, KeyCode.W);
        yield return Stick("Horizontal", 1);
        yield return Stick("Vertical", 2);
        yield return Stick("Horizontal", 7);
        yield return Stick("Vertical", 8);

        yield return Button("Submit", KeyCode.Return, KeyCode.JoystickButton0);
        yield return Button("Submit", KeyCode.KeypadEnter, KeyCode.Space);
        yield return Button("Cancel", KeyCode.Escape, KeyCode.JoystickButton1);
        yield return Button("Fire1", KeyCode.LeftControl, KeyCode.Mouse0);
        yield return Button("Fire1", KeyCode.None, KeyCode.JoystickButton0);
        yield return Button("Fire2", KeyCode.LeftAlt, KeyCode.Mouse1);
        yield return Button("Fire2", KeyCode.None, KeyCode.JoystickButton1);
        yield return Button("Fire3", KeyCode.LeftCommand, KeyCode.Mouse2);
        yield return Button("Fire3", KeyCode.None, KeyCode.JoystickButton2);
        yield return Button("Jump", KeyCode.Space, KeyCode.JoystickButton3);

        yield return new InputAxis("Mouse X", InputAxisType.MouseMovement) { Axis = 0, Sensitivity = 0.1f, Dead = 0f };
        yield return new InputAxis("Mouse Y", InputAxisType.MouseMovement) { Axis = 1, Sensitivity = 0.1f, Dead = 0f };
        yield return new InputAxis("Mouse ScrollWheel", InputAxisType.MouseMovement) { Axis = 2, Sensitivity = 0.1f, Dead = 0f };

        // Every pad axis by number, as gamepad layouts and key binding name them (docs/input.md);
        // the two sticks (axes 1–4) rest off centre, the triggers and the direction pad do not.
        for (int n = 1; n <= InputState.PadAxisCount; n++)
            yield return new InputAxis("Axis " + n, InputAxisType.JoystickAxis) { Axis = n, Dead = n <= 4 ? PadStickDead : 0.05f, Sensitivity = 1f };
    }

    /// <summary>
    /// At 3 units per second a full press or release takes a third of a second; Snap drops an
    /// opposite value to 0 before ramping.
    /// </summary>
    private static InputAxis Keys(string name, KeyCode negative, KeyCode positive, KeyCode altNegative, KeyCode altPositive) =>
        new(name)
        {
            NegativeButton = negative,
            PositiveButton = positive,
            AltNegativeButton = altNegative,
            AltPositiveButton = altPositive,
            Gravity = 3f,
            Sensitivity = 3f,
            Snap = true,
        };

    /// <summary>
    /// Sensitivity must be set here, since the default of 1000 would clamp nearly any deflection
    /// past the dead zone to ±1. A raw 0.595 gives (0.595 − 0.19) / 0.81 = 0.5.
    /// </summary>
    private static InputAxis Stick(string name, int axis) =>
        new(name, InputAxisType.JoystickAxis) { Axis = axis, Dead = StickDead, Sensitivity = 1f };

    /// <summary>
    /// The default Sensitivity of 1000 lets GetAxis reach 1 within one 0.016 s frame.
    /// </summary>
    private static InputAxis Button(string name, KeyCode positive, KeyCode altPositive) =>
        new(name) { PositiveButton = positive, AltPositiveButton = altPositive };
}
