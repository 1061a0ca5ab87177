using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Kavel.App;
using Kavel.Engine.Scenes;
using Kavel.Engine.Storage;
using Kavel.Game.Host;
using Kavel.Game.Levels;

namespace Kavel.Game.Tests.Robustness;

/// <summary>
/// Broken content says where: each shipped file a ride of Level_A1 reads, damaged in each of eleven ways,
/// either stops the app with exit code 1 and one line naming the file (or the resource path that is
/// missing), or, for the few parts a ride can do without, rides on with an error or warning naming it.
/// Never a crash, a hang, or a ride that silently never starts.
/// </summary>
public class ContentDamageTests : IClassFixture<ContentDamageTests.ContentCopy>
{
    /// <summary>The shipped content copied once, so each case damages one file and puts it back.</summary>
    public sealed class ContentCopy : IDisposable
    {
        public string Root { get; } = Directory.CreateTempSubdirectory("kavel-content-").FullName;

        public ContentCopy() => Copy(Path.Combine(AppContext.BaseDirectory, "content"), Root);

        private static void Copy(string from, string to)
        {
            Directory.CreateDirectory(to);
            foreach (var file in Directory.GetFiles(from))
                File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
            foreach (var dir in Directory.GetDirectories(from))
                Copy(dir, Path.Combine(to, Path.GetFileName(dir)));
        }

        public void Dispose() => Directory.Delete(Root, recursive: true);
    }

    private readonly ContentCopy content;

    public ContentDamageTests(ContentCopy content) => this.content = content;

    public static readonly string[] Files =
    [
        "Scenes/Level_A1.scene.json",
        "Resources/Episodes/Episode1.asset.json",
        "Resources/Episodes/Episode1/Level_A1.asset.json",
        "Resources/BikeConfigs/Bike02_Scree.asset.json",
        "Resources/BikePaints/Paint01_Factory.asset.json",
        "Resources/Bikes/BikeRig.prefab.json",
        "Resources/Bikes/Frames/DownhillFrame.prefab.json",
        "Resources/Bikes/Wheels/DownhillWheel.prefab.json",
        "Resources/Bikes/Forks/DownhillFork.prefab.json",
        "Resources/Bikes/Handlebars/RiserBar.prefab.json",
        "Resources/Riders/DefaultRider.prefab.json",
        "Resources/UI/Mobile/HUD.prefab.json",
        "Resources/Props/PineTree.prefab.json",
    ];

