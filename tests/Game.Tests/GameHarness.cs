using Kavel.Engine;
using Kavel.Engine.Storage;
using Kavel.Game.Host;

namespace Kavel.Game.Tests;

/// <summary>A headless game on a fresh temporary data folder: step frames, wait for conditions, read state.</summary>
public sealed class GameHarness : IDisposable
{
    public GameHarness(double fps = 60)
    {
        DataDir = Directory.CreateTempSubdirectory("kavel-game-").FullName;
        DataFolder.Path = DataDir;
        SettingsStore.Reset();
        SettingsStore.Open();
        RunReport.Clear();
        Runtime = new Runtime(new HeadlessBackend(fps));
    }

    public string DataDir { get; }

    public Runtime Runtime { get; }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            Runtime.RunFrame();
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of unscaled time.</summary>
    public void RunSeconds(double seconds)
    {
        double end = Time.UnscaledTime + seconds - 1e-9;
        while (Time.UnscaledTime < end)
            Runtime.RunFrame();
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false if it did not within <paramref name="maxSeconds"/>.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds)
    {
        double end = Time.UnscaledTime + maxSeconds;
        while (!condition())
        {
            if (Time.UnscaledTime >= end)
                return false;
            Runtime.RunFrame();
        }
        return true;
    }

    public void Dispose()
    {
        Runtime.Dispose();
        SettingsStore.Reset();
        RunReport.Clear();
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
