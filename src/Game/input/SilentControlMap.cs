using System.Numerics;
using Kavel.Engine.Rendering;

namespace Kavel.Game.Input;

/// <summary>A control map that answers nothing: every button up, every axis zero.</summary>
public sealed class SilentControlMap : IControlMap
{
    public void UpdateInputs()
    {
    }

    public bool GetButton(InputAction action) => false;

    public bool GetButtonDown(InputAction action) => false;

    public Vector2 GetAxis(InputAction action) => Vector2.Zero;

    public Texture2D? GetInputIcon(InputAction action) => null;

    public string? GetInputName(InputAction action) => null;
}
