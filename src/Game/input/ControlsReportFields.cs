using System.Text.Json.Nodes;
using Kavel.Game.Host;
using Kavel.Game.Prefs;

namespace Kavel.Game.Input;

/// <summary>The run report's "controls" field: the active mapping's device, the selected pad layout and each action's bound control.</summary>
public static class ControlsReportFields
{
    public static void Register() => RunReport.Set("controls", Build);

    private static JsonNode Build()
    {
        // A run that never asked for input (a menu) still reports what the devices would drive.
        if (InputMapping.activeMapping is null)
            InputMapping.Activate(PlayerPrefsManager.KeyboardMapping);
        InputDevices.Poll();
        var map = new InputMapping();
        var names = new JsonObject();
        foreach (var action in Enum.GetValues<InputAction>())
            if (map.GetInputName(action) is { } name)
                names[action.ToString()] = name;
        return new JsonObject
        {
            ["device"] = InputMapping.activeMapping?.DeviceID,
            ["controllerMap"] = InputMapping.controllerMap?.DeviceID,
            ["names"] = names,
        };
    }
}
