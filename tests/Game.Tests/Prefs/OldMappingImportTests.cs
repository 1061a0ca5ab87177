/*
 * Checks the one-time import of the older binary "CustomInputMapping.dat" into
 * "InputMapping.json". OldMappingPeer builds the older records and serialises them, the test puts
 * the bytes in the harness's DataDir, and the first read of KeyboardMapping, or an explicit
 * LoadInputMapping, starts the import. The older file must therefore be in place before that read.
 * Afterwards it is deleted if it was read whole, renamed to ".bad" if damaged, and left untouched
 * if the new file already holds mappings.
 */
using System.Text.Json;
using Kavel.Engine.Input;
using Kavel.Game.Input;
using Kavel.Game.Prefs;
using static Kavel.Game.Tests.Prefs.OldMappingPeer;

namespace Kavel.Game.Tests.Prefs;

public sealed class OldMappingImportTests
{
    private static string OldFile(GameHarness h) => Path.Combine(h.DataDir, "CustomInputMapping.dat");

    private static string NewFile(GameHarness h) => Path.Combine(h.DataDir, "InputMapping.json");

    /// <summary>
    /// Pedal sits on P while the default is UpArrow, so one look at that key tells an imported
    /// mapping from the default one.
    /// </summary>
    private static Mapping Keyboard()
    {
        var m = new Mapping { DeviceID = "Keyboard" };
        m.rotateForwards = Key((int)KeyCode.RightArrow, 10f, 4f);
        m.rotateBackwards = Key((int)KeyCode.LeftArrow, 10f, 4f);
        m.pedal = Key((int)KeyCode.P);
        return m;
    }

    /// <summary>
    /// Both rotate slots share one axis and differ only in the negative flag, so losing that flag
    /// would make them the same control.
    /// </summary>
    private static Mapping Pad(string id)
    {
        var m = new Mapping { DeviceID = id };
        m.rotateForwards = Axis("Axis 1");
        m.rotateBackwards = Axis("Axis 1", negative: true);
        m.pump = Key((int)KeyCode.JoystickButton3);
        return m;
    }

    [Fact]
    public void OlderFile_IsImportedOnce_WithEveryValueChecked_ThenDeleted()
    {
        using var harness = new GameHarness();
        // Five slots each break one rule while pump stays valid, which shows that a bad value
        // costs its own slot and not the whole mapping.
        var bad = Pad("Bad Pad");
        bad.pedal = Key(9999);                                      // no such key code
        bad.brake = Key((int)KeyCode.DownArrow, gravity: float.NaN); // a ramp that is no number
        bad.spin = Key((int)KeyCode.Space, sensitivity: -1f);        // a negative ramp
        bad.reset = Axis("Axis 99");                                 // no such axis
        bad.pause = Axis(new string('x', 500));                      // an overlong text
        // Five entries go in and four mappings come out, because "again" repeats a device ID that
        // is already there.
        var map = new Dictionary<string, Mapping>
        {
            ["Keyboard"] = Keyboard(),
            ["Xbox One Controller"] = Pad("Xbox One Controller"),
            ["PS4 Controller"] = Pad(""),       // no device ID: the key names it
            ["again"] = Pad("Xbox One Controller"), // one mapping per device: the first is kept
            ["Bad Pad"] = bad,
        };
        File.WriteAllBytes(OldFile(harness), Write(map));

        Assert.Equal((int)KeyCode.P, PlayerPrefsManager.KeyboardMapping.pedal._key);
        Assert.Equal(["Keyboard", "Xbox One Controller", "PS4 Controller", "Bad Pad"],
            PlayerPrefsManager.customMappings!.Select(m => m.DeviceID));
        var pad = PlayerPrefsManager.customMappings![1];
        // The peer writes "x" as the binding name unless told otherwise, so "Pump" cannot have
        // come from the file.
        Assert.Equal("Pump", pad.pump.bindingName);   // slot names are the fixed ones, not the file's
        Assert.Equal((int)KeyCode.JoystickButton3, pad.pump._key);
        Assert.True(pad.rotateBackwards.isAxis && pad.rotateBackwards.readNegativeValue);
        var b = PlayerPrefsManager.customMappings![3];
        // A refused slot is cleared whole: brake had a valid key beside its NaN gravity, and the
        // key goes as well.
        foreach (var slot in new[] { b.pedal, b.brake, b.spin, b.reset, b.pause })
        {
            Assert.False(slot.isAxis);
            Assert.Equal(0, slot._key);
            Assert.Equal(0f, slot.gravity);
        }
        Assert.Equal((int)KeyCode.JoystickButton3, b.pump._key);

        Assert.False(File.Exists(OldFile(harness)));
        using var doc = JsonDocument.Parse(File.ReadAllBytes(NewFile(harness)));
        Assert.Equal(4, doc.RootElement.GetProperty("data").GetArrayLength());

        // This mapping was stored with an empty device ID, so finding it by name shows that the
        // dictionary key was taken over as its ID.
        PlayerPrefsManager.GamepadID = "PS4 Controller";
        Assert.Equal((int)KeyCode.JoystickButton3, PlayerPrefsManager.GamepadMapping!.pump._key);
    }

