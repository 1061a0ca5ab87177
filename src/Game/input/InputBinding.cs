using Kavel.Engine;
using Kavel.Engine.Input;

namespace Kavel.Game.Input;

/// <summary>One bound control: a key with a press ramp, or a half of a named host input axis.</summary>
/// <remarks>
/// Evaluated in place: <see cref="axisValue"/> and <see cref="down"/> live in the binding, so the
/// ramp advances once per evaluation and the first button query that sees an axis cross 0.5 consumes it.
/// </remarks>
public sealed class InputBinding
{
    public bool isAxis;
    public bool readNegativeValue;
    public string axisName = "";

    /// <summary>Per second: how fast a released key's value falls to 0; 0 = at once.</summary>
    public float gravity;

    /// <summary>Per second: how fast a held key's value rises to 1; 0 = at once.</summary>
    public float sensitivity;

    public string bindingName;
    public int _key;

    /// <summary>Run-time: the axis counts as pressed.</summary>
    public bool down;

    /// <summary>Run-time: the last value produced.</summary>
    public float axisValue;

    public InputBinding(string bindingName) => this.bindingName = bindingName;

    public InputBinding()
        : this("")
    {
    }

    public int Key
    {
        get => _key;
        set => _key = value;
    }

    public void SetKeyBinding(int key, float gravity, float sensitivity)
    {
        _key = key;
        this.gravity = gravity;
        this.sensitivity = sensitivity;
        down = false;
    }

    public void SetBinding(InputBinding other)
    {
        isAxis = other.isAxis;
        readNegativeValue = other.readNegativeValue;
        axisName = other.axisName;
        _key = other._key;
    }

    public InputBinding Copy() => (InputBinding)MemberwiseClone();

    /// <summary>The binding's value now, 0…1; advances a key's ramp by the scaled frame time.</summary>
    public float GetValue()
    {
        if (isAxis)
        {
            float a = axisName.Length == 0 ? 0f : HostInput.GetAxis(axisName);
            axisValue = a;
            if (readNegativeValue)
                return a < 0f ? -a : 0f;
            return a > 0f ? a : 0f;
        }

        if (HostInput.GetKey((KeyCode)_key))
        {
            if (sensitivity == 0f)
                axisValue = 1f;
            else if (axisValue < 1f)
                axisValue = Math.Clamp(axisValue + Time.FrameDeltaTime * sensitivity, 0f, 1f);
        }
        else
        {
            if (gravity == 0f)
                axisValue = 0f;
            else if (axisValue > 0f)
                axisValue = Math.Clamp(axisValue - Time.FrameDeltaTime * gravity, 0f, 1f);
        }
        return axisValue;
    }

    public bool GetButton()
    {
        if (!isAxis)
            return HostInput.GetKey((KeyCode)_key);
        float v = GetValue();
        if (v > 0.5f && !down)
            down = true;
        else if (v < 0.5f && down)
            down = false;
        return down;
    }

    public bool GetButtonDown()
    {
        if (!isAxis)
            return HostInput.GetKeyDown((KeyCode)_key);
        float v = GetValue();
        if (v > 0.5f && !down)
        {
            down = true;
            return true;
        }
        if (v < 0.5f && down)
            down = false;
        return false;
    }

    public bool GetButtonUp()
    {
        if (!isAxis)
            return HostInput.GetKeyUp((KeyCode)_key);
        float v = GetValue();
        if (v < 0.5f && down)
        {
            down = false;
            return true;
        }
        if (v > 0.5f && !down)
            down = true;
        return false;
    }

    /// <summary>The name shown for the bound control: the key's name, or the axis name with its sign.</summary>
    public string DisplayName() => isAxis ? (readNegativeValue ? "-" : "+") + axisName : ((KeyCode)_key).ToString();
}
