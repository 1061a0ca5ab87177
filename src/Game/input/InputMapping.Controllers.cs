using Kavel.Engine;
using Kavel.Engine.Scenes;

namespace Kavel.Game.Input;

public sealed partial class InputMapping
{
    /// <summary>Identifier a pad is matched by when no layout's identifier occurs in its name and the name holds "PG-".</summary>
    public const string PG_FALLBACK_ID = "PG-9067";

    /// <summary>The layout any other unmatched pad uses.</summary>
    public const string DEFAULT_PAD_ID = "Microsoft X-Box 360 pad";

    /// <summary>Every pad layout by <see cref="ControllerMap.DeviceID"/>, in load order; null until first needed.</summary>
    public static OrderedDictionary<string, ControllerMap>? controllers { get; private set; }

    /// <summary>The layout matched to the connected pad, or null.</summary>
    public static ControllerMap? controllerMap { get; private set; }

    /// <summary>(Re)loads every layout under <see cref="resourcesPath"/>; a second layout with the same identifier is skipped.</summary>
    public static void LoadControllerData()
    {
        var all = new OrderedDictionary<string, ControllerMap>(StringComparer.Ordinal);
        foreach (var map in Resources.LoadAll<ControllerMap>(resourcesPath))
        {
            if (map.DeviceID.Length == 0)
            {
                Log.Warning($"InputMapping :: pad layout '{map.ResourcePath}' has no DeviceID and is skipped");
                continue;
            }
            if (!all.TryAdd(map.DeviceID, map))
                Log.Warning($"InputMapping :: pad layout '{map.ResourcePath}' repeats the DeviceID '{map.DeviceID}' and is skipped");
        }
        controllers = all;
    }

    /// <summary>
    /// Selects the layout for the pad named <paramref name="controllerName"/>: the first identifier (in load order)
    /// that occurs in the name; else "PG-9067" for a name holding "PG-", else the "Microsoft X-Box 360 pad" layout;
    /// else the selection stays.
    /// </summary>
    public static void FindControllerMap(string controllerName)
    {
        if (controllers is null)
            LoadControllerData();
        if (controllerMap is not null && controllerMap.DeviceID.Contains(controllerName, StringComparison.Ordinal))
            return;
        Log.Debug($"InputMapping :: Finding match for Controller id:'{controllerName}'");
        foreach (var (id, map) in controllers!)
        {
            if (controllerName.Contains(id, StringComparison.Ordinal))
            {
                Log.Debug($"InputMapping :: Found match for Controller id:'{controllerName}', key: '{id}'");
                controllerMap = map;
                return;
            }
        }
        Log.Debug($"InputMapping :: No match for Controller id:'{controllerName}', looking for default");
        if (controllerName.Contains("PG-", StringComparison.Ordinal) && controllers.TryGetValue(PG_FALLBACK_ID, out var pg))
            controllerMap = pg;
        else if (controllers.TryGetValue(DEFAULT_PAD_ID, out var fallback))
            controllerMap = fallback;
    }

    /// <summary>The default mapping for the pad named <paramref name="controllerName"/>, from its layout; null when no layout is selected.</summary>
    public static CustomMapping? DefaultGamepad(string controllerName)
    {
        FindControllerMap(controllerName);
        var c = controllerMap;
        if (c is null)
            return null;
        var m = new CustomMapping { DeviceID = controllerName };
        m.rotateForwards.SetBinding(c.lStick.stickRight);
        m.rotateBackwards.SetBinding(c.lStick.stickLeft);
        m.trickAxisUp.SetBinding(c.rStick.stickUp);
        m.trickAxisDown.SetBinding(c.rStick.stickDown);
        m.trickAxisLeft.SetBinding(c.rStick.stickLeft);
        m.trickAxisRight.SetBinding(c.rStick.stickRight);
        m.pedal.SetBinding(c.rTrigger.inputBinding);
        m.brake.SetBinding(c.lTrigger.inputBinding);
        m.pump.SetBinding(c.buttonA.inputBinding);
        m.spin.SetBinding(c.rBumper.inputBinding);
        m.manual.SetBinding(c.buttonX.inputBinding);
        m.reset.SetBinding(c.buttonY.inputBinding);
        m.pause.SetBinding(c.buttonStart.inputBinding);
        return m;
    }
}