    /// <summary>
    /// The number beside each kind of damage is how many mappings must survive it.
    /// </summary>
    public static TheoryData<string, int> DamagedFiles => new()
    {
        // Cut short in the middle of the records: nothing can be decoded.
        { "truncated", 0 },
        // Past the size cap: refused unread.
        { "oversized", 0 },
        // A map from numbers, not text.
        { "wrong map", 0 },
        // The second value is no mapping record: the first one read is kept.
        { "bad second value", 1 },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void DamagedOlderFile_IsKeptAsBad_AndTheMappingsReadBeforeTheDamageStay(string damage, int kept)
    {
        using var harness = new GameHarness();
        byte[] good = Write(new Dictionary<string, Mapping> { ["Keyboard"] = Keyboard(), ["Pad"] = Pad("Pad") });
        // The oversized case is a valid file followed by MaxBytes zeros, which puts it over the
        // cap by the length of the valid part. Since that part could be read on its own, keeping
        // no mapping shows that size alone refuses it. The last arm serves "bad second value",
        // with a plain string as the second entry.
        byte[] bytes = damage switch
        {
            "truncated" => good[..(good.Length / 2)],
            "oversized" => [.. good, .. new byte[OldMappingFile.MaxBytes]],
            "wrong map" => Write(new Dictionary<int, Mapping> { [1] = Keyboard() }),
            _ => Write(new Dictionary<string, object> { ["Keyboard"] = Keyboard(), ["Pad"] = "not a mapping" }),
        };
        File.WriteAllBytes(OldFile(harness), bytes);

        var keyboard = PlayerPrefsManager.KeyboardMapping;
        Assert.Equal(kept, PlayerPrefsManager.customMappings!.Count);
        // With one mapping kept, pedal is the imported P; with none, the default UpArrow.
        Assert.Equal(kept > 0 ? (int)KeyCode.P : (int)KeyCode.UpArrow, keyboard.pedal._key);
        Assert.False(File.Exists(OldFile(harness)));
        Assert.Equal(bytes, File.ReadAllBytes(OldFile(harness) + ".bad"));
        // The new file appears only when there was a mapping to put in it.
        Assert.Equal(kept > 0, File.Exists(NewFile(harness)));
    }

    [Fact]
    public void OlderFile_IsLeftAlone_WhenTheNewFileHoldsMappings()
    {
        using var harness = new GameHarness();
        // Saving first gives the new file a record before the older file appears beside it.
        PlayerPrefsManager.SaveCustomInputMapping(InputMapping.DefaultKeyboard);
        byte[] old = Write(new Dictionary<string, Mapping> { ["Keyboard"] = Keyboard() });
        File.WriteAllBytes(OldFile(harness), old);
        PlayerPrefsManager.LoadInputMapping();
        // An import would have brought in P; UpArrow is the key from the saved default.
        Assert.Equal((int)KeyCode.UpArrow, PlayerPrefsManager.KeyboardMapping.pedal._key);
        Assert.True(File.Exists(OldFile(harness)));
    }
}
