/*
 * Kills real game processes around the moment they save and checks that what is left on disk still
 * loads. The test seeds a save through LocalSave, lets one child process ride to the end to time
 * the write of that file, then starts further rides on the same data folder and kills each near
 * that time. After each kill the save is loaded in the test's own process. The rides share one
 * folder on purpose, so each starts from whatever the kill before it left behind.
 */
using System.Diagnostics;
using Kavel.Game.Save;
using Kavel.Game.Tests.App;
using Kavel.Game.Tests.Save;
using PlayerData = Kavel.Game.Save.SaveManager.PlayerData;

namespace Kavel.Game.Tests.Robustness;

/// <summary>Rides killed at random moments around the save at the finish: every save left behind decodes and keeps the earlier records.</summary>
public class KilledRideTests
{
    /// <summary>
    /// Also the expected number of loads that hold a Level_A3 result, so the loop and the last
    /// assertion must both use it.
    /// </summary>
    private const int Kills = 24;

    /// <summary>A game-written save holding progress from before the rides (another level, a paint, a bike choice).</summary>
    private static PlayerData Earlier()
    {
        // The rides play Level_A3, so these Level_B1 values must come back unchanged after each
        // kill.
        var data = new PlayerData
        {
            levelData = new() { ["Level_B1"] = new([true, false, true], 7770, 38.5f) },
            bikePrefs = new() { [Kavel.Game.Core.TrackType.Dirt] = "Kestrel" },
            customPaints = new(),
        };
        data.customPaints.Add(new("Mine", new Kavel.Engine.Color(0.2f, 0.4f, 0.6f, 1), Kavel.Engine.Color.White, Kavel.Engine.Color.Black, Kavel.Engine.Color.White));
        return data;
    }

    [Fact]
    public void RidesKilledAroundTheSave_LeaveASaveThatDecodes_WithTheEarlierRecords()
    {
        using var folder = new SaveTestFolder();
        string script = Path.Combine(folder.Path, "pedal.txt");
        File.WriteAllText(script, "0 Pedal 1\n");
        string data = Path.Combine(folder.Path, "data");
        Directory.CreateDirectory(data);
        string save = Path.Combine(data, LocalSave.FILE_NAME);
        var provider = new LocalSave(save);
        // The load comes first because it gives the provider the record that Copy fills and
        // SavePlayerData writes.
        provider.LoadPlayerData(_ => { });
        Copy(Earlier(), provider.PlayerData!);
        provider.SavePlayerData(_ => { });
        string[] args = ["--headless", "--level", "Level_A3", "--input", script, "--seconds", "60", "--data-dir", data];

        // One whole ride tells when the finish saves: kills are spread around that moment.
        var clock = Stopwatch.StartNew();
        // Read after the seeding save, so that only a write by the ride counts as a change.
        DateTime before = File.GetLastWriteTimeUtc(save);
        using (var whole = AppProcess.Start(args))
        {
            double? savedAt = null;
            while (!whole.HasExited)
            {
                // Only the first change is kept. The clock started before the process did, so the
                // time includes its startup, as the kill times must.
                if (savedAt is null && File.GetLastWriteTimeUtc(save) != before)
                    savedAt = clock.Elapsed.TotalSeconds;
                Thread.Sleep(2);
            }
            Assert.Equal(0, whole.ExitCode);
            // If the process ended before a poll saw the new write time, the length of the whole
            // ride stands in.
            savedAt ??= clock.Elapsed.TotalSeconds;
            // A fixed seed repeats the same fractions on each run; the moments in seconds still
            // scale with the measured ride.
            var random = new Random(16);
            int finished = 0;
            for (int kill = 0; kill < Kills; kill++)
            {
                // The factor runs from 0.8 to 1.2: a save seen at 5 s gives kills between 4 s and
                // 6 s.
                double at = savedAt.Value * (0.8 + 0.4 * random.NextDouble());
                using var ride = AppProcess.Start(args);
                var started = Stopwatch.StartNew();
                while (!ride.HasExited && started.Elapsed.TotalSeconds < at)
                    Thread.Sleep(1);
                // A ride given more time than it needs ends by itself, and its save is checked all
                // the same.
                if (!ride.HasExited)
                    ride.Kill();
                // Kill does not wait for the process to end, so the save is read only after the
                // exit.
                ride.WaitForExit();

                var loaded = LoadQuietly(save, out var warnings);
                // Falling back to the backup logs a warning, so an empty list means the load
                // needed no rescue.
                Assert.True(warnings.Count == 0, $"kill {kill} at {at:0.00} s: {string.Join("; ", warnings)}");
                Assert.Empty(Directory.GetFiles(data, "*.bad*"));
                Assert.Equal(7770, loaded.GetHighScore("Level_B1"));
                Assert.Equal(38.5f, loaded.GetBestTime("Level_B1"));
                Assert.True(loaded.IsLevelChallengeComplete("Level_B1", 2));
                Assert.Equal("Kestrel", loaded.GetBikePref(Kavel.Game.Core.TrackType.Dirt));
                Assert.Equal("Mine", Assert.Single(loaded.customPaints!).paintName);
                if (loaded.GetHighScore("Level_A3") > 0 || loaded.GetBestTime("Level_A3") > 0)
                    finished++;
            }
            // The first ride already finished Level_A3, so every later save holds it too.
            Assert.Equal(Kills, finished);
        }
    }

    /// <summary>
    /// Loads through a new provider, so nothing comes from memory, and collects each log line of
    /// level Warning or above. The callback has to run before LoadPlayerData returns, or the result
    /// is null.
    /// </summary>
    private static PlayerData LoadQuietly(string save, out List<string> warnings)
    {
        var lines = new List<string>();
        void OnLine(Kavel.Engine.LogLevel level, string line)
        {
            if (level >= Kavel.Engine.LogLevel.Warning)
                lines.Add(line);
        }
        Kavel.Engine.Log.LineWritten += OnLine;
        try
        {
            var provider = new LocalSave(save);
            PlayerData? got = null;
            provider.LoadPlayerData(d => got = d);
            warnings = lines;
            return got!;
        }
        finally
        {
            // The log event is static: a handler left behind would go on collecting lines from
            // later loads.
            Kavel.Engine.Log.LineWritten -= OnLine;
        }
    }

    /// <summary>
    /// Fills the record the provider already holds, since that is the one it saves. The collections
    /// are shared, not cloned.
    /// </summary>
    private static void Copy(PlayerData from, PlayerData to)
    {
        to.levelData = from.levelData;
        to.bikePrefs = from.bikePrefs;
        to.customBikes = from.customBikes;
        to.customPaints = from.customPaints;
    }
}
