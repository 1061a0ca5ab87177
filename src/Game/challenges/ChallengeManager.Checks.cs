/*
 * Matches a tracked challenge step against the bike's state, the logged combo events and the
 * score. CheckCombo handles timed and zone steps itself; for the rest it refreshes activeCombo,
 * runs the one test for the step's kind and calls TrackedComboComplete when that passes. Ground
 * and air tests read activeCombo, which is kept here when no combo is open, while the other two
 * look at the combo open now. AirTest and ScoreTest also store progress on the track, so their
 * answers depend on earlier calls.
 */
using Kavel.Engine;
using Kavel.Game.Core;
using Kavel.Game.Levels;
using Kavel.Game.Tricks;

namespace Kavel.Game.Challenges;

// The per-kind tests a tracker runs each frame.
public sealed partial class ChallengeManager
{
    private void CheckCombo(ComboTrack track)
    {
        var step = track.Combo;
        var challenge = track.Challenge;
        float now = Now;

        // A timed step only refreshes the HUD here; this method never completes it.
        if (step.trickType == ComboDef.TrickType.Time)
        {
            RunLinks.Hud?.UpdateTimer(now - track.ComboStartTime);
            return;
        }
        if (step.trickType == ComboDef.TrickType.Zone)
        {
            // Without a bike, a fakie zone step stays unmet.
            if (!step.fakie || (bike?.IsFakie ?? false))
                TrackedComboComplete(track);
            return;
        }

        var open = dataLogger.ActiveCombo;
        if (open is not null)
        {
            // From the second step of a linked challenge on, the combo already held stays, even if
            // a newer one opens; otherwise a different start time marks a new combo to adopt.
            if (activeCombo is null)
                activeCombo = open;
            else if ((track.comboNumber == 0 || !challenge.linkCombos) && open.startTime != activeCombo.startTime)
                activeCombo = open;
        }

        bool met = step.trickType switch
        {
            ComboDef.TrickType.Any => AnyTest(step, track, open),
            ComboDef.TrickType.Ground => GroundTest(step, track),
            ComboDef.TrickType.Air => AirTest(step, track),
            ComboDef.TrickType.Score => ScoreTest(step, track, challenge, open),
            _ => false,
        };
        if (met)
            TrackedComboComplete(track);
    }

    private static bool AnyTest(ComboDef step, ComboTrack track, DataLogger.Combo? open)
    {
        if (open is null || open.EventLog.Count == 0)
            return false;
        // Only the newest event is examined, and it must start strictly after the step did.
        var last = open.EventLog[^1];
        return last.startTime > track.ComboStartTime && last.sequence >= track.ComboStartEvent && (!step.fakie || last.fakie);
    }

    private bool GroundTest(ComboDef step, ComboTrack track)
    {
        var combo = activeCombo;
        if (combo is null || combo.EventLog.Count == 0)
            return false;
        float sum = 0f;
        foreach (var e in combo.EventLog)
        {
            if (!track.Counts(e))
                continue;
            bool ground = e.name is "Manual" or "NoseManual";
            bool counted = ground && (step.groundTrick == ComboDef.GroundTrickDef.Any || e.name == GroundName(step.groundTrick));
            if (counted && (!step.fakie || e.fakie))
                sum += e.distance;
            // Distances add up across separate manuals: with a threshold of 10, events of 4 and 7
            // pass at the second. Requiring a counted event stops a zero threshold from passing on
            // an unrelated one.
            if (sum >= step.groundTrickThreshold && counted)
                return true;
        }
        return false;
    }

    /// <summary>
    /// Any must be handled by the caller, since every kind except Manual maps to NoseManual.
    /// </summary>
    private static string GroundName(ComboDef.GroundTrickDef kind) =>
        kind == ComboDef.GroundTrickDef.Manual ? "Manual" : "NoseManual";

