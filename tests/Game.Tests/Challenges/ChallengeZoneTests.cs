/*
 * Rides a scripted bike through a test level to check that its scene objects start and stop
 * challenge steps, remove themselves when they name a step they cannot drive, and label their
 * markers. Start sets up the level data and the input script before loading the scene, and the
 * tests then advance the harness until the bike enters or leaves a zone. The effect is read from
 * the bike's ChallengeManager through Tracked. The active episode is static state, so each test
 * clears it in a finally block.
 */
using Kavel.Engine;
using Kavel.Engine.Scenes;
using Kavel.Game.Challenges;
using Kavel.Game.Core;
using Kavel.Game.Input;
using Kavel.Game.Levels;
using Kavel.Game.Tests.Core;
using Kavel.Game.Tests.Rides;

namespace Kavel.Game.Tests.Challenges;

/// <summary>Trick zones and the no-trick check on the test level FeatureTest_Challenges, ridden from scripts.</summary>
public class ChallengeZoneTests
{
    /// <summary>
    /// Serves both as the definition's sceneName and as the scene to load, so the two agree.
    /// </summary>
    private const string Level = "FeatureTest_Challenges";

    // Two zone challenges: the level's zones name challenge 1 (the no-trick check), 2 (a trick zone) and 3 (none).
    private static LevelDef Def() => new()
    {
        sceneName = Level,
        Challenges =
        [
            new ChallengeDef { useZones = true, combos = [new ComboDef { trickType = ComboDef.TrickType.Ground, groundTrick = ComboDef.GroundTrickDef.Manual, groundTrickThreshold = 1 }] },
            new ChallengeDef { useZones = true, combos = [new ComboDef { trickType = ComboDef.TrickType.Ground, groundTrick = ComboDef.GroundTrickDef.Manual, groundTrickThreshold = 1 }] },
        ],
    };

    /// <summary>
    /// Episode, level index and input script are set before LoadScene because the scene's objects
    /// consult them from their first frame. The two steps then let zones without a usable challenge
    /// remove themselves before a test looks. The caller disposes the harness.
    /// </summary>
    private static GameHarness Start(string script, LevelDef def)
    {
        var harness = new GameHarness(60);
        LevelManager.Link();
        LevelManager.activeEpisode = new LevelList { episodeName = "Test", levels = [def] };
        LevelManager.activeLevel = 0;
        InputManager.ActiveControl = RunRig.Script(File.ReadAllText(Path.Combine(RideScript.ScriptFolder, script)));
        SceneManager.LoadScene(Level);
        harness.Step(2);
        return harness;
    }

    /// <summary>
    /// Takes zero-based indices, while the level's zones and markers count challenges from one:
    /// challenge 2 is c = 1.
    /// </summary>
    private static bool Tracked(ChallengeManager cm, int c, int k) =>
        cm.comboTracker.Exists(t => t.challengeNumber == c && t.comboNumber == k);

    /// <summary>
    /// The check lets a run through if it holds ground tricks alone. One script does a manual first
    /// and its step starts; the other does a spin and the step stays untracked.
    /// </summary>
    [Theory]
    [InlineData("feature-challenges-manual.txt", true)] // a manual is a ground trick: the check passes
    [InlineData("feature-challenges-spin.txt", false)] // one spin earlier in the run blocks it
    public void NoTrickCheck_StartsItsStep_OnlyWhenTheRunHasHadGroundTricksAlone(string script, bool starts)
    {
        using var harness = Start(script, Def());
        try
        {
            var check = SceneObject.FindObjectOfType<NoTrickCheck>();
            Assert.NotNull(check);
            var bike = GameManager.Instance!.BikeController!;
            Assert.True(harness.RunUntil(() => check.BikeInside, 30), "the bike never reached the no-trick check");

            var log = bike.MyDataLogger!;
            var categories = log.ComboLog.SelectMany(c => c.EventLog).Select(e => e.trickCategory).ToList();
            // Guards against an empty log, with which the passing case would prove nothing about
            // ground tricks.
            Assert.NotEmpty(categories); // the script did its trick before the check
            Assert.Equal(starts, NoTrickCheck.NoTricksDone(log));
            Assert.Equal(starts, Tracked(bike.MyChallengeManager!, 0, 0));
            // leaving the check never stops its step
            Assert.True(harness.RunUntil(() => !check.BikeInside, 5));
            Assert.Equal(starts, Tracked(bike.MyChallengeManager!, 0, 0));
            Assert.False(bike.Crashed);
        }
        finally
        {
            LevelManager.activeEpisode = null;
        }
    }

