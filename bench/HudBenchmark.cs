using System.Text;
using BenchmarkDotNet.Attributes;
using Kavel.Engine;
using Kavel.Game.Ui;

namespace Kavel.Bench;

/// <summary>
/// The HUD's per-frame texts on a level with a timed challenge: the timer, score and combo line
/// updated and read back as drawing reads them. Bytes allocated per update should be 0.
/// </summary>
[MemoryDiagnoser]
public class HudBenchmark
{
    private const string TimedLevel = "Level_A3";

    private RideBenchmark.Session? session;
    private HUDManager? hud;
    private readonly StringBuilder line = new("Backflip x1 > Manual 3.2m");
    private float seconds;
    private int score;

    [GlobalSetup]
    public void Setup()
    {
        session = new RideBenchmark.Session(new HeadlessBackend(60), TimedLevel);
        while (HUDManager.Instance is not { initialised: true } && Time.FrameCount < 600)
            session.Runtime.RunFrame();
        hud = HUDManager.Instance ?? throw new InvalidOperationException($"the HUD did not come up on {TimedLevel}");
        if (!hud.showTimer)
            throw new InvalidOperationException($"{TimedLevel} no longer shows the timer");
    }

    [Benchmark(Description = "HUD: timer, score and combo line for one frame")]
    public int UpdateTexts()
    {
        seconds += 1f / 60f;
        score++;
        line[^2] = (char)('0' + score % 10);
        hud!.UpdateTimer(seconds);
        hud.UpdateScore(score);
        hud.UpdateComboScore(score, 2f, line);
        return hud.runTime!.PlainSpan.Length + hud.scoreText!.PlainSpan.Length + hud.comboText!.PlainSpan.Length;
    }

    [GlobalCleanup]
    public void Cleanup() => session?.Dispose();
}
