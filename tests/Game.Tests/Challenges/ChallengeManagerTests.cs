/*
 * Drives a ChallengeManager directly, with a LogRig supplying the trick log, the score, the bike
 * and a clock that Wait moves on. A test builds its challenges, gets rig and manager from Track,
 * then logs tricks and calls Frame so that the manager judges them. Results are read from
 * GetChallengeStatus (-1 completed before, 0 open, 1 completed now), from challengesTracker, the
 * index of the step a challenge has reached, and from comboTracker, the steps being watched. A
 * challenge without zones starts its first step when the manager is constructed; a zoned one waits
 * for StartComboCheck and StopComboCheck, which stand for entering and leaving the zone.
 */
using Kavel.Game.Challenges;
using Kavel.Game.Core;
using Kavel.Game.Levels;
using Kavel.Game.Save;
using Kavel.Game.Tests.Core;
using Kavel.Game.Tests.Tricks;
using Kavel.Game.Tricks;
using TrickType = Kavel.Game.Levels.ComboDef.TrickType;

namespace Kavel.Game.Tests.Challenges;

public class ChallengeManagerTests
{
    /// <summary>
    /// Superman is measured in seconds held, so a threshold of 0.5 is met by a hold of 0.6.
    /// </summary>
    private static readonly Trick Superman = LogRig.Timed("Superman", 100);
    /// <summary>
    /// NoHander is measured in loops, not seconds: with the 0.5 given here, a hold of 0.4 is one
    /// loop and 0.8 is two. A threshold of 2 is therefore met in under a second.
    /// </summary>
    private static readonly Trick NoHander = LogRig.Counted("NoHander", 200, 0.5f);

    private static ChallengeDef Challenge(params ComboDef[] steps) => new() { combos = steps };

    /// <summary>
    /// Leaves all but the type at its default, so a test that needs fakie, counts or thresholds
    /// builds its ComboDef itself.
    /// </summary>
    private static ComboDef Step(TrickType type) => new() { trickType = type };

    /// <summary>
    /// Returns the rig along with the manager because the manager reads the rig's log, score and
    /// bike for as long as it runs; the caller disposes the rig with a using block. Null data
    /// stands for a player with no saved progress.
    /// </summary>
    private static (LogRig Rig, ChallengeManager Manager) Track(SaveManager.PlayerData? data, params ChallengeDef[] challenges)
    {
        var rig = new LogRig();
        rig.Wait(0.1);
        // The name has to match the key used in PlayerData.levelData, or the saved completion
        // flags would not be found for this level.
        var level = RunRig.Level("Level_T", challenges);
        return (rig, new ChallengeManager(level, rig.Log, rig.Score, rig.Bike, data));
    }

    /// <summary>A frame of the coordinator: log, score, then the tracker.</summary>
    private static void Frame(LogRig rig, ChallengeManager m)
    {
        // The order matters: the log brings its active combo up to date, the score is worked out
        // from that, and only then does the manager judge its steps. Updating the manager first
        // would have it judge the previous frame's combo and score.
        rig.Log.UpdatedActiveCombo();
        rig.Score.GetActiveComboScore();
        m.Update();
    }

    [Fact]
    public void ChallengeCompletedBefore_ReportsMinusOne_AndIsNeverTracked()
    {
        // One flag per challenge, in level order: the first is already completed, the second is
        // still open and acts as the control.
        var data = new SaveManager.PlayerData { levelData = new() { ["Level_T"] = new([true, false], 0, 0f) } };
        var (rig, m) = Track(data, Challenge(Step(TrickType.Any)), Challenge(Step(TrickType.Any)));
        using (rig)
        {
            Assert.Equal(-1, m.GetChallengeStatus(0));
            Assert.DoesNotContain(m.comboTracker, t => t.challengeNumber == 0);
            // Asking for the completed challenge outright, as a zone would, must not bring it back
            // into the tracker either.
            m.StartComboCheck(0, 0, -1f, true);
            Assert.DoesNotContain(m.comboTracker, t => t.challengeNumber == 0);

            rig.Wait(0.1);
            rig.Log.LogSpin(DataLogger.BikeSpin.Spin);
            Frame(rig, m);
            // The same spin completes challenge 1 while challenge 0 stays at -1, so an old
            // completion is not reported again as a new one.
            Assert.Equal(-1, m.GetChallengeStatus(0));
            Assert.Equal(1, m.GetChallengeStatus(1));
        }
    }