    /// <summary>
    /// Follows one valid zone through entry and exit. The script does its manual before this zone,
    /// so the step is started but not met, and leaving has to drop it.
    /// </summary>
    [Fact]
    public void TrickZones_ForAMissingChallengeRemoveThemselves_AndAValidOneStartsOnEntryAndStopsOnExit()
    {
        using var harness = Start("feature-challenges-manual.txt", Def());
        try
        {
            // challenge 3 does not exist on a level of two: gone after its first frame
            Assert.Null(SceneObject.Find("NoSuchChallenge"));
            var zone = SceneObject.Find("ManualZone")!.GetComponent<TrickZone>()!;
            var bike = GameManager.Instance!.BikeController!;
            Assert.False(Tracked(bike.MyChallengeManager!, 1, 0));

            // RunUntil gives up after its limit and returns false, so a ride that misses the zone
            // fails here with a message instead of at a later assertion.
            Assert.True(harness.RunUntil(() => zone.BikeInside, 30), "the bike never reached the trick zone");
            Assert.True(Tracked(bike.MyChallengeManager!, 1, 0));
            // no manual inside: leaving drops the step
            Assert.True(harness.RunUntil(() => !zone.BikeInside, 5));
            // The extra frames give the manager time to take the stopped step out of its tracker.
            harness.Step(2);
            Assert.False(Tracked(bike.MyChallengeManager!, 1, 0));

            var names = Kavel.Game.Track.ZoneLog.Entries.Select(e => e.Name).ToList();
            // The names stand in the order the bike entered them; the removed NoSuchChallenge is
            // not among them.
            Assert.Equal(["NoTricks", "ManualZone"], names);
        }
        finally
        {
            LevelManager.activeEpisode = null;
        }
    }

    /// <summary>
    /// Does the setup itself instead of calling Start, because Start already runs two frames and
    /// the zone would have made its check before its step number could be changed.
    /// </summary>
    [Theory]
    [InlineData(false, true)] // a challenge that does not use zones
    [InlineData(true, false)] // a step number past the challenge's steps
    public void AZoneNamingAChallengeItCannotDrive_RemovesItselfOnItsFirstFrame(bool useZones, bool stepExists)
    {
        var def = Def();
        def.Challenges[1].useZones = useZones;
        using var harness = new GameHarness(60);
        LevelManager.Link();
        LevelManager.activeEpisode = new LevelList { levels = [def] };
        LevelManager.activeLevel = 0;
        try
        {
            InputManager.ActiveControl = RunRig.Script("0 Pedal 0\n");
            SceneManager.LoadScene(Level);
            if (!stepExists)
                SceneObject.Find("ManualZone")!.GetComponent<TrickZone>()!.comboNumber = 2;
            harness.Step(2);
            Assert.Null(SceneObject.Find("ManualZone"));
            Assert.NotNull(SceneObject.Find("NoTricks")); // challenge 1 still drives its check
        }
        finally
        {
            LevelManager.activeEpisode = null;
        }
    }

    /// <summary>
    /// Compares the materials and textures themselves, not their looks. A gap marker that wrote its
    /// texture into the shared material would also change Marker1, whose icon must stay untextured.
    /// </summary>
    [Fact]
    public void Markers_ShowTheirNumberOrText_AndGapMarkersTheirOwnCopyOfTheIconWithTheGapTexture()
    {
        using var harness = Start("feature-challenges-manual.txt", Def());
        try
        {
            ChallengeMarker Marker(string name) => SceneObject.Find(name)!.GetComponent<ChallengeMarker>()!;
            var one = Marker("Marker1");
            var start = Marker("GapStart");
            var end = Marker("GapEnd");
            // Numbered markers show the challenge number as text, while GapEnd shows words in its
            // place.
            Assert.Equal("1", one.textMesh!.Text);
            Assert.Equal("2", start.textMesh!.Text);
            Assert.Equal("Gap End", end.textMesh!.Text);
            Assert.Equal(0.1f, end.textMesh.CharacterSize);

            Kavel.Engine.Rendering.Material Icon(ChallengeMarker m) => m.icon!.GetComponent<Kavel.Engine.Rendering.MeshRenderer>()!.SharedMaterial;
            Assert.Null(Icon(one).MainTexture);
            Assert.NotNull(Icon(start).MainTexture);
            Assert.NotNull(Icon(end).MainTexture);
            // Start and end of the gap each have a texture of their own, so one cannot stand in
            // for the other.
            Assert.NotSame(Icon(start).MainTexture, Icon(end).MainTexture);
            // the plain marker's icon, of the same colour, keeps its shared material untextured
            Assert.NotSame(Icon(one), Icon(start));
        }
        finally
        {
            LevelManager.activeEpisode = null;
        }
    }
}
