/*
 * Runs one ride in this process through Program.Main and returns the parsed report along with the
 * caller's probe. Content roots, episodes, settings and the run report are static state, so Ride
 * sets or clears them before the call and resets most of them afterwards; two rides must not
 * overlap in one process. The probe joins through the Runtime.Created event.
 */
using System.Text.Json.Nodes;
using Kavel.App;
using Kavel.Engine;
using Kavel.Engine.Scenes;
using Kavel.Engine.Storage;
using Kavel.Game.Host;
using Kavel.Game.Levels;
using Kavel.Game.Tests.Rides;

namespace Kavel.Game.Tests.Audio;

/// <summary>
/// Rides a shipped level through the command line (headless, with an input script), with a
/// probe in the frame loop that sees the audio each frame and may act on it (set volumes).
/// </summary>
public static class AudioRide
{
    public static (JsonObject Report, T Probe) Ride<T>(string level, string script, T probe, double seconds = 60, string? audioOut = null, double fps = 60)
        where T : IRuntimeSystem
    {
        string dir = Directory.CreateTempSubdirectory("kavel-audio-").FullName;
        // A named function lets the finally block remove the same handler; left in place, it would
        // add this probe to later runtimes too.
        void Attach(Runtime rt) => rt.AddSystem(probe);
        try
        {
            string report = Path.Combine(dir, "report.json");
            // Numbers are written in the invariant culture, so 0.5 does not turn into "0,5" on
            // some machines.
            var args = new List<string>
            {
                "--headless", "--level", level, "--input", Path.Combine(RideScript.ScriptFolder, script), "--report", report,
                "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--fps", fps.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--data-dir", Path.Combine(dir, "data"),
            };
            if (audioOut is not null)
                args.AddRange(["--audio-out", audioOut]);
            Resources.Root = Path.Combine(AppContext.BaseDirectory, "content", "Resources");
            SceneManager.Root = Path.Combine(AppContext.BaseDirectory, "content", "Scenes");
            LevelCatalogue.SetEpisodes(null);
            SettingsStore.Reset();
            RunReport.Clear();
            Runtime.Created += Attach;
            int code = Program.Main(args.ToArray());
            Assert.Equal(0, code);
            // The report is parsed before the finally block deletes its folder.
            return ((JsonObject)JsonNode.Parse(File.ReadAllText(report))!, probe);
        }
        finally
        {
            Runtime.Created -= Attach;
            SettingsStore.Reset();
            RunReport.Clear();
            LevelCatalogue.SetEpisodes(null);
            GameHost.InputScriptPath = null;
            try
            {
                // A folder that cannot be deleted must not fail the test or hide its real error.
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
