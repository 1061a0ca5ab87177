using System.Numerics;
using Kavel.Engine;
using Kavel.Engine.Input;
using Kavel.Engine.Rendering;

namespace Kavel.Game.Input;

/// <summary>Passes another control map's answers through and writes them as an input script.</summary>
/// <remarks>
/// What is written is what the game was told, stamped with the physics-step clock
/// (<see cref="Time.FixedUnscaledTime"/>) of the step it reached: button states as 1/0, axes as
/// x,y. A press let go before it was read as held (a tap shorter than a frame) is written as 1
/// and 0 at one time, which <see cref="ScriptedControlMap"/> plays back as one press. Played back
/// at any frame rate it gives the same ride.
/// </remarks>
public sealed class RecordingControlMap : IControlMap, IDisposable
{
    private readonly IControlMap inner;
    private readonly InputScriptWriter writer;
    private readonly int[] downWritten = new int[InputActions.Count];
    private double origin;

    public RecordingControlMap(IControlMap inner, InputScriptWriter writer)
    {
        this.inner = inner;
        this.writer = writer;
        origin = Time.FixedUnscaledTime;
        Array.Fill(downWritten, -1);
    }

    public IControlMap Inner => inner;

    private double heldAt = double.NaN;

    /// <summary>Starts the recording clock from zero now.</summary>
    public void Restart()
    {
        origin = Time.FixedUnscaledTime;
        heldAt = double.NaN;
    }

    /// <summary>Stops the clock at this step for a restart's load, as a script played back stops it; what changes meanwhile is stamped at that time.</summary>
    public void Hold()
    {
        if (double.IsNaN(heldAt))
            heldAt = Now;
    }

    /// <summary>Runs the clock on from where <see cref="Hold"/> stopped it, counting from now (the new level scene's start).</summary>
    public void Resume()
    {
        if (double.IsNaN(heldAt))
            return;
        origin = Time.FixedUnscaledTime - heldAt;
        heldAt = double.NaN;
    }

    private double Now => double.IsNaN(heldAt) ? Time.FixedUnscaledTime - origin : heldAt;

    public void UpdateInputs() => inner.UpdateInputs();

    public bool GetButton(InputAction action)
    {
        bool v = inner.GetButton(action);
        if ((uint)action < InputActions.Count)
            writer.Write(Now, InputActions.NameOf(action), v ? 1f : 0f);
        return v;
    }

    public bool GetButtonDown(InputAction action)
    {
        bool v = inner.GetButtonDown(action);
        // A device's press lasts its frame, however many steps ask: it is one press.
        if (v && (uint)action < InputActions.Count && downWritten[(int)action] != Time.FrameCount)
        {
            downWritten[(int)action] = Time.FrameCount;
            string name = InputActions.NameOf(action);
            writer.Write(Now, name, 1f);
            if (!inner.GetButton(action))
                writer.Write(Now, name, 0f);
        }
        return v;
    }

    public Vector2 GetAxis(InputAction action)
    {
        var v = inner.GetAxis(action);
        if (InputActions.IsAxis(action))
            writer.Write(Now, InputActions.NameOf(action), v);
        return v;
    }

    /// <summary>Writes a press and release of <paramref name="action"/> made without the device (an on-screen button), so a replay does it too.</summary>
    public void WritePress(InputAction action)
    {
        if ((uint)action >= InputActions.Count)
            return;
        string name = InputActions.NameOf(action);
        writer.Write(Now, name, 1f);
        writer.Write(Now, name, 0f);
    }

    public Texture2D? GetInputIcon(InputAction action) => inner.GetInputIcon(action);

    public string? GetInputName(InputAction action) => inner.GetInputName(action);

    public void Dispose() => writer.Dispose();
}
