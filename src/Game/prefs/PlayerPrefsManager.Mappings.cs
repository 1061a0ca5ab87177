using Kavel.Engine;
using Kavel.Engine.Input;
using Kavel.Game.Input;

namespace Kavel.Game.Prefs;

public static partial class PlayerPrefsManager
{
    public const string NEW_MAP_FILE = "InputMapping.json";
    public const string OLD_MAP_FILE = "CustomInputMapping.dat";

    /// <summary>The stored custom mappings (keyboard and pads), or null when none were ever stored.</summary>
    public static List<CustomMapping>? customMappings;
    public static CustomMapping? keyboardMap;
    public static CustomMapping? gamepadMap;
    public static string gamepadID = "";

    private static string? mapFolder;
    private static bool mappingsLoaded;

    /// <summary>"InputMapping.json" in the data folder.</summary>
    public static string newMapFileName => Path.Combine(mapFolder ?? Engine.Storage.DataFolder.Path, NEW_MAP_FILE);

    /// <summary>"CustomInputMapping.dat" in the data folder (the older store; importing it comes with the controller layouts).</summary>
    public static string oldMapFileName => Path.Combine(mapFolder ?? Engine.Storage.DataFolder.Path, OLD_MAP_FILE);

    /// <summary>The keyboard mapping in use: the stored one, else the default keyboard mapping.</summary>
    /// <remarks>Reads only the controls file when the settings are not loaded yet, so a level's control map never applies graphics settings behind a caller's back.</remarks>
    public static CustomMapping KeyboardMapping
    {
        get
        {
            EnsureMappings();
            return keyboardMap ??= InputMapping.DefaultKeyboard;
        }
    }

    /// <summary>The mapping chosen for the current pad, or null when none was chosen.</summary>
    public static CustomMapping? GamepadMapping
    {
        get
        {
            EnsureMappings();
            if (gamepadMap is null)
                Log.Debug("PlayerPrefsManager :: Gamepad mapping not set.");
            return gamepadMap;
        }
    }

    /// <summary>The current pad's name ("" when none); setting it chooses the pad's stored mapping, else its default one.</summary>
    /// <remarks>A pad whose layout cannot be found (no layouts at all) keeps the earlier choice.</remarks>
    public static string GamepadID
    {
        get => gamepadID;
        set
        {
            EnsureMappings();
            gamepadID = value ?? "";
            if (gamepadID.Length == 0 || gamepadMap?.DeviceID == gamepadID)
                return;
            int index = CheckForCustomMapping(gamepadID);
            if (index >= 0)
            {
                Log.Debug("PlayerPrefsManager :: Loading custom mapping for " + gamepadID);
                gamepadMap = customMappings![index];
            }
            else
            {
                Log.Debug("PlayerPrefsManager :: Loading default mapping for " + gamepadID);
                gamepadMap = InputMapping.DefaultGamepad(gamepadID) ?? gamepadMap;
            }
        }
    }

    /// <summary>Index of the first stored mapping for <paramref name="deviceID"/>; −1 when none or nothing is stored.</summary>
    public static int CheckForCustomMapping(string deviceID)
    {
        if (customMappings is null)
            return -1;
        return customMappings.FindIndex(m => m.DeviceID == deviceID);
    }

    /// <summary>Stores <paramref name="mapping"/> (replacing the device's earlier one in place), writes the file whole and puts it in use.</summary>
    /// <returns>False when the file could not be written (the mapping is in use all the same).</returns>
    public static bool SaveCustomInputMapping(CustomMapping mapping)
    {
        ArgumentNullException.ThrowIfNull(mapping);
        EnsureMappings();
        Log.Debug($"PlayerPrefsManager :: Saving custom mapping data for '{mapping.DeviceID}'");
        customMappings ??= new List<CustomMapping>();
        int index = CheckForCustomMapping(mapping.DeviceID);
        if (index >= 0)
            customMappings[index] = mapping;
        else
            customMappings.Add(mapping);
        bool written = JSONSerializer.WriteMappings(newMapFileName, customMappings);
        bool wasActive = InputMapping.activeMapping is { } active && active.DeviceID == mapping.DeviceID;
        if (mapping.DeviceID == InputMapping.KEYBOARD_ID)
            keyboardMap = mapping;
        else
            gamepadMap = mapping;
        if (wasActive)
            InputMapping.Activate(mapping);
        return written;
    }

    /// <summary>Reads "InputMapping.json" and picks the keyboard and pad mappings from it.</summary>
    public static void LoadInputMapping()
    {
        mappingsLoaded = true;
        mapFolder ??= Engine.Storage.DataFolder.Path;
        customMappings = JSONSerializer.ReadMappings(newMapFileName);
        if (customMappings is null || customMappings.Count == 0)
        {
            customMappings = new List<CustomMapping>();
            if (File.Exists(oldMapFileName))
                ImportOldMappings(customMappings);
        }
        Log.Debug($"PlayerPrefsManager :: Loaded mapping data count = {customMappings.Count}");
        int keyboard = CheckForCustomMapping(InputMapping.KEYBOARD_ID);
        if (keyboard >= 0)
        {
            keyboardMap = customMappings[keyboard];
            Log.Debug("PlayerPrefsManager :: Using custom keyboard config");
        }
        foreach (var name in HostInput.GetJoystickNames())
            if (!string.IsNullOrEmpty(name))
                GamepadID = name;
    }

    /// <summary>
    /// Imports "CustomInputMapping.dat" once: its mappings are appended and written to "InputMapping.json",
    /// then the older file is deleted. A file that cannot be read whole keeps what was read and is
    /// renamed "CustomInputMapping.dat.bad" rather than deleted, so nothing the player made is lost.
    /// </summary>
    private static void ImportOldMappings(List<CustomMapping> into)
    {
        bool read = OldMappingFile.Read(oldMapFileName, into, out var failure);
        bool written = into.Count == 0 || JSONSerializer.WriteMappings(newMapFileName, into);
        if (read)
        {
            Log.Debug($"PlayerPrefsManager :: Imported {into.Count} mappings from {OLD_MAP_FILE}");
            if (written)
                TryDelete(oldMapFileName);
            return;
        }
        if (Log.DebugEnabled)
            Log.Error("PlayerPrefsManager :: Can't deserialize custom input file data!");
        string? kept = null;
        try
        {
            kept = Engine.Storage.AtomicFile.KeepAside(oldMapFileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        Log.Warning($"PlayerPrefsManager :: {oldMapFileName} could not be read ({failure}); {into.Count} mappings were taken from it and it is kept as {kept ?? "(could not be moved)"}");
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"PlayerPrefsManager :: could not delete {path} after importing it: {e.Message}");
        }
    }

    private static void EnsureMappings()
    {
        if (!mappingsLoaded)
            LoadInputMapping();
    }

    private static void ResetMappings()
    {
        mappingsLoaded = false;
        customMappings = null;
        keyboardMap = null;
        gamepadMap = null;
        gamepadID = "";
        mapFolder = null;
    }
}