    public static readonly string[] Damages =
    [
        "empty", "truncated", "garbage", "array-root", "unknown-type", "unknown-field",
        "wrong-kind", "negative-size", "huge-number", "dangling", "deleted",
    ];

    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var file in Files)
            foreach (var damage in Damages)
                data.Add(file, damage);
        return data;
    }

    // Members that size or weigh a body or collider (wheel radius, box size, masses).
    private static readonly Regex Physical = new("\"(size|radius|mass|weight)\"\\s*:\\s*(\\[[^\\]]*\\]|-?[0-9.eE+-]+)");

    /// <summary>The damaged text, or null when the damage does not apply to this file (nothing of that kind in it).</summary>
    private static string? Damage(string text, string kind)
    {
        string result = kind switch
        {
            "empty" => "",
            "truncated" => text[..(text.Length / 2)],
            "garbage" => "{ \u0007\u0000 this is not json",
            "array-root" => "[1, 2]",
            "unknown-type" => new Regex("\"\\$type\"\\s*:\\s*\"[^\"]*\"").Replace(text, "\"$type\": \"NoSuchType\"", 1),
            "unknown-field" => new Regex("(\"\\$type\"\\s*:\\s*\"[^\"]*\")").Replace(text, "$1, \"bogusField\": 1", 1),
            "wrong-kind" => new Regex("(\"[A-Za-z]+\"\\s*:\\s*)(-?[0-9][0-9.eE+-]*)").Replace(text, "$1\"three\"", 1),
            "negative-size" => Physical.Replace(text, m => $"\"{m.Groups[1].Value}\": {(m.Groups[2].Value.StartsWith('[') ? "[-1e9, 1, 1]" : "-1e9")}"),
            "huge-number" => Physical.Replace(text, m => $"\"{m.Groups[1].Value}\": {(m.Groups[2].Value.StartsWith('[') ? "[1e39, 1, 1]" : "1e39")}"),
            "dangling" => Dangle(text),
            _ => throw new ArgumentException(kind),
        };
        return result == text ? null : result;
    }

    private static string Dangle(string text)
    {
        var byId = new Regex("\"\\$ref\"\\s*:\\s*\"[^\"]*\"");
        if (byId.IsMatch(text))
            return byId.Replace(text, "\"$ref\": \"nowhere\"", 1);
        return new Regex("\"((Episodes|Bikes|BikePaints|Tricks|Riders|Props)/[A-Za-z0-9_/]+)\"").Replace(text, "\"Nowhere/Missing\"", 1);
    }

    /// <summary>Parts a ride can do without: the ride goes on and the log names what is missing or broken.</summary>
    private static bool RidesOn(string file, string damage) =>
        file.Contains("UI/Mobile/HUD") // the ride goes on without its HUD
        || (damage == "deleted" && file.Contains("Riders/DefaultRider")) // the rider rides in the rig's own look
        // A bike whose configuration, parts or paint are broken is skipped: another bike of the catalogue rides.
        || file.Contains("BikeConfigs/") || file.Contains("BikePaints/")
        || new[] { "Bikes/Frames/", "Bikes/Wheels/", "Bikes/Forks/", "Bikes/Handlebars/" }.Any(file.Contains);

    [Theory]
    [MemberData(nameof(Cases))]
    public void DamagedContent_StopsWithOneLineNamingTheFile_OrRidesOnSayingSo(string file, string damage)
    {
        string path = Path.Combine(content.Root, file);
        string original = File.ReadAllText(path);
        string stem = file[(file.IndexOf('/') + 1)..].Replace(".scene.json", "").Replace(".prefab.json", "").Replace(".asset.json", "");
        try
        {
            if (damage == "deleted")
                File.Delete(path);
            else if (Damage(original, damage) is { } damaged)
                File.WriteAllText(path, damaged);
            else
                return; // nothing of this kind in the file (no sizes in an episode list, say)

            var (code, stderr, report) = Ride();

            Assert.True(code is 0 or 1, $"exit code {code}: {stderr}");
            if (RidesOn(file, damage))
            {
                Assert.True(code == 0, stderr);
                Assert.True((bool?)report?["runStarted"] == true, "the ride did not start");
                // The bike catalogue is what its folder holds, and screens not built yet are missing too:
                // neither names a file that is gone.
                if (damage != "deleted" || !(file.Contains("BikeConfigs/") || file.Contains("UI/Mobile/")))
                    Assert.Contains(stem, stderr);
                return;
            }
            Assert.True(code == 1, $"exit code {code}, the damage went unnoticed: {stderr}");
            var line = Assert.Single(stderr.Split('\n'), l => l.StartsWith("kavel: ", StringComparison.Ordinal));
            // Without its episode the level is not in the catalogue: the line names the level asked for.
            Assert.Contains(damage == "deleted" && file.EndsWith("Episode1.asset.json") ? "Level_A1" : stem, line);
            Assert.DoesNotContain("   at ", stderr); // a reason, not a stack trace
            if (damage is "negative-size" or "huge-number")
                Assert.Matches("size|radius|mass|weight|length|scale", line);
        }
        finally
        {
            File.WriteAllText(path, original);
        }
    }

    private (int Code, string Stderr, JsonNode? Report) Ride()
    {
        string dir = Directory.CreateTempSubdirectory("kavel-damage-").FullName;
        string script = Path.Combine(dir, "pedal.txt");
        File.WriteAllText(script, "0 Pedal 1\n");
        string reportPath = Path.Combine(dir, "report.json");
        Resources.Root = Path.Combine(content.Root, "Resources");
        SceneManager.Root = Path.Combine(content.Root, "Scenes");
        LevelCatalogue.SetEpisodes(null);
        SettingsStore.Reset();
        RunReport.Clear();
        var errors = new StringWriter();
        var stderr = Console.Error;
        Console.SetError(errors);
        try
        {
            int code = Program.Main(
            [
                "--headless", "--level", "Level_A1", "--input", script, "--report", reportPath,
                "--seconds", "8", "--data-dir", Path.Combine(dir, "data"),
            ]);
            var report = File.Exists(reportPath) ? JsonNode.Parse(File.ReadAllText(reportPath)) : null;
            return (code, errors.ToString(), report);
        }
        finally
        {
            Console.SetError(stderr);
            Resources.Root = Path.Combine(AppContext.BaseDirectory, "content", "Resources");
            SceneManager.Root = Path.Combine(AppContext.BaseDirectory, "content", "Scenes");
            LevelCatalogue.SetEpisodes(null);
            SettingsStore.Reset();
            RunReport.Clear();
            GameHost.InputScriptPath = null;
            Directory.Delete(dir, recursive: true);
        }
    }
}