    /// <summary>
    /// A score target of 0 is met on the first update, which makes the first step finish without a
    /// trick. The spin is logged 0.1 s before that update, so it precedes the start of the second
    /// step and must not count for it.
    /// </summary>
    [Fact]
    public void StepMetAtOnce_StartsTheNextInTheSameUpdate_WhichIgnoresEarlierTricks()
    {
        var (rig, m) = Track(null, Challenge(new ComboDef { trickType = TrickType.Score, score = 0 }, Step(TrickType.Any)));
        using (rig)
        {
            rig.Log.LogSpin(DataLogger.BikeSpin.Spin);
            rig.Wait(0.1);
            Frame(rig, m);
            Assert.Equal(1, m.challengesTracker[0]);
            var next = Assert.Single(m.comboTracker);
            Assert.Equal(1, next.comboNumber);
            // The new step starts at the run time of the update that created it, not at the time
            // of the trick or of the challenge's start.
            Assert.Equal(rig.Log.GetRunTime(), next.ComboStartTime);

            // A further frame gives the old spin another chance to be miscounted; only the
            // backflip logged 0.1 s later may complete the step.
            Frame(rig, m);
            Assert.Equal(0, m.GetChallengeStatus(0));
            rig.Wait(0.1);
            rig.Log.LogSpin(DataLogger.BikeSpin.Backflip);
            Frame(rig, m);
            Assert.Equal(1, m.GetChallengeStatus(0));
            // Finishing the last step leaves nothing to watch, so the tracker is empty rather than
            // holding a completed entry.
            Assert.Empty(m.comboTracker);
        }
    }

    /// <summary>
    /// With linkCombos the steps belong to one rider combo, so a landing between them undoes the
    /// progress made. The index goes from 0 to 1 on the spin, back to 0 when the combo finishes,
    /// and the challenge completes only when spin and flip come without a landing between them.
    /// </summary>
    [Fact]
    public void LinkedChallenge_LandingAfterTheFirstStep_ReturnsItToTheStart()
    {
        var spin = new ComboDef { trickType = TrickType.Air, spinCount = 1 };
        var flip = new ComboDef { trickType = TrickType.Air, flipType = ComboDef.FlipDef.Backflip, flipCount = 1 };
        var linked = new ChallengeDef { linkCombos = true, combos = [spin, flip] };
        var (rig, m) = Track(null, linked);
        using (rig)
        {
            // The spin carries the same time as the step's start. An Air step accepts that, unlike
            // an Any step, which wants a later event.
            rig.Log.LogSpin(DataLogger.BikeSpin.Spin);
            Frame(rig, m);
            Assert.Equal(1, m.challengesTracker[0]);

            // Lands a moment later: the combo ends before the flip.
            rig.Wait(0.1);
            rig.Log.OnComboFinished.Invoke();
            Frame(rig, m);
            Assert.Equal(0, m.challengesTracker[0]);
            // The reset also puts step 0 back in the tracker in place of step 1; without that
            // entry the retry below could not be noticed.
            Assert.Equal(0, Assert.Single(m.comboTracker).comboNumber);

            // Both in one combo this time.
            rig.Wait(0.1);
            rig.Log.LogSpin(DataLogger.BikeSpin.Spin);
            Frame(rig, m);
            rig.Wait(0.1);
            rig.Log.LogSpin(DataLogger.BikeSpin.Backflip);
            Frame(rig, m);
            Assert.Equal(1, m.GetChallengeStatus(0));
        }
    }

    /// <summary>
    /// Covers a combo that ends without a landing. OnComboFinished is not raised here, so the
    /// manager has to notice by itself that the frontflip belongs to another combo than the one
    /// that met the first step.
    /// </summary>
    [Fact]
    public void LinkedChallenge_LaterStepsMustComeInTheSameRiderCombo()
    {
        var any = Step(TrickType.Any);
        var flip = new ComboDef { trickType = TrickType.Air, flipType = ComboDef.FlipDef.Frontflip, flipCount = 1 };
        var (rig, m) = Track(null, new ChallengeDef { linkCombos = true, combos = [any, flip] });
        using (rig)
        {
            // The first step is of type Any, so the spin must be logged later than the step's
            // start to count.
            rig.Wait(0.1);
            rig.Log.LogSpin(DataLogger.BikeSpin.Spin);
            Frame(rig, m);
            var first = m.activeCombo;
            Assert.Equal(1, m.challengesTracker[0]);

            // A combo thrown away (not a landing) and a new one with the flip: not the same combo.
            rig.Log.DiscardCombo();
            rig.Wait(0.1);
            rig.Log.LogSpin(DataLogger.BikeSpin.Frontflip);
            Frame(rig, m);
            // The chain stays tied to the combo that met its first step. Were activeCombo replaced
            // by the new one, the frontflip would wrongly complete the challenge.
            Assert.Same(first, m.activeCombo);
            Assert.Equal(0, m.GetChallengeStatus(0));
        }
    }

