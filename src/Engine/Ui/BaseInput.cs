using System.Numerics;
using Kavel.Engine.Input;

namespace Kavel.Engine.Ui;

/// <summary>The device questions an input module asks; override to feed a module from elsewhere.</summary>
public class BaseInput
{
    public virtual float GetAxisRaw(string axisName) => HostInput.HasAxis(axisName) ? HostInput.GetAxisRaw(axisName) : 0f;

    public virtual bool GetButtonDown(string buttonName) => HostInput.HasAxis(buttonName) && HostInput.GetButtonDown(buttonName);

    public virtual bool GetMouseButtonDown(int button) => HostInput.GetMouseButtonDown(button);

    public virtual bool GetMouseButtonUp(int button) => HostInput.GetMouseButtonUp(button);

    public virtual bool GetMouseButton(int button) => HostInput.GetMouseButton(button);

    /// <summary>Window pixels, y up.</summary>
    public virtual Vector2 mousePosition => new(HostInput.MousePosition.X, HostInput.MousePosition.Y);

    public virtual Vector2 mouseScrollDelta => HostInput.MouseScrollDelta;

    public virtual bool mousePresent => true;

    public virtual int touchCount => HostInput.TouchCount;

    public virtual Touch GetTouch(int index) => HostInput.GetTouch(index);

    /// <summary>Characters typed this frame ('\b' backspace, '\n' return).</summary>
    public virtual string compositionString => HostInput.InputString;
}
