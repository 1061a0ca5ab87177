using System.Text.Json.Nodes;
using Kavel.App;
using Kavel.Engine;
using Kavel.Engine.Scenes;
using Kavel.Engine.Storage;
using Kavel.Game.Host;
using Kavel.Game.Levels;

namespace Kavel.Game.Tests.Rides;

/// <summary>
/// Rides a shipped level the way the command line does (<c>--headless --level --input --report</c>),
/// in this process, on a fresh data folder, and hands back the report and a trace of the bike.
/// </summary>
public static class RideScript
{
    /// <summary>The folder of the shipped ride scripts next to the test assembly.</summary>
    public static string ScriptFolder => Path.Combine(AppContext.BaseDirectory, "Rides", "Scripts");

    /// <summary>Rides <paramref name="level"/> with the script file <paramref name="scriptName"/> from <see cref="ScriptFolder"/>.</summary>
    public static RideResult Ride(string level, string scriptName, double fps = 60, double seconds = 120, params string[] extraArgs)
    {
        string script = Path.Combine(ScriptFolder, scriptName);
        Assert.True(File.Exists(script), $"no ride script {script}");
        return RideFile(level, script, fps, seconds, extraArgs);
    }

    /// <summary>As <see cref="Ride"/>, with <paramref name="watch"/> added to the ride's runtime to observe it.</summary>
    public static RideResult RideWatched(IRuntimeSystem watch, string level, string scriptName, double seconds = 120)
    {
        string script = Path.Combine(ScriptFolder, scriptName);
        Assert.True(File.Exists(script), $"no ride script {script}");
        return RideAs("--level", level, script, null, 60, seconds, [], watch);
    }

    /// <summary>Rides a scene that is in no episode (a test level) with the script file <paramref name="scriptName"/>.</summary>
    public static RideResult RideScene(string scene, string scriptName, double fps = 60, double seconds = 120, IRuntimeSystem? watch = null)
    {
        string script = Path.Combine(ScriptFolder, scriptName);
        Assert.True(File.Exists(script), $"no ride script {script}");
        return RideAs("--scene", scene, script, null, fps, seconds, [], watch);
    }

    public static RideResult RideFile(string level, string scriptPath, double fps = 60, double seconds = 120, params string[] extraArgs) =>
        RideAs("--level", level, scriptPath, null, fps, seconds, extraArgs);

    /// <summary>
    /// Rides <paramref name="level"/> with the script <paramref name="scriptName"/> on the bike
    /// <paramref name="bikeId"/>: the save starts with that bike chosen for <paramref name="trackType"/>,
    /// as the customisation screen leaves it.
    /// </summary>
    public static RideResult RideOnBike(string level, string scriptName, Kavel.Game.Core.TrackType trackType, string bikeId, double fps = 60, double seconds = 120)
    {
        string script = Path.Combine(ScriptFolder, scriptName);
        Assert.True(File.Exists(script), $"no ride script {script}");
        return RideAs("--level", level, script, data =>
        {
            var save = new Kavel.Game.Save.LocalSave(Path.Combine(data, Kavel.Game.Save.LocalSave.FILE_NAME));
            save.LoadPlayerData(_ => { });
            save.PlayerData!.SetBikePref(trackType, bikeId);
            save.SavePlayerData(_ => { });
        }, fps, seconds, []);
    }

    private static RideResult RideAs(string start, string level, string scriptPath, Action<string>? prepareData, double fps, double seconds, string[] extraArgs,
        IRuntimeSystem? watch = null)
    {
        string dir = Directory.CreateTempSubdirectory("kavel-ride-").FullName;
        var trace = new BikeTrace();
        void Attach(Runtime rt)
        {
            if (watch is not null)
                rt.AddSystem(watch);
            rt.AddSystem(trace);
        }
        try
        {
            string report = Path.Combine(dir, "report.json");
            string[] args =
            [
                "--headless", start, level, "--input", scriptPath, "--report", report,
                "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--fps", fps.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--data-dir", Path.Combine(dir, "data"),
                .. extraArgs,
            ];
            if (prepareData is not null)
            {
                Directory.CreateDirectory(Path.Combine(dir, "data"));
                prepareData(Path.Combine(dir, "data"));
            }
            // As a fresh process finds it: shipped content, nothing cached from other tests.
            Resources.Root = Path.Combine(AppContext.BaseDirectory, "content", "Resources");
            SceneManager.Root = Path.Combine(AppContext.BaseDirectory, "content", "Scenes");
            LevelCatalogue.SetEpisodes(null);
            SettingsStore.Reset();
            RunReport.Clear();
            // A save loaded by an earlier test (another data folder, or a fake) is not this ride's.
            Kavel.Game.Save.SaveManager.Reset();
            // Other tests swap in episode lists of their own; the app must read the shipped ones.
            Kavel.Game.Levels.LevelCatalogue.SetEpisodes(null);
            Runtime.Created += Attach;
            var errors = new StringWriter();
            var stderr = Console.Error;
            Console.SetError(errors);
            int code;
            try
            {
                code = Program.Main(args);
            }
            finally
            {
                Console.SetError(stderr);
            }
            Assert.True(code == 0, $"the app exited with {code} riding {level}: {errors}");
            var json = JsonNode.Parse(File.ReadAllText(report)) as JsonObject;
            Assert.NotNull(json);
            return new RideResult(json, trace);
        }
        finally
        {
            Runtime.Created -= Attach;
            SettingsStore.Reset();
            RunReport.Clear();
            Kavel.Game.Save.SaveManager.Reset();
            // Other tests swap in episode lists of their own; the app must read the shipped ones.
            Kavel.Game.Levels.LevelCatalogue.SetEpisodes(null);
            GameHost.InputScriptPath = null;
            try
            {
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
