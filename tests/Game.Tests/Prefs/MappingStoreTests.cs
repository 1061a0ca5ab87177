/*
 * Checks how control mappings travel between PlayerPrefsManager and "InputMapping.json". Each test
 * opens a GameHarness, whose DataDir holds that file, saves or loads through the static
 * PlayerPrefsManager, and then compares the JSON on disk or the mapping objects in memory. Reading
 * KeyboardMapping is enough to trigger a load, so a test that plants its own file does so before
 * that read. Mappings in use and log listeners are static state: the test that activates a mapping
 * resets it, and the one that listens to the log unsubscribes.
 */
using System.Text.Json;
using Kavel.Engine;
using Kavel.Engine.Input;
using Kavel.Game.Input;
using Kavel.Game.Prefs;

namespace Kavel.Game.Tests.Prefs;

public sealed class MappingStoreTests
{
    /// <summary>
    /// Binds only the pump slot, so the key found there tells which save a record came from.
    /// </summary>
    private static CustomMapping Pad(string id, KeyCode pump)
    {
        var m = new CustomMapping { DeviceID = id };
        m.pump.SetKeyBinding((int)pump, 0f, 0f);
        return m;
    }

    [Fact]
    public void SavingAMappingForAKnownDevice_ReplacesItInPlace_AndTheFileHoldsOneRecordPerDevice()
    {
        using var harness = new GameHarness();
        // Pad A is saved first and again last, with button 3 in place of button 0. Replacing in
        // place keeps the order Pad A, Pad B, Keyboard; removing and appending would give Pad B,
        // Keyboard, Pad A.
        PlayerPrefsManager.SaveCustomInputMapping(Pad("Pad A", KeyCode.JoystickButton0));
        PlayerPrefsManager.SaveCustomInputMapping(Pad("Pad B", KeyCode.JoystickButton1));
        var keys = InputMapping.DefaultKeyboard;
        keys.pump.SetKeyBinding((int)KeyCode.Q, 0f, 0f);
        PlayerPrefsManager.SaveCustomInputMapping(keys);
        PlayerPrefsManager.SaveCustomInputMapping(Pad("Pad A", KeyCode.JoystickButton3));

        string path = Path.Combine(harness.DataDir, "InputMapping.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        Assert.Single(doc.RootElement.EnumerateObject()); // the single member "data"
        var data = doc.RootElement.GetProperty("data").EnumerateArray().ToList();
        Assert.Equal(["Pad A", "Pad B", "Keyboard"], data.Select(d => d.GetProperty("DeviceID").GetString()));
        Assert.Equal((int)KeyCode.JoystickButton3, data[0].GetProperty("pump").GetProperty("_key").GetInt32());
        // Each record's members in slot order, after the device.
        Assert.Equal(["DeviceID", "rotateForwards", "rotateBackwards", "trickAxisUp", "trickAxisDown", "trickAxisLeft", "trickAxisRight",
            "pedal", "brake", "pump", "spin", "manual", "reset", "pause"], data[2].EnumerateObject().Select(p => p.Name));
        // A file left under this name would mean that a save did not finish tidying up after
        // itself.
        Assert.False(File.Exists(path + ".tmp"));
        // The result is a position in the stored list: 0 for Pad A, the first record, and -1 for a
        // device that was never saved.
        Assert.Equal(0, PlayerPrefsManager.CheckForCustomMapping("Pad A"));
        Assert.Equal(-1, PlayerPrefsManager.CheckForCustomMapping("Pad C"));
    }

    [Fact]
    public void StoredKeyboardMapping_IsReadByANewProcess_AndRidesTheBike()
    {
        // Held in memory because the first harness is disposed before the second one opens with a
        // data folder of its own.
        byte[] file;
        using (var first = new GameHarness())
        {
            var keys = InputMapping.DefaultKeyboard;
            keys.pedal.SetKeyBinding((int)KeyCode.P, 0f, 0f);
            PlayerPrefsManager.SaveCustomInputMapping(keys);
            file = File.ReadAllBytes(Path.Combine(first.DataDir, "InputMapping.json"));
        }
        using var second = new GameHarness();
        File.WriteAllBytes(Path.Combine(second.DataDir, "InputMapping.json"), file);
        Assert.Equal((int)KeyCode.P, PlayerPrefsManager.KeyboardMapping.pedal._key);
        InputMapping.Activate(PlayerPrefsManager.KeyboardMapping);
        // A fresh InputMapping is given no mapping, yet names the P key: the activated mapping is
        // shared by all instances. That is why the statics are reset below.
        Assert.Equal("P", new InputMapping().GetInputName(InputAction.Pedal));
        InputMapping.ResetStatics();
    }

    [Fact]
    public void DamagedMappingFile_IsKeptAside_NeverOverwritten_AndTheDefaultsRide()
    {
        using var harness = new GameHarness();
        var warnings = new List<string>();
        Log.LineWritten += Collect;
        try
        {
            string path = Path.Combine(harness.DataDir, "InputMapping.json");
            // Well-formed JSON with the wrong type inside: "_key" is text where a number belongs.
            File.WriteAllText(path, "{ \"data\": [ { \"DeviceID\": \"Keyboard\", \"pump\": { \"_key\": \"shift\" } } ] }");
            // The name ".bad" is already taken, so the damaged file has to move to ".bad2" and
            // leave the earlier one as it was.
            File.WriteAllText(path + ".bad", "an earlier damaged file");
            // This read does the loading; LeftShift is the default pump key, so nothing came from
            // the damaged record.
            Assert.Equal((int)KeyCode.LeftShift, PlayerPrefsManager.KeyboardMapping.pump._key);
            Assert.False(File.Exists(path));
            Assert.Equal("an earlier damaged file", File.ReadAllText(path + ".bad"));
            Assert.Contains("shift", File.ReadAllText(path + ".bad2"));
            Assert.Single(warnings);
            Assert.Contains("InputMapping.json", warnings[0]);
        }
        finally
        {
            Log.LineWritten -= Collect;
        }

        void Collect(LogLevel level, string line)
        {
            if (level == LogLevel.Warning)
                warnings.Add(line);
        }
    }

    [Fact]
    public void ReadingTheKeyboardMapping_LoadsOnlyTheControls_NotTheGraphicsSettings()
    {
        using var harness = new GameHarness();
        // Marker values: applying stored graphics settings during the read could change them, and
        // the asserts below would show it.
        Kavel.Engine.Rendering.QualitySettings.SetLevel(0);
        Screen.RenderScale = 0.5f;
        Assert.Equal(InputMapping.KEYBOARD_ID, PlayerPrefsManager.KeyboardMapping.DeviceID);
        Assert.False(PlayerPrefsManager.prefsLoaded);
        Assert.Equal(0, Kavel.Engine.Rendering.QualitySettings.Level);
        Assert.Equal(0.5f, Screen.RenderScale);
        // Loading the settings later keeps the mapping object already in use.
        var inUse = PlayerPrefsManager.KeyboardMapping;
        // Assert.Same compares references, so a reloaded mapping with equal values would fail too.
        PlayerPrefsManager.LoadPrefs();
        Assert.Same(inUse, PlayerPrefsManager.KeyboardMapping);
    }

    [Fact]
    public void StoredBindings_HoldTheirSevenFields_AndNoRunTimeState()
    {
        using var harness = new GameHarness();
        var pad = InputMapping.DefaultGamepad("Xbox One Controller")!;
        // Saved as if the pedal were held at that moment; neither value may reach the file.
        pad.pedal.down = true;
        pad.pedal.axisValue = 0.7f;
        PlayerPrefsManager.SaveCustomInputMapping(pad);
        string path = Path.Combine(harness.DataDir, "InputMapping.json");
        using (var doc = JsonDocument.Parse(File.ReadAllText(path)))
            Assert.Equal(["isAxis", "readNegativeValue", "axisName", "gravity", "sensitivity", "bindingName", "_key"],
                doc.RootElement.GetProperty("data")[0].GetProperty("pedal").EnumerateObject().Select(p => p.Name));

        // A file from a build that stored them reads as released.
        File.WriteAllText(path, File.ReadAllText(path).Replace("\"_key\": 0", "\"_key\": 0, \"down\": true, \"axisValue\": 1"));
        // The mapping is already in memory from the save, so the edited file has to be loaded
        // explicitly.
        PlayerPrefsManager.LoadInputMapping();
        var read = PlayerPrefsManager.customMappings![0].pedal;
        Assert.False(read.down);
        Assert.Equal(0f, read.axisValue);
        // The axis name shows that the record itself was read and only the extra members were
        // ignored.
        Assert.Equal("Axis 6", read.axisName);
    }
}
