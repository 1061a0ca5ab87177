namespace Kavel.Game.Input;

/// <summary>One button or analogue control of a pad layout: what it is called, how it looks, which host input it is.</summary>
public sealed class ControllerInputDef
{
    public string name = "";
    public ControllerIcon icon = new();
    public InputBinding inputBinding = new();
}
