using System.Numerics;
using Kavel.Engine;
using Kavel.Engine.Input;
using Kavel.Engine.Rendering;

namespace Kavel.Game.Input;

/// <summary>Passes another control map's answers through and writes them as an input script.</summary>
/// <remarks>
/// What is written is what the game was told, at the frame it was told: button states as 1/0,
/// axes as x,y, a one-frame press as 1 then 0 at the next frame. Played back through
/// <see cref="ScriptedControlMap"/> at the same frame rate it gives the same ride.
/// </remarks>
public sealed class RecordingControlMap : IControlMap, IDisposable
{
    private readonly IControlMap inner;
    private readonly InputScriptWriter writer;
    private readonly bool[] pulsed = new bool[InputActions.Count];
    private readonly bool[] heldThisFrame = new bool[InputActions.Count];
    private double origin;
    private int frame = -1;

    public RecordingControlMap(IControlMap inner, InputScriptWriter writer)
    {
        this.inner = inner;
        this.writer = writer;
        origin = Time.UnscaledTime;
    }

    public IControlMap Inner => inner;

    /// <summary>Starts the recording clock from zero now.</summary>
    public void Restart()
    {
        origin = Time.UnscaledTime;
        frame = -1;
    }

    private double Now => Time.UnscaledTime - origin;

    public void UpdateInputs() => inner.UpdateInputs();

    public bool GetButton(InputAction action)
    {
        NewFrame();
        bool v = inner.GetButton(action);
        if ((uint)action < InputActions.Count)
        {
            heldThisFrame[(int)action] |= v;
            writer.Write(Now, InputActions.NameOf(action), v ? 1f : 0f);
        }
        return v;
    }

    public bool GetButtonDown(InputAction action)
    {
        NewFrame();
        bool v = inner.GetButtonDown(action);
        if (v && (uint)action < InputActions.Count)
        {
            pulsed[(int)action] = true;
            writer.Write(Now, InputActions.NameOf(action), 1f);
        }
        return v;
    }

    public Vector2 GetAxis(InputAction action)
    {
        NewFrame();
        var v = inner.GetAxis(action);
        if (InputActions.IsAxis(action))
            writer.Write(Now, InputActions.NameOf(action), v);
        return v;
    }

    public Texture2D? GetInputIcon(InputAction action) => inner.GetInputIcon(action);

    public string? GetInputName(InputAction action) => inner.GetInputName(action);

    // A press seen only as "went down" is let go at the next frame, unless it is being held.
    private void NewFrame()
    {
        if (frame == Time.FrameCount)
            return;
        frame = Time.FrameCount;
        for (int i = 0; i < pulsed.Length; i++)
        {
            if (pulsed[i] && !heldThisFrame[i])
                writer.Write(Now, InputActions.NameOf((InputAction)i), 0f);
            pulsed[i] = false;
            heldThisFrame[i] = false;
        }
    }

    public void Dispose() => writer.Dispose();
}