    private bool AirTest(ComboDef step, ComboTrack track)
    {
        // Waiting on the ground before take-off is allowed. Once airborne, touching down queues
        // the track for removal, and this comes before the trick checks, so a landing frame cannot
        // pass. A missing bike counts as grounded.
        if (step.stayInTheAir)
        {
            bool onGround = bike?.OnGround ?? true;
            if (!onGround)
            {
                track.leftTheGround = true;
            }
            else if (track.leftTheGround)
            {
                removeComboCache.Add(track);
                return false;
            }
        }

        var combo = activeCombo;
        var required = step.airTricks ?? [];
        if (required.Length > 0)
        {
            if (combo is null)
                return false;
            float previousStart = 0f;
            foreach (var entry in required)
            {
                var match = FindAirTrick(combo, step, track, entry, previousStart);
                if (match is null)
                    return false;
                previousStart = match.startTime;
            }
        }

        if (step.flipCount >= 1 && step.flipType != ComboDef.FlipDef.None)
        {
            if (combo is null)
                return false;
            // Any flip type other than None and Frontflip is counted as a backflip.
            bool front = step.flipType == ComboDef.FlipDef.Frontflip;
            if (SumFrom(combo, front ? "Frontflip" : "Backflip", front ? combo.FrontflipLog : combo.BackflipLog, track) < step.flipCount)
                return false;
        }

        if (step.spinCount > 0)
        {
            if (combo is null)
                return false;
            if (SumFrom(combo, "Spin", combo.SpinLog, track) < step.spinCount)
                return false;
        }
        // Requirements the step leaves unset are skipped, so reaching this point means all those
        // set are met.
        return true;
    }

    private static DataLogger.Combo.LogEvent? FindAirTrick(DataLogger.Combo combo, ComboDef step, ComboTrack track,
        AirTrickDef entry, float previousStart)
    {
        var wanted = entry.trick as Trick;
        if (entry.trick is not null && wanted is null)
            Log.Debug("ChallengeManager :: air trick entry is not a trick: " + entry.trick.Name);
        foreach (var e in combo.EventLog)
        {
            // Fakie must match exactly here: a step that doesn't ask for it rejects fakie events,
            // unlike the ground and Any tests.
            if (e.fakie != step.fakie || !track.Counts(e))
                continue;
            if (step.useTrickOrder && e.startTime < previousStart)
                continue;
            if (entry.trick is not null)
            {
                // The length threshold applies only to a named trick; an entry without one accepts
                // any event of the air trick category.
                if (wanted is null || e.name != wanted.trickName || e.GetLength() < entry.threshold)
                    continue;
            }
            else if (e.trickCategory != TrickCategory.AirTrick)
            {
                continue;
            }
            if (entry.tweaked && !e.tweaked)
                continue;
            return e;
        }
        return null;
    }

    // The counts the kind's events logged since the step began carry, keyed by their start times.
    private static int SumFrom(DataLogger.Combo combo, string kind, Dictionary<float, int> map, ComboTrack track)
    {
        int sum = 0;
        var events = combo.EventLog;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            // An event with no entry in the map adds 0; two spins logged as 1 and 2 give 3.
            if (e.name == kind && track.Counts(e))
                sum += map.GetValueOrDefault(e.startTime);
        }
        return sum;
    }

    private bool ScoreTest(ComboDef step, ComboTrack track, ChallengeDef challenge, DataLogger.Combo? open)
    {
        int value;
        if (step.singleComboScore)
        {
            if (open is null || (challenge.useZones && open.startTime < track.ComboStartTime))
                return false;
            value = scoreCalculator.ActiveComboScore;
        }
        else if (challenge.useZones)
        {
            if (open is not null && open.startTime < track.ComboStartTime)
                return false;
            // The value -1 means no baseline yet. It is taken once a combo begun since the step
            // started is open, so with a baseline of 500 a step score of 200 is met at 700.
            if (open is not null && track.startScore == -1)
            {
                track.startScore = scoreCalculator.Score;
                Log.Always("Start score = " + track.startScore);
            }
            if (track.startScore == -1)
                return false;
            value = scoreCalculator.Score - track.startScore;
        }
        else
        {
            value = scoreCalculator.Score;
        }
        return value >= step.score;
    }
}
