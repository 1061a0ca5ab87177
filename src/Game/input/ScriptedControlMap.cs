using System.Numerics;
using Kavel.Engine;
using Kavel.Engine.Input;
using Kavel.Engine.Rendering;

namespace Kavel.Game.Input;

/// <summary>Plays an input script back as a control map, so a script rides exactly as a player would.</summary>
/// <remarks>
/// The script clock is the physics-step clock (<see cref="Time.FixedUnscaledTime"/>) since
/// <see cref="Restart"/> (the first level scene's start): a line takes effect at the first physics
/// step at or after its time, whatever the frame rate. A button pressed and let go again between
/// two samples reads as held for the one sample that saw it, so a tap is never lost; a button
/// "went down" only in the frame whose read took the sample that saw it, so it is never doubled.
/// </remarks>
public sealed class ScriptedControlMap : IControlMap
{
    private readonly InputScriptPlayer player;
    private readonly bool[] held = new bool[InputActions.Count];
    private readonly bool[] heldBefore = new bool[InputActions.Count];
    private readonly bool[] tapped = new bool[InputActions.Count];
    private readonly bool[] wentDown = new bool[InputActions.Count];
    private double origin;
    private double sampledAt = double.NaN;
    private int sampledFrame = -1;

    public ScriptedControlMap(InputScript script)
    {
        Script = script;
        player = new InputScriptPlayer(script);
        origin = Time.FixedUnscaledTime;
    }

    /// <summary>Loads the script at <paramref name="path"/>; throws <see cref="InputScriptException"/> naming file and line.</summary>
    public static ScriptedControlMap Load(string path) => new(InputScript.Load(path, InputActions.IsKnown));

    public InputScript Script { get; }

    /// <summary>The step clock's time (<see cref="Time.FixedUnscaledTime"/>) at which script time 0 lies.</summary>
    public double Origin => origin;

    /// <summary>Seconds of script time at the last sample.</summary>
    public double ScriptTime => player.Time;

    /// <summary>Starts the script clock from zero now.</summary>
    public void Restart()
    {
        origin = Time.FixedUnscaledTime;
        player.Rewind();
        Array.Clear(held);
        Array.Clear(heldBefore);
        Array.Clear(tapped);
        Array.Clear(wentDown);
        sampledAt = double.NaN;
        sampledFrame = -1;
    }

    public void UpdateInputs()
    {
    }

    public bool GetButton(InputAction action)
    {
        Sample();
        return Index(action) is int i && (held[i] || tapped[i]);
    }

    public bool GetButtonDown(InputAction action)
    {
        Sample();
        return Index(action) is int i && sampledFrame == Time.FrameCount && wentDown[i];
    }

    /// <summary>The action's button was let go at the sample this frame took.</summary>
    public bool GetButtonUp(InputAction action)
    {
        Sample();
        return Index(action) is int i && sampledFrame == Time.FrameCount && !held[i] && (heldBefore[i] || tapped[i]);
    }

    public Vector2 GetAxis(InputAction action)
    {
        Sample();
        return InputActions.IsAxis(action) ? player.Get(InputActions.NameOf(action)) : Vector2.Zero;
    }

    public Texture2D? GetInputIcon(InputAction action) => null;

    public string? GetInputName(InputAction action) => null;

    // One sample per value of the step clock: the frame after a step and the next step read the same one.
    private void Sample()
    {
        double now = Time.FixedUnscaledTime - origin;
        if (now == sampledAt)
            return;
        sampledAt = now;
        sampledFrame = Time.FrameCount;
        player.Advance(now);
        for (int i = 0; i < held.Length; i++)
        {
            string name = InputActions.NameOf((InputAction)i);
            heldBefore[i] = held[i];
            held[i] = player.IsPressed(name);
            wentDown[i] = player.WentDown(name);
            tapped[i] = !held[i] && wentDown[i];
        }
    }

    private static int? Index(InputAction action) => (uint)action < InputActions.Count ? (int)action : null;
}
