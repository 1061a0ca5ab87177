namespace Kavel.Game.Input;

/// <summary>A stick or direction pad of a pad layout: one name and icon, one binding per direction.</summary>
public sealed class ControllerStickDef
{
    public string name = "";
    public ControllerIcon icon = new();
    public InputBinding stickUp = new();
    public InputBinding stickDown = new();
    public InputBinding stickLeft = new();
    public InputBinding stickRight = new();

    /// <summary>True when <paramref name="binding"/> is one of the four directions (tested up, down, left, right).</summary>
    internal bool Matches(InputBinding binding) =>
        ControllerMap.InputMatch(binding, stickUp) || ControllerMap.InputMatch(binding, stickDown)
        || ControllerMap.InputMatch(binding, stickLeft) || ControllerMap.InputMatch(binding, stickRight);
}
