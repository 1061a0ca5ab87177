using System.Numerics;
using Kavel.Engine.Rendering;

namespace Kavel.Game.Input;

/// <summary>A device's answers about the abstract input actions; exactly one is active at a time.</summary>
public interface IControlMap
{
    /// <summary>No effect in any control map.</summary>
    void UpdateInputs();

    /// <summary>The action's button is held now.</summary>
    bool GetButton(InputAction action);

    /// <summary>The action's button went down in this frame.</summary>
    bool GetButtonDown(InputAction action);

    Vector2 GetAxis(InputAction action);

    /// <summary>The image of the control bound to the action, or null.</summary>
    Texture2D? GetInputIcon(InputAction action);

    /// <summary>The name of the control bound to the action, or null.</summary>
    string? GetInputName(InputAction action);
}
