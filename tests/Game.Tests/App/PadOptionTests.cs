/*
 * Checks the --pad option in two ways: by a one-second ride in this process, whose JSON report
 * names the device and its controls, and by parsing alone for names that must be refused. The ride
 * keeps its script, report and game data in one temporary folder. Its finally block clears the
 * static host paths and deletes that folder, whether the assertions held or not.
 */
using System.Text.Json.Nodes;
using Kavel.App;

namespace Kavel.Game.Tests.App;

public sealed class PadOptionTests
{
    [Theory]
    // A headless pad takes over from the keyboard and is named by its layout.
    [InlineData("Nintendo Switch Pro Controller", "Nintendo Switch Pro Controller", "Pro Controller", "Pump", "B")]
    [InlineData("Some Unknown Pad", "Some Unknown Pad", "Microsoft X-Box 360 pad", "Pedal", "RT")]
    [InlineData(null, "Keyboard", null, "Rotate", "LeftArrow, RightArrow")]
    public void Report_CarriesTheControls_OfTheDeviceInUse(string? pad, string device, string? layout, string action, string name)
    {
        string dir = Directory.CreateTempSubdirectory("kavel-pad-").FullName;
        try
        {
            string script = Path.Combine(dir, "pedal.txt");
            File.WriteAllText(script, "0 Pedal 1\n");
            string report = Path.Combine(dir, "report.json");
            // A null pad leaves the option out altogether, which is the keyboard row: device
            // "Keyboard" and a null controllerMap.
            string[] padArgs = pad is null ? [] : ["--pad", pad];
            int code = Program.Main([
                "--headless", "--level", "Level_A1", "--input", script, "--seconds", "1", "--report", report, "--data-dir", dir, .. padArgs]);
            Assert.Equal(0, code);
            var controls = JsonNode.Parse(File.ReadAllText(report))!["controls"]!;
            Assert.Equal(device, (string?)controls["device"]);
            Assert.Equal(layout, (string?)controls["controllerMap"]);
            Assert.Equal(name, (string?)controls["names"]![action]);
            // The indexer gives null for a key that is not there, so this holds when the report
            // has no mNav entry.
            Assert.Null(controls["names"]!["mNav"]);
        }
        finally
        {
            Kavel.Game.Host.GameHost.InputScriptPath = null;
            Kavel.Game.Host.GameHost.RecordPath = null;
            Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("bad\nname")]
    public void ABadPadName_IsRefused(string name)
    {
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(["--pad", name]));
        Assert.Contains("--pad", e.Message);
    }
}
