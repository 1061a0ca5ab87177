using Kavel.Engine;
using Kavel.Engine.Input;
using Kavel.Engine.Rendering;
using Kavel.Engine.Scenes;

namespace Kavel.Game.Input;

/// <summary>A pad model's layout: which host input each of its fifteen controls is, and its name and icon.</summary>
/// <remarks>
/// Loaded from "InputMapping/Android". A pad matches when its reported name contains
/// <see cref="DeviceID"/>. Analogue controls are axis bindings of "Axis 1" … "Axis 28", buttons key
/// bindings of <c>JoystickButton0</c> … <c>JoystickButton19</c> (numbering in docs/input.md).
/// </remarks>
public sealed class ControllerMap : DataAsset
{
    public string DeviceID = "";
    public ControllerInputDef buttonA = new();
    public ControllerInputDef buttonB = new();
    public ControllerInputDef buttonX = new();
    public ControllerInputDef buttonY = new();
    public ControllerInputDef buttonStart = new();
    public ControllerInputDef buttonBack = new();
    public ControllerStickDef dPad = new();
    public ControllerStickDef rStick = new();
    public ControllerInputDef rStickButton = new();
    public ControllerStickDef lStick = new();
    public ControllerInputDef lStickButton = new();
    public ControllerInputDef rBumper = new();
    public ControllerInputDef lBumper = new();
    public ControllerInputDef rTrigger = new();
    public ControllerInputDef lTrigger = new();

    /// <summary>
    /// True when <paramref name="b"/> is the control <paramref name="c"/>: the same axis (either half), or a
    /// key whose key-code name is the same.
    /// </summary>
    public static bool InputMatch(InputBinding b, InputBinding c)
    {
        if (b.isAxis)
            return c.isAxis && c.axisName == b.axisName;
        return !c.isAxis && KeyName(c._key) == KeyName(b._key);
    }

    /// <summary>True when <paramref name="b"/> is one of <paramref name="stick"/>'s four directions.</summary>
    public bool StickMatch(InputBinding b, ControllerStickDef stick) => stick.Matches(b);

    /// <summary>The name of the control <paramref name="b"/> is bound to; the key-code name when no control matches.</summary>
    public string GetName(InputBinding b) => Find(b) is var (name, _) ? name : KeyName(b._key);

    /// <summary>The icon of the control <paramref name="b"/> is bound to, or null (with a debug line) when none matches.</summary>
    public Texture2D? GetIcon(InputBinding b)
    {
        if (Find(b) is var (_, icon))
            return icon.Texture;
        Log.Debug("Controller Map :: Not match faound for " + (b.isAxis ? b.axisName : KeyName(b._key)));
        return null;
    }

    /// <summary>The key-code name of <paramref name="key"/>, or the number when the code has no name.</summary>
    public static string KeyName(int key) => ((KeyCode)key).ToString();

    // The controls in their test order: the first that matches names the binding.
    private (string Name, ControllerIcon Icon)? Find(InputBinding b)
    {
        if (InputMatch(b, buttonA.inputBinding)) return (buttonA.name, buttonA.icon);
        if (InputMatch(b, buttonB.inputBinding)) return (buttonB.name, buttonB.icon);
        if (InputMatch(b, buttonX.inputBinding)) return (buttonX.name, buttonX.icon);
        if (InputMatch(b, buttonY.inputBinding)) return (buttonY.name, buttonY.icon);
        if (InputMatch(b, buttonStart.inputBinding)) return (buttonStart.name, buttonStart.icon);
        if (InputMatch(b, buttonBack.inputBinding)) return (buttonBack.name, buttonBack.icon);
        if (StickMatch(b, dPad)) return (dPad.name, dPad.icon);
        if (StickMatch(b, rStick)) return (rStick.name, rStick.icon);
        if (InputMatch(b, rStickButton.inputBinding)) return (rStickButton.name, rStickButton.icon);
        if (StickMatch(b, lStick)) return (lStick.name, lStick.icon);
        if (InputMatch(b, lStickButton.inputBinding)) return (lStickButton.name, lStickButton.icon);
        if (InputMatch(b, rBumper.inputBinding)) return (rBumper.name, rBumper.icon);
        if (InputMatch(b, lBumper.inputBinding)) return (lBumper.name, lBumper.icon);
        if (InputMatch(b, rTrigger.inputBinding)) return (rTrigger.name, rTrigger.icon);
        if (InputMatch(b, lTrigger.inputBinding)) return (lTrigger.name, lTrigger.icon);
        return null;
    }
}
