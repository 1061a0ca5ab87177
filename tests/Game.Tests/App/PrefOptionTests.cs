/*
 * Follows --pref KEY=VALUE from the command line to the ride report. Two tests only call
 * CommandLine.Parse, to see bad values refused and good pairs kept in order. The third makes two
 * rides through Program.Main over one data folder and compares their reports; the second ride
 * relies on what the first left behind, so their order matters.
 */
using System.Text.Json.Nodes;
using Kavel.App;

namespace Kavel.Game.Tests.App;

public sealed class PrefOptionTests
{
    [Theory]
    [InlineData("QualitySetting=99", "QualitySetting takes a whole number")]
    [InlineData("Language=Klingon", "Language takes one of English, French, Spanish, German, Portugese")]
    [InlineData("Bloom=yes", "Bloom takes 0 or 1")]
    [InlineData("MasterVolume=2", "MasterVolume takes a number from 0 to 1")]
    [InlineData("=1", "--pref expects KEY=VALUE")]
    public void ABadPrefValue_IsRefusedWithItsReason(string pref, string reason)
    {
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(["--pref", pref]));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void Prefs_AreRepeatable_AndOtherKeysPassThrough()
    {
        // Mixes the two spellings: in --pref=Help_Level_A1=1 the first equals sign ends the option
        // name and the second ends the key.
        var o = CommandLine.Parse(["--pref", "Language=German", "--pref=Help_Level_A1=1", "--pref", "DOF=1"]);
        Assert.Equal([("Language", "German"), ("Help_Level_A1", "1"), ("DOF", "1")], o.Prefs);
    }

    [Fact]
    public void PrefsSetForARide_AreReported_AndKeptByTheNextProcess()
    {
        string dir = Directory.CreateTempSubdirectory("kavel-pref-").FullName;
        try
        {
            string script = Path.Combine(dir, "pedal.txt");
            File.WriteAllText(script, "0 Pedal 1\n");
            // Each ride writes the same report.json; the first report is parsed into memory before
            // the second ride replaces it.
            JsonObject Ride(params string[] extra)
            {
                string report = Path.Combine(dir, "report.json");
                int code = Program.Main([
                    "--headless", "--level", "Level_A3", "--input", script, "--seconds", "3", "--report", report, "--data-dir", dir, .. extra]);
                Assert.Equal(0, code);
                return JsonNode.Parse(File.ReadAllText(report))!.AsObject();
            }
            var first = Ride("--pref", "Language=Spanish", "--pref", "QualitySetting=0", "--pref", "MusicToggle=0");
            Assert.Equal("Spanish", (string?)first["language"]);
            var prefs = first["prefs"]!.AsObject();
            Assert.Equal(0, (int)prefs["QualitySetting"]!);
            Assert.Equal(0, (int)prefs["MusicToggle"]!);
            // Bloom was not given on the command line, so the report also lists prefs nobody set,
            // here with the value 1.
            Assert.Equal(1, (int)prefs["Bloom"]!);
            Assert.Empty(first["textErrors"]!.AsArray());

            // No --pref this time, so Spanish and quality 0 can only come from the first ride.
            var second = Ride();
            Assert.Equal("Spanish", (string?)second["language"]);
            Assert.Equal(0, (int)second["prefs"]!["QualitySetting"]!);
        }
        finally
        {
            // Program.Main leaves the process's host facts set, as a process would; the next test starts without them.
            Kavel.Game.Host.GameHost.InputScriptPath = null;
            Kavel.Game.Host.GameHost.RecordPath = null;
            Directory.Delete(dir, true);
        }
    }
}
