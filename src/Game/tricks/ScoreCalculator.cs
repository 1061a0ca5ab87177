using System.Globalization;
using System.Text;
using Kavel.Engine;
using Kavel.Game.Core;

namespace Kavel.Game.Tricks;

/// <summary>Turns the active combo into points and a display line each frame; books finished combos.</summary>
/// <remarks>
/// A combo scores the sum of its tricks' points times the number of different elements in it:
/// each distinct air trick once, every half spin and every flip, and each kind of manual once.
/// </remarks>
public sealed class ScoreCalculator
{
    public const int backFlipPointValue = 500;
    public const int frontFlipPointValue = 600;
    public const int spinPointValue = 300;
    public const int manualPointValue = 10;
    public const int noseManualPointValue = 15;
    public const float fakieMultiplier = 1.5f;
    public const string sFakie = "Fakie ";
    public const string sSpin = "Spin {0}";
    public const string sFrontflip = "Frontflip x{0}";
    public const string sBackflip = "Backflip x{0}";
    public const string sManual = "Manual {0}m";
    public const string sNoseManual = "Nose Manual {0}m";
    public const string sTrickLoop = " x{0}";
    public const string sTweak = " (Tweaked)";
    public const string sSpacer = " > ";

    // Split once so building the line each frame allocates nothing.
    private static readonly LineFormat SpinFormat = new(sSpin);
    private static readonly LineFormat FrontflipFormat = new(sFrontflip);
    private static readonly LineFormat BackflipFormat = new(sBackflip);
    private static readonly LineFormat ManualFormat = new(sManual);
    private static readonly LineFormat NoseManualFormat = new(sNoseManual);
    private static readonly LineFormat TrickLoopFormat = new(sTrickLoop);

    // Points are floored; a product that float arithmetic leaves a hair under a whole number
    // (2.6 m × 10 = 25.999998) still earns that whole number.
    private const float FloorTolerance = 1e-4f;

    private readonly DataLogger dataLog;

    public float comboMultiplier = 1f;
    public int previousHighScore;
    public float activeComboMultiplier = 1f;
    public float multiplier = 1f;
    public int multiplierCount;
    public int score;
    public int spinCount;
    public int backflipCount;
    public int frontflipCount;
    public int trickScore;
    public int trickLoops;
    public bool manual;
    public bool manualFakie;
    public bool noseManual;
    public bool noseManualFakie;
    public readonly StringBuilder comboStringBuilder = new(128);

    /// <param name="dataLog">The run's trick log; the calculator books each combo before the log files it.</param>
    /// <param name="previousHighScore">This level's stored high score when the run began.</param>
    public ScoreCalculator(DataLogger dataLog, int previousHighScore = 0)
    {
        this.dataLog = dataLog;
        this.previousHighScore = previousHighScore;
        dataLog.OnComboFinished.Add(ComboFinished);
    }

    /// <summary>Each finished combo with the points it booked, in the order they finished.</summary>
    public List<(DataLogger.Combo Combo, int Score)> BookedCombos { get; } = new();

    /// <summary>Run score: the points of finished combos.</summary>
    public int Score { get; private set; }

    /// <summary>The active combo's score as last computed; kept after the combo ends until the next computation.</summary>
    public int ActiveComboScore { get; private set; }

    public bool IsHighScore => Score > previousHighScore;

    /// <summary>The combo's display line as last computed.</summary>
    public string ComboLine => comboStringBuilder.ToString();

    public void GetActiveComboScore()
    {
        if (!Compute())
            return;
        var hud = RunLinks.Hud;
        if (hud is not null && ActiveComboScore > 0)
        {
            hud.UpdateComboScore(ActiveComboScore, activeComboMultiplier, comboStringBuilder);
            hud.ToggleComboText(true);
        }
    }

    // Scores the active combo into the fields; false without one.
    private bool Compute()
    {
        var combo = dataLog.ActiveCombo;
        if (combo is null)
            return false;

        multiplier = 1f;
        multiplierCount = 0;
        score = 0;
        spinCount = backflipCount = frontflipCount = 0;
        trickScore = trickLoops = 0;
        manual = manualFakie = noseManual = noseManualFakie = false;
        var line = comboStringBuilder.Clear();

        multiplierCount += combo.TrickLog.Count;
        var events = combo.EventLog;
        for (int i = 0; i < events.Count; i++)
        {
            if (i > 0)
                line.Append(sSpacer);
            ScoreEvent(combo, events[i], line);
        }

        multiplierCount += spinCount + frontflipCount + backflipCount
            + (manual ? 1 : 0) + (manualFakie ? 1 : 0) + (noseManual ? 1 : 0) + (noseManualFakie ? 1 : 0);
        multiplier = 1f + comboMultiplier * (multiplierCount - 1);
        ActiveComboScore = FloorPoints(multiplier * score);
        activeComboMultiplier = multiplier;
        return true;
    }

