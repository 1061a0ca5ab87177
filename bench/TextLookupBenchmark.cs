using BenchmarkDotNet.Attributes;
using Kavel.Engine;
using Kavel.Game.Prefs;
using Kavel.Game.Texts;

namespace Kavel.Bench;

/// <summary>Text look-ups as the HUD and labels make them: a common text by key and a level's texts by scene name. Bytes per call should be 0.</summary>
[MemoryDiagnoser]
public class TextLookupBenchmark
{
    private Runtime? runtime;

    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime(new HeadlessBackend(60));
        PlayerPrefsManager.LanguagePref = Language.German;
        if (TextManager.GetText("Best Time") == TextManager.ERROR_TEXT)
            throw new InvalidOperationException("the German texts did not load");
    }

    [GlobalCleanup]
    public void Cleanup() => runtime?.Dispose();

    [Benchmark(Description = "TextManager.GetText of a known key")]
    public string GetText() => TextManager.GetText("Best Time");

    [Benchmark(Description = "TextManager.GetLevelText of a shipped level")]
    public LevelText GetLevelText() => TextManager.GetLevelText("Level_B2");
}