    /// <summary>
    /// A stayInTheAir step is decided in two stages: the trick marks its entry complete, but the
    /// challenge advances only if the bike is still airborne when the zone is left. The first
    /// attempt lands inside the zone and loses the step; the second leaves in the air and succeeds.
    /// </summary>
    [Fact]
    public void StayInTheAir_LandingInTheZoneFails_LeavingItAirborneCounts()
    {
        var air = new ComboDef { trickType = TrickType.Air, spinCount = 1, stayInTheAir = true };
        var zoned = new ChallengeDef { useZones = true, combos = [air] };
        var (rig, m) = Track(null, zoned);
        using (rig)
        {
            // A zoned challenge has nothing in the tracker until its zone is entered.
            Assert.Empty(m.comboTracker);
            rig.Bike.Airborne = true;
            m.StartComboCheck(0, 0, -1f, true);
            rig.Wait(0.1);
            rig.Log.LogSpin(DataLogger.BikeSpin.Spin);
            Frame(rig, m);
            var track = Assert.Single(m.comboTracker);
            // The entry is marked complete while the challenge's index is still 0: the trick is
            // done, the exit is still awaited.
            Assert.True(track.complete);
            Assert.Equal(0, m.challengesTracker[0]);

            // Touching down inside the zone removes the entry in the next update, so the
            // StopComboCheck that follows finds nothing to count.
            rig.Bike.Airborne = false;
            Frame(rig, m);
            Assert.Empty(m.comboTracker);
            m.StopComboCheck(0, 0);
            Assert.Equal(0, m.GetChallengeStatus(0));
            // Landed: the coordinator files the combo, so the next spin starts a new one.
            rig.Log.OnComboFinished.Invoke();

            // Second attempt: leaves the zone still in the air.
            rig.Bike.Airborne = true;
            // The zone has to be entered again, because the failed step does not restart by
            // itself.
            m.StartComboCheck(0, 0, -1f, true);
            rig.Wait(0.1);
            rig.Log.LogSpin(DataLogger.BikeSpin.Spin);
            Frame(rig, m);
            m.StopComboCheck(0, 0);
            Assert.Equal(1, m.GetChallengeStatus(0));
        }
    }

