using System.Numerics;
using Kavel.Engine;
using Kavel.Engine.Input;
using Kavel.Engine.Rendering;

namespace Kavel.Game.Input;

/// <summary>Plays an input script back as a control map, so a script rides exactly as a player would.</summary>
/// <remarks>
/// The script clock is the physics-step clock (<see cref="Time.FixedUnscaledTime"/>) since
/// <see cref="Restart"/> (the first level scene's start): a line takes effect at the first physics
/// step at or after its time, whatever the frame rate. A restart stops the clock (<see cref="Hold"/>)
/// at the step that asked for it until the new level scene starts (<see cref="Resume"/>): the load
/// takes whatever frames it takes, and the lines after it count on from the new scene's start. A button pressed and let go again between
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
    private double heldAt = double.NaN;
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
        heldAt = double.NaN;
        player.Rewind();
        Array.Clear(held);
        Array.Clear(heldBefore);
        Array.Clear(tapped);
        Array.Clear(wentDown);
        sampledAt = double.NaN;
        sampledFrame = -1;
    }

    /// <summary>True while a restart holds the clock.</summary>
    public bool ClockHeld => !double.IsNaN(heldAt);

    /// <summary>Stops the clock at the last sample (the step that asked for a restart): nothing is played while the level loads.</summary>
    public void Hold()
    {
        if (!ClockHeld)
            heldAt = double.IsNaN(sampledAt) ? 0 : sampledAt;
    }

    /// <summary>Runs the clock on from where <see cref="Hold"/> stopped it, counting from now (the new level scene's start).</summary>
    public void Resume()
    {
        if (!ClockHeld)
            return;
        origin = Time.FixedUnscaledTime - heldAt;
        sampledAt = heldAt;
        heldAt = double.NaN;
        // The press that restarted was this sample's; it is not pressed again in the new scene.
        Array.Copy(held, heldBefore, held.Length);
        Array.Clear(tapped);
        Array.Clear(wentDown);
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
        if (ClockHeld)
            return;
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
