using Kavel.Engine.Input;
using Kavel.Game.Host;

namespace Kavel.Game.Input;

/// <summary>Builds the control map a process starts with: a script when one is given, else keyboard and pad.</summary>
public static class ControlMaps
{
    /// <summary>
    /// <c>--input FILE</c> gives a <see cref="ScriptedControlMap"/>; otherwise the keyboard
    /// mapping (the player's stored one, else the default) is made active, and a connected pad's mapping takes over. <c>--record FILE</c> wraps either in a
    /// <see cref="RecordingControlMap"/>.
    /// </summary>
    /// <exception cref="InputScriptException">The input script is missing or malformed (file and line named).</exception>
    public static IControlMap CreateDefault() => Create();

    /// <summary>
    /// <see cref="CreateDefault"/> for the input manager: a script that cannot be loaded is logged
    /// once with its file and line, the runtime is asked to quit, and a map answering nothing stands
    /// in, so a broken script never rides as if no input were given.
    /// </summary>
    public static IControlMap CreateOrQuit()
    {
        try
        {
            return Create();
        }
        catch (InputScriptException e)
        {
            Kavel.Engine.Log.Error("InputManager :: " + e.Message);
            Kavel.Engine.Runtime.Current?.Quit();
            return new SilentControlMap();
        }
    }

    private static IControlMap Create()
    {
        IControlMap map;
        // The keyboard mapping first; a connected pad takes over at the first poll. A script rides
        // through its own map, but the mappings stay in place so their names can be reported.
        if (InputMapping.activeMapping is null)
            InputMapping.Activate(Prefs.PlayerPrefsManager.KeyboardMapping);
        InputDevices.Poll();
        if (!string.IsNullOrEmpty(GameHost.InputScriptPath))
        {
            var scripted = ScriptedControlMap.Load(GameHost.InputScriptPath);
            Kavel.Engine.Runtime.Current?.AddSystem(new ScriptedMenuInput(scripted));
            map = scripted;
        }
        else
            map = new InputMapping();
        if (!string.IsNullOrEmpty(GameHost.RecordPath))
            map = new RecordingControlMap(map, new InputScriptWriter(GameHost.RecordPath));
        return map;
    }
}
