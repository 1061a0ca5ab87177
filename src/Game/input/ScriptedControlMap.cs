using System.Numerics;
using Kavel.Engine;
using Kavel.Engine.Input;
using Kavel.Engine.Rendering;

namespace Kavel.Game.Input;

/// <summary>Plays an input script back as a control map, so a script rides exactly as a player would.</summary>
/// <remarks>
/// The script clock is unscaled seconds since <see cref="Restart"/> (the first level scene's
/// start), sampled once per frame; a button "went down" in the frame whose sample first holds it.
/// </remarks>
public sealed class ScriptedControlMap : IControlMap
{
    private readonly InputScriptPlayer player;
    private readonly bool[] held = new bool[InputActions.Count];
    private readonly bool[] heldBefore = new bool[InputActions.Count];
    private double origin;
    private int sampledFrame = -1;

    public ScriptedControlMap(InputScript script)
    {
        Script = script;
        player = new InputScriptPlayer(script);
        origin = Time.UnscaledTime;
    }

    /// <summary>Loads the script at <paramref name="path"/>; throws <see cref="InputScriptException"/> naming file and line.</summary>
    public static ScriptedControlMap Load(string path) => new(InputScript.Load(path, InputActions.IsKnown));

    public InputScript Script { get; }

    /// <summary>Seconds of script time at the last sample.</summary>
    public double ScriptTime => player.Time;

    /// <summary>Starts the script clock from zero now.</summary>
    public void Restart()
    {
        origin = Time.UnscaledTime;
        player.Rewind();
        Array.Clear(held);
        Array.Clear(heldBefore);
        sampledFrame = -1;
    }

    public void UpdateInputs()
    {
    }

    public bool GetButton(InputAction action)
    {
        Sample();
        return Index(action) is int i && held[i];
    }

    public bool GetButtonDown(InputAction action)
    {
        Sample();
        return Index(action) is int i && held[i] && !heldBefore[i];
    }

    /// <summary>The action's button was let go in this frame.</summary>
    public bool GetButtonUp(InputAction action)
    {
        Sample();
        return Index(action) is int i && !held[i] && heldBefore[i];
    }

    public Vector2 GetAxis(InputAction action)
    {
        Sample();
        return InputActions.IsAxis(action) ? player.Get(InputActions.NameOf(action)) : Vector2.Zero;
    }

    public Texture2D? GetInputIcon(InputAction action) => null;

    public string? GetInputName(InputAction action) => null;

    private void Sample()
    {
        if (sampledFrame == Time.FrameCount)
            return;
        sampledFrame = Time.FrameCount;
        player.Advance(Time.UnscaledTime - origin);
        for (int i = 0; i < held.Length; i++)
        {
            heldBefore[i] = held[i];
            held[i] = player.IsPressed(InputActions.NameOf((InputAction)i));
        }
    }

    private static int? Index(InputAction action) => (uint)action < InputActions.Count ? (int)action : null;
}
