namespace Kavel.Game.Input;

/// <summary>Facts about <see cref="InputAction"/> members: names, kinds.</summary>
public static class InputActions
{
    /// <summary>Members other than <see cref="InputAction.None"/>.</summary>
    public const int Count = 12;

    private static readonly string[] Names = Enum.GetNames<InputAction>();

    /// <summary>The member name, without allocating.</summary>
    public static string NameOf(InputAction action) => (uint)action < (uint)Names.Length ? Names[(int)action] : "None";

    /// <summary>Whether the action carries a 2-vector rather than a button state.</summary>
    public static bool IsAxis(InputAction action) => action is InputAction.Rotate or InputAction.Tricks or InputAction.mNav;

    /// <summary>Whether <paramref name="name"/> names an action an input script may use.</summary>
    public static bool IsKnown(string name) =>
        Enum.TryParse<InputAction>(name, ignoreCase: false, out var a) && a != InputAction.None && Enum.IsDefined(a) && NameOf(a) == name;
}