    private void ScoreEvent(DataLogger.Combo combo, DataLogger.Combo.LogEvent e, StringBuilder line)
    {
        // The event's name picks the scoring rule, so an air trick must not share one of these
        // five names, or it would be scored as a spin, flip or manual.
        switch (e.name)
        {
            case "Spin":
            {
                // The count sits in the map under the event's start time; a missing key gives 0
                // points and the text "Spin 0".
                int n = combo.SpinLog.GetValueOrDefault(e.startTime);
                spinCount += n;
                score += Fakie(e, spinPointValue * n, line);
                SpinFormat.Append(line, n * 180);
                break;
            }
            case "Frontflip":
            {
                int n = combo.FrontflipLog.GetValueOrDefault(e.startTime);
                frontflipCount += n;
                score += Fakie(e, frontFlipPointValue * n, line);
                FrontflipFormat.Append(line, n);
                break;
            }
            case "Backflip":
            {
                int n = combo.BackflipLog.GetValueOrDefault(e.startTime);
                backflipCount += n;
                score += Fakie(e, backFlipPointValue * n, line);
                BackflipFormat.Append(line, n);
                break;
            }
            case "Manual":
                score += Ground(e, manualPointValue, ref manual, ref manualFakie, in ManualFormat, line);
                break;
            case "NoseManual":
                score += Ground(e, noseManualPointValue, ref noseManual, ref noseManualFakie, in NoseManualFormat, line);
                break;
            default:
                score += AirTrick(combo, e, line);
                break;
        }
    }

    /// <summary>
    /// Raises the points of a fakie event by half and drops any fraction: 25 becomes 37. It also
    /// writes the prefix, so callers must run it before appending the trick's own text.
    /// </summary>
    private static int Fakie(DataLogger.Combo.LogEvent e, int points, StringBuilder line)
    {
        if (!e.fakie)
            return points;
        line.Append(sFakie);
        return FloorPoints(points * fakieMultiplier);
    }

    /// <summary>
    /// Multiplies distance by rate, with the fakie factor applied before a single floor: 2.6 m of
    /// manual earns 26, or 39 in fakie. The flags are set rather than counted, so a second manual
    /// of the same kind adds points but no multiplier, while plain and fakie ones count separately.
    /// As distance starts at 0.1, a manual is worth 1 point at once.
    /// </summary>
    private static int Ground(DataLogger.Combo.LogEvent e, int perMetre, ref bool plain, ref bool fakie, in LineFormat format, StringBuilder line)
    {
        int points;
        if (e.fakie)
        {
            fakie = true;
            line.Append(sFakie);
            points = FloorPoints(e.distance * perMetre * fakieMultiplier);
        }
        else
        {
            plain = true;
            points = FloorPoints(e.distance * perMetre);
        }
        format.Append(line, e.distance);
        return points;
    }

    /// <summary>
    /// Scores by loops begun or by seconds held, as the trick dictates. With loops of 0.5 s and a
    /// value of 100, 1.2 s makes 3 loops and 300 points; a trick scored by time at the same value
    /// earns 120. After a pass, trickLoops and trickScore hold the values of the last air trick
    /// scored.
    /// </summary>
    private int AirTrick(DataLogger.Combo combo, DataLogger.Combo.LogEvent e, StringBuilder line)
    {
        // Without its Trick there is no point value, so the event adds neither points nor a name.
        if (!combo.TrickLog.TryGetValue(e.name, out var trick))
            return 0;
        int points;
        if (trick.scoreTypeCount)
        {
            trickLoops = (int)MathF.Ceiling(e.GetLength());
            points = trickLoops * trick.scoreValue;
        }
        else
        {
            // Clears the count left by an earlier trick, so the loop suffix below is not printed
            // for a timed one.
            trickLoops = 0;
            points = FloorPoints(e.GetLength() * trick.scoreValue);
        }
        points = Fakie(e, points, line);
        line.Append(e.name);
        if (trickLoops > 1)
            TrickLoopFormat.Append(line, trickLoops);
        if (e.tweaked)
        {
            // The factor applies after the fakie floor: 25 points become 37, then 185.
            points *= 5;
            line.Append(sTweak);
        }
        trickScore = points;
        return points;
    }

    private static int FloorPoints(float value) => (int)MathF.Floor(value + FloorTolerance);

    /// <summary>Books the finished combo: what it holds now is scored (the events of the step that ended it too).</summary>
    /// <remarks>
    /// Afterwards <see cref="ActiveComboScore"/> is 0, so a booked combo leaves nothing behind for
    /// the next one; a finish with no combo open books nothing.
    /// </remarks>
    public void ComboFinished()
    {
        var combo = dataLog.ActiveCombo;
        if (combo is null)
        {
            ActiveComboScore = 0;
            return;
        }
        Compute();
        int booked = ActiveComboScore;
        Log.Debug("ScoreCalculator :: Combo Finished | Score = " + booked);
        Score += booked;
        BookedCombos.Add((combo, booked));
        ActiveComboScore = 0;
        var hud = RunLinks.Hud;
        if (hud is not null)
        {
            hud.UpdateScore(Score);
            hud.ToggleComboText(false);
            hud.OnComboComplete(booked);
        }
    }

    /// <summary>The active combo was thrown away: its score is gone with it.</summary>
    public void ComboDiscarded() => ActiveComboScore = 0;
}