    /// <summary>
    /// The target is 2 s and the verdict falls on leaving the zone: 1.5 s counts, 2.5 s does not.
    /// </summary>
    [Theory]
    [InlineData(1.5, 1)]
    [InlineData(2.5, 0)]
    public void TimeStep_CountsOnlyWhenItsZoneIsLeftWithinTheTarget(double seconds, int status)
    {
        var timed = new ComboDef { trickType = TrickType.Time, targetTime = 2f };
        var (rig, m) = Track(null, new ChallengeDef { useZones = true, combos = [timed] });
        using (rig)
        {
            var hud = new FakeHud();
            RunLinks.Hud = hud;
            m.StartComboCheck(0, 0, -1f, true);
            rig.Wait(seconds);
            Frame(rig, m);
            // While the step runs, an update sends the elapsed time to the HUD with one decimal,
            // for instance "UpdateTimer 1.5". The invariant culture keeps the decimal point on
            // machines that would write a comma.
            Assert.StartsWith("UpdateTimer " + seconds.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture), hud.Calls[^1]);
            m.StopComboCheck(0, 0);
            Assert.Equal(status, m.GetChallengeStatus(0));
            // A stopped step may stay listed for a while, provided it is already queued in
            // removeComboCache. The assertion also holds when the list is empty.
            Assert.All(m.comboTracker, t => Assert.Contains(t, m.removeComboCache));
        }
    }

    /// <summary>
    /// The end of the run acts like leaving the zone for a Time step: 1 s of the allowed 5 s has
    /// passed, so it counts without a StopComboCheck.
    /// </summary>
    [Fact]
    public void RunFinished_CountsATimeStepStillWithinItsTarget_AndStopsTesting()
    {
        var timed = new ComboDef { trickType = TrickType.Time, targetTime = 5f };
        var any = Step(TrickType.Any);
        var (rig, m) = Track(null, new ChallengeDef { useZones = true, combos = [timed] }, Challenge(any));
        using (rig)
        {
            m.StartComboCheck(0, 0, -1f, true);
            rig.Wait(1);
            m.RunFinished();
            Assert.Equal(1, m.GetChallengeStatus(0));
            // With activeTracking off, later updates judge nothing; the spin below would otherwise
            // complete the second challenge, which was still open.
            Assert.False(m.activeTracking);

            rig.Wait(0.1);
            rig.Log.LogSpin(DataLogger.BikeSpin.Spin);
            Frame(rig, m);
            Assert.Equal(0, m.GetChallengeStatus(1));
        }
    }

    [Fact]
    public void AnyStep_NeedsAnEventStartedStrictlyAfterTheStepBegan()
    {
        // Only the rig is wanted from this call. The manager under test is built below, after the
        // spin, so that its step starts at exactly the spin's time.
        var (rig, m) = Track(null);
        using (rig)
        {
            // Start the step and log a trick at the same instant.
            var level = RunRig.Level("Level_T", Challenge(Step(TrickType.Any)));
            rig.Log.LogSpin(DataLogger.BikeSpin.Spin);
            var same = new ChallengeManager(level, rig.Log, rig.Score, rig.Bike, null);
            Frame(rig, same);
            Assert.Equal(0, same.GetChallengeStatus(0));

            rig.Wait(0.01);
            rig.Log.LogSpin(DataLogger.BikeSpin.Backflip);
            // A hundredth of a second after the step's start is enough, so the limit is strict but
            // has no margin.
            Frame(rig, same);
            Assert.Equal(1, same.GetChallengeStatus(0));
        }
    }

    /// <summary>
    /// Two manuals of distance 1 reach the threshold of 2 together, neither alone; this shows both
    /// the adding up and that meeting the threshold exactly is enough.
    /// </summary>
    [Theory]
    [InlineData(false, true, 0)]  // a fakie step counts only fakie ground tricks
    [InlineData(true, true, 1)]
    [InlineData(false, false, 1)] // a plain step counts either
    [InlineData(true, false, 1)]
    public void GroundStep_AddsManualDistance_FakieOnlyWhenAskedFor(bool rideFakie, bool stepFakie, int status)
    {
        var ground = new ComboDef { trickType = TrickType.Ground, groundTrickThreshold = 2f, fakie = stepFakie, groundTrick = ComboDef.GroundTrickDef.Manual };
        var (rig, m) = Track(null, Challenge(ground));
        using (rig)
        {
            rig.Wait(0.1);
            rig.Bike.IsFakie = rideFakie;
            // The sign of the last argument follows rideFakie, in agreement with the bike's own
            // flag set just before.
            rig.Manual(DataLogger.GroundTrick.Manual, 1f, rideFakie ? 1f : -1f);
            rig.Wait(0.1);
            rig.Manual(DataLogger.GroundTrick.Manual, 1f, rideFakie ? 1f : -1f);
            Frame(rig, m);
            Assert.Equal(status, m.GetChallengeStatus(0));
        }
    }

    /// <summary>
    /// The nose manual is three times the threshold, so only its kind can keep it from counting.
    /// The manual that follows has just the distance needed, 1.
    /// </summary>
    [Fact]
    public void GroundStep_ForManuals_IgnoresNoseManuals()
    {
        var ground = new ComboDef { trickType = TrickType.Ground, groundTrickThreshold = 1f, groundTrick = ComboDef.GroundTrickDef.Manual };
        var (rig, m) = Track(null, Challenge(ground));
        using (rig)
        {
            rig.Wait(0.1);
            rig.Manual(DataLogger.GroundTrick.NoseManual, 3f);
            Frame(rig, m);
            Assert.Equal(0, m.GetChallengeStatus(0));
            rig.Wait(0.1);
            rig.Manual(DataLogger.GroundTrick.Manual, 1f);
            Frame(rig, m);
            Assert.Equal(1, m.GetChallengeStatus(0));
        }
    }

    /// <summary>
    /// Unlike a ground step, an air step without the fakie flag refuses fakie tricks. The hold of
    /// 0.6 is above the threshold of 0.5, so the flags alone decide the result.
    /// </summary>
    [Theory]
    [InlineData(false, false, 1)]
    [InlineData(true, false, 0)]  // a step without fakie ignores fakie air tricks
    [InlineData(true, true, 1)]
    [InlineData(false, true, 0)]  // and a fakie step wants fakie ones
    public void AirStep_MatchesTheFakieFlagExactly(bool rideFakie, bool stepFakie, int status)
    {
        var air = new ComboDef { trickType = TrickType.Air, fakie = stepFakie, airTricks = [new AirTrickDef { trick = Superman, threshold = 0.5f }] };
        var (rig, m) = Track(null, Challenge(air));
        using (rig)
        {
            rig.Wait(0.1);
            rig.Bike.IsFakie = rideFakie;
            rig.Hold(Superman, 0.6);
            Frame(rig, m);
            Assert.Equal(status, m.GetChallengeStatus(0));
        }
    }

    /// <summary>
    /// The step wants NoHander for two loops, then a tweaked Superman. The holds fail one condition
    /// at a time: too few loops, right tricks in the wrong order, right order but not tweaked. Only
    /// the last hold completes a matching sequence, and the earlier misses lying between do not
    /// spoil it.
    /// </summary>
    [Fact]
    public void AirStep_WantsEachNamedTrickLongEnough_TweakedWhenAsked_InOrderWhenAsked()
    {
        var ordered = new ComboDef
        {
            trickType = TrickType.Air,
            useTrickOrder = true,
            airTricks = [new AirTrickDef { trick = NoHander, threshold = 2f }, new AirTrickDef { trick = Superman, tweaked = true }],
        };
        var (rig, m) = Track(null, Challenge(ordered));
        using (rig)
        {
            rig.Wait(0.1);
            rig.Hold(Superman, 0.5, tweaked: true);
            rig.Hold(NoHander, 0.4); // one loop: too short
            Frame(rig, m);
            Assert.Equal(0, m.GetChallengeStatus(0));

            rig.Hold(NoHander, 0.8); // two loops, but after the tweaked trick
            Frame(rig, m);
            Assert.Equal(0, m.GetChallengeStatus(0));

            rig.Hold(Superman, 0.5);
            Frame(rig, m);
            Assert.Equal(0, m.GetChallengeStatus(0)); // not tweaked

            rig.Hold(Superman, 0.5, tweaked: true);
            Frame(rig, m);
            Assert.Equal(1, m.GetChallengeStatus(0));
        }
    }

    /// <summary>
    /// An entry that names no trick accepts an air trick of whatever name, but a flip is logged as
    /// a spin event and does not qualify. A Superman of only 0.1 s is enough, as the entry sets no
    /// threshold.
    /// </summary>
    [Fact]
    public void AirStep_AnyAirTrickEntry_IsNotMetByFlips()
    {
        var any = new ComboDef { trickType = TrickType.Air, airTricks = [new AirTrickDef()] };
        var (rig, m) = Track(null, Challenge(any));
        using (rig)
        {
            rig.Wait(0.1);
            rig.Log.LogSpin(DataLogger.BikeSpin.Backflip);
            Frame(rig, m);
            Assert.Equal(0, m.GetChallengeStatus(0));
            rig.Hold(Superman, 0.1);
            Frame(rig, m);
            Assert.Equal(1, m.GetChallengeStatus(0));
        }
    }

    /// <summary>
    /// After the first three events there are three flips but one frontflip, short of the two
    /// wanted. The second frontflip completes the step although backflips came between.
    /// </summary>
    [Fact]
    public void AirStep_CountsFlipsOfItsKind()
    {
        var flips = new ComboDef { trickType = TrickType.Air, flipType = ComboDef.FlipDef.Frontflip, flipCount = 2 };
        var (rig, m) = Track(null, Challenge(flips));
        using (rig)
        {
            rig.Wait(0.1);
            rig.Log.LogSpin(DataLogger.BikeSpin.Frontflip);
            rig.Log.LogSpin(DataLogger.BikeSpin.Backflip);
            rig.Log.LogSpin(DataLogger.BikeSpin.Backflip);
            Frame(rig, m);
            Assert.Equal(0, m.GetChallengeStatus(0));
            rig.Log.LogSpin(DataLogger.BikeSpin.Frontflip);
            Frame(rig, m);
            Assert.Equal(1, m.GetChallengeStatus(0));
        }
    }

    /// <summary>
    /// The thresholds are left at zero on purpose: a sum over no events is 0 and would reach them,
    /// so this checks that a step needs at least one event.
    /// </summary>
    [Theory]
    [InlineData(TrickType.Any)]
    [InlineData(TrickType.Ground)]
    [InlineData(TrickType.Air)]
    public void EmptyTrickLog_MeetsNoStep(TrickType type)
    {
        var step = new ComboDef { trickType = type, groundTrickThreshold = 0f, airTricks = [new AirTrickDef()] };
        var (rig, m) = Track(null, Challenge(step));
        using (rig)
        {
            for (int i = 0; i < 5; i++)
            {
                rig.Wait(0.1);
                Frame(rig, m);
            }
            Assert.Equal(0, m.GetChallengeStatus(0));
        }
    }

    /// <summary>
    /// Without singleComboScore the step reads the run score, to which a combo adds its points only
    /// when it finishes. The backflip books 500, short of 1000, and the frontflip counts once its
    /// own combo is finished.
    /// </summary>
    [Fact]
    public void ScoreStep_WaitsForTheRunScore()
    {
        var (rig, m) = Track(null, Challenge(new ComboDef { trickType = TrickType.Score, score = 1000 }));
        using (rig)
        {
            rig.Log.LogSpin(DataLogger.BikeSpin.Backflip);
            Frame(rig, m);
            rig.Log.OnComboFinished.Invoke();
            Frame(rig, m);
            Assert.Equal(0, m.GetChallengeStatus(0));
            rig.Wait(0.1);
            rig.Log.LogSpin(DataLogger.BikeSpin.Frontflip);
            Frame(rig, m);
            Assert.Equal(0, m.GetChallengeStatus(0)); // still open: not booked yet
            rig.Log.OnComboFinished.Invoke();
            Frame(rig, m);
            Assert.Equal(1, m.GetChallengeStatus(0));
        }
    }

    /// <summary>
    /// Here OnComboFinished is not raised: the step completes at 1600 points while the combo is
    /// still open, where a plain score step would go on waiting.
    /// </summary>
    [Fact]
    public void SingleComboScoreStep_ReadsTheOpenCombo()
    {
        var (rig, m) = Track(null, Challenge(new ComboDef { trickType = TrickType.Score, score = 1000, singleComboScore = true }));
        using (rig)
        {
            rig.Log.LogSpin(DataLogger.BikeSpin.Backflip);
            Frame(rig, m);
            Assert.Equal(0, m.GetChallengeStatus(0));
            rig.Log.LogSpin(DataLogger.BikeSpin.Spin);
            Frame(rig, m);
            Assert.Equal(1, m.GetChallengeStatus(0)); // (500 + 300) × 2
        }
    }

    /// <summary>
    /// Points from before the zone must not help. The score on record when the first combo in the
    /// zone begins is stored in startScore, and the target of 600 is measured from there.
    /// </summary>
    [Fact]
    public void ZonedScoreStep_CountsOnlyPointsScoredSinceTheFirstComboInTheZone()
    {
        var step = new ComboDef { trickType = TrickType.Score, score = 600 };
        var (rig, m) = Track(null, new ChallengeDef { useZones = true, combos = [step] });
        using (rig)
        {
            // 500 points before the zone.
            rig.Log.LogSpin(DataLogger.BikeSpin.Backflip);
            Frame(rig, m);
            rig.Log.OnComboFinished.Invoke();

            rig.Wait(0.1);
            m.StartComboCheck(0, 0, -1f, true);
            Frame(rig, m);
            // -1 marks that no combo has begun in the zone yet; entering it does not fix the
            // starting score by itself.
            Assert.Equal(-1, m.comboTracker[0].startScore);

            rig.Wait(0.1);
            rig.Log.LogSpin(DataLogger.BikeSpin.Frontflip);
            Frame(rig, m);
            // The 500 booked before the zone becomes the base, so the frontflip has to bring in
            // the 600 alone.
            Assert.Equal(500, m.comboTracker[0].startScore);
            rig.Log.OnComboFinished.Invoke();
            Frame(rig, m);
            Assert.Equal(1, m.GetChallengeStatus(0));
        }
    }

    /// <summary>
    /// Both zones are entered while riding forwards. The plain one is met by the next update; the
    /// fakie one stays tracked and is met as soon as the bike rides fakie, without being entered
    /// again.
    /// </summary>
    [Fact]
    public void ZoneStep_IsMetOnEntry_OrForAFakieZoneOnlyRidingFakie()
    {
        var plain = new ChallengeDef { useZones = true, combos = [Step(TrickType.Zone)] };
        var fakie = new ChallengeDef { useZones = true, combos = [new ComboDef { trickType = TrickType.Zone, fakie = true }] };
        var (rig, m) = Track(null, plain, fakie);
        using (rig)
        {
            m.StartComboCheck(0, 0, -1f, true);
            m.StartComboCheck(1, 0, -1f, true);
            Frame(rig, m);
            Assert.Equal(1, m.GetChallengeStatus(0));
            Assert.Equal(0, m.GetChallengeStatus(1));
            rig.Bike.IsFakie = true;
            Frame(rig, m);
            Assert.Equal(1, m.GetChallengeStatus(1));
        }
    }

    /// <summary>
    /// With separateZones the next step is put in the tracker but left inactive. An extra frame
    /// therefore changes nothing, though a Zone step is otherwise met at once; entering the zone
    /// for step 1 activates it.
    /// </summary>
    [Fact]
    public void SeparateZones_StartTheNextStepInactive_UntilItsZoneIsEntered()
    {
        var chain = new ChallengeDef { useZones = true, linkCombos = true, separateZones = true, combos = [Step(TrickType.Zone), Step(TrickType.Zone)] };
        var (rig, m) = Track(null, chain);
        using (rig)
        {
            m.StartComboCheck(0, 0, -1f, true);
            Frame(rig, m);
            var next = Assert.Single(m.comboTracker);
            Assert.False(next.isActive);
            Frame(rig, m);
            Assert.Equal(0, m.GetChallengeStatus(0));

            m.StartComboCheck(0, 1, -1f, true);
            Frame(rig, m);
            Assert.Equal(1, m.GetChallengeStatus(0));
        }
    }

    /// <summary>
    /// The challenge does not use separateZones, so step 1 follows on without a zone of its own and
    /// the index is 1 while the bike is still in the first zone. Leaving the zone then names step
    /// 0, which is no longer tracked, and the chain goes back to 0.
    /// </summary>
    [Fact]
    public void LeavingAZoneWhoseStepWasNeverStarted_ResetsAChainThatRanAhead()
    {
        var chain = new ChallengeDef { useZones = true, linkCombos = true, combos = [Step(TrickType.Zone), Step(TrickType.Time)] };
        chain.combos[1].targetTime = 0f;
        var (rig, m) = Track(null, chain);
        using (rig)
        {
            m.StartComboCheck(0, 0, -1f, true);
            Frame(rig, m);
            Assert.Equal(1, m.challengesTracker[0]);
            m.StopComboCheck(0, 0);
            Assert.Equal(0, m.challengesTracker[0]);
        }
    }

    /// <summary>
    /// Indices are zero-based but the log lines count from one: challenge 5 is reported as 6, step
    /// 3 as 4. Entering and leaving such a zone must log this, not throw.
    /// </summary>
    [Theory]
    [InlineData(5, 0, "ChallengeManager :: Challenge 6 not set")]
    [InlineData(0, 3, "ChallengeManager :: Challenge 1 | Combo 4 not set")]
    public void ZonesNamingMissingChallengesOrSteps_TrackNothing(int c, int k, string line)
    {
        var (rig, m) = Track(null, new ChallengeDef { useZones = true, combos = [Step(TrickType.Zone)] });
        using (rig)
        {
            var lines = new List<string>();
            void Collect(Kavel.Engine.LogLevel level, string l) => lines.Add(l);
            // The event is static, so the handler is taken off again below. A named local function
            // makes that possible, since both lines then refer to an equal delegate.
            Kavel.Engine.Log.LineWritten += Collect;
            m.StartComboCheck(c, k, -1f, true);
            m.StopComboCheck(c, k);
            Kavel.Engine.Log.LineWritten -= Collect;
            Assert.Contains(line, lines);
            Assert.Empty(m.comboTracker);
        }
    }
}
