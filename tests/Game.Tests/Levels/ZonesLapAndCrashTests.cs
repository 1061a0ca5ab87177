/*
 * Drives lap counters, death zones and ability zones by flying tagged balls through them and
 * reading the result from the run, the readout and the switched objects. Each test makes a RunRig
 * first, builds its zones before the rig starts or steps so that their first frame sees the
 * configured fields, then calls ZoneRig.Cross once per crossing. Build wires a LapCounter to one
 * object per switch array, which lets a test tell exactly which lap step ran.
 */
using Kavel.Engine;
using Kavel.Engine.Rendering;
using Kavel.Game.Levels;
using Kavel.Game.Tests.Core;

namespace Kavel.Game.Tests.Levels;

public class ZonesLapAndCrashTests
{
    private sealed class LapScene
    {
        public readonly SceneObject[] Objects = new SceneObject[10];
        public LapCounter Counter = null!;
        public TextMesh Readout = null!;

        /// <summary>
        /// First throws on an unknown name, so a misspelt name fails the test at once.
        /// </summary>
        public SceneObject this[string name] => Objects.First(o => o.Name == name);
    }

    // One object per switch array, each starting in the state its array is not meant to leave it in.
    private static LapScene Build(int noOfLaps, bool endTrigger = false)
    {
        var scene = new LapScene();
        string[] names = ["onAtStart", "offAtStart", "lap2On", "lap2Off", "lap3On", "lap3Off", "lap4On", "lap4Off", "lapFOn", "lapFOff"];
        for (int i = 0; i < names.Length; i++)
        {
            scene.Objects[i] = new SceneObject(names[i]);
            // The match is case-sensitive: the four lap names ending in Off start active, the
            // other six inactive.
            scene.Objects[i].SetActive(names[i].EndsWith("Off", StringComparison.Ordinal));
        }
        var text = new SceneObject("Readout");
        scene.Readout = text.AddComponent<TextMesh>();
        // ZoneRig.Zone runs this setup while the zone object is inactive, so the arrays and lap
        // count are in place before the counter wakes.
        scene.Counter = ZoneRig.Zone<LapCounter>("LapCounter", 10f, c =>
        {
            c.noOfLaps = noOfLaps;
            c.isEndRunTrigger = endTrigger;
            c.textMesh = scene.Readout;
            c.onAtStart = [scene["onAtStart"]];
            c.offAtStart = [scene["offAtStart"]];
            c.lap2On = [scene["lap2On"]];
            c.lap2Off = [scene["lap2Off"]];
            c.lap3On = [scene["lap3On"]];
            c.lap3Off = [scene["lap3Off"]];
            c.lap4On = [scene["lap4On"]];
            c.lap4Off = [scene["lap4Off"]];
            c.lapFOn = [scene["lapFOn"]];
            c.lapFOff = [scene["lapFOff"]];
        });
        return scene;
    }

    [Fact]
    public void ThreeLaps_ReadLap2Lap3ThenFinalLap_AndSwitchEachLapsObjects()
    {
        using var rig = new RunRig();
        var lines = new List<string>();
        Log.LineWritten += (_, line) => lines.Add(line);
        var s = Build(noOfLaps: 3);
        rig.Start();
        Assert.True(s["onAtStart"].ActiveSelf);
        Assert.False(s["offAtStart"].ActiveSelf);

        ZoneRig.Cross(rig, 10f);
        Assert.Equal("Lap #2", s.Readout.Text);
        // The count begins at 1 for the lap being ridden, so one crossing makes it 2.
        Assert.Equal(2, s.Counter.lapCount);
        Assert.True(s["lap2On"].ActiveSelf);
        Assert.False(s["lap2Off"].ActiveSelf);
        Assert.False(s["lap3On"].ActiveSelf);

        ZoneRig.Cross(rig, 10f);
        Assert.Equal("Lap #3", s.Readout.Text);
        Assert.True(s["lap3On"].ActiveSelf);
        Assert.False(s["lap3Off"].ActiveSelf);

        ZoneRig.Cross(rig, 10f);
        Assert.Equal("Final Lap", s.Readout.Text);
        // The third crossing runs the Lap4 step, but the count is held at noOfLaps: 1, 2, 3, then
        // 3 again.
        Assert.Equal(3, s.Counter.lapCount);
        Assert.True(s["lap4On"].ActiveSelf);
        Assert.False(s["lap4Off"].ActiveSelf);

        // every further crossing stays on the final lap; the end step is never reached
        ZoneRig.Cross(rig, 10f);
        Assert.Equal("Final Lap", s.Readout.Text);
        Assert.Equal(3, s.Counter.lapCount);
        Assert.False(s["lapFOn"].ActiveSelf);
        Assert.True(s["lapFOff"].ActiveSelf);
        Assert.False(rig.Manager.RunFinished);

        // Each crossing logs its step and then the increment. Four crossings give four pairs, and
        // the last pair repeats Lap4 because the counter stays on the final lap.
        Assert.Equal(["Lap2();", "Lap +1", "Lap3();", "Lap +1", "Lap4();", "Lap +1", "Lap4();", "Lap +1"],
            lines.Where(l => l.StartsWith("Lap", StringComparison.Ordinal)));
    }

    [Fact]
    public void FourthCrossingOfAFourLapCounter_RunsTheEndStep()
    {
        using var rig = new RunRig();
        var s = Build(noOfLaps: 4);
        rig.Start();
        for (int i = 0; i < 3; i++)
            ZoneRig.Cross(rig, 10f);
        // With four laps the third crossing is still an ordinary lap, so the readout shows its
        // number. In the three-lap test the same crossing already reads Final Lap.
        Assert.Equal("Lap #4", s.Readout.Text);
        Assert.False(s["lapFOn"].ActiveSelf);

        ZoneRig.Cross(rig, 10f);
        Assert.True(s["lapFOn"].ActiveSelf);
        Assert.False(s["lapFOff"].ActiveSelf);
        Assert.Equal("Final Lap", s.Readout.Text);
    }

    [Fact]
    public void EndRunTrigger_RunsTheEndStepAtEveryCrossing()
    {
        using var rig = new RunRig();
        var s = Build(noOfLaps: 3, endTrigger: true);
        rig.Start();
        ZoneRig.Cross(rig, 10f);
        Assert.Equal("Run Complete", s.Readout.Text);
        Assert.True(s["lapFOn"].ActiveSelf);
        Assert.False(s["lap2On"].ActiveSelf);

        // Switched off by hand, so finding it active again proves that the second crossing ran the
        // end step too.
        s["lapFOn"].SetActive(false);
        ZoneRig.Cross(rig, 10f);
        Assert.True(s["lapFOn"].ActiveSelf);
        // The end step leaves the count alone: after two crossings it is still 1.
        Assert.Equal(1, s.Counter.lapCount);
    }

    [Fact]
    public void DebuggingStart_IsIgnoredOutsideTheEditor()
    {
        using var rig = new RunRig();
        var on = new SceneObject("on");
        on.SetActive(false);
        var lap3 = new SceneObject("lap3");
        lap3.SetActive(false);
        var counter = ZoneRig.Zone<LapCounter>("LapCounter", 10f, c =>
        {
            c.debugging = true;
            // If the debugging start were honoured, lap 3's objects would be switched. Instead the
            // flag is cleared and the normal start switches onAtStart.
            c.setLap = 3;
            c.onAtStart = [on];
            c.lap3On = [lap3];
        });
        rig.Step();
        Assert.False(counter.debugging);
        Assert.True(on.ActiveSelf);
        Assert.False(lap3.ActiveSelf);
    }

    [Fact]
    public void DeathZone_CrashesTheBikeOnce()
    {
        using var rig = new RunRig();
        // The 3 m box spans x 8.5 to 11.5. Cross starts its 0.3 m ball at x 8, so the ball begins
        // just outside and passes through fully.
        ZoneRig.Zone<DeathZone>("Pit", 10f, width: 3f);
        rig.Start();
        int crashes = 0;
        rig.Coordinator.OnCrash.Add(() => crashes++);

        // ZoneRig.Ball puts this ball on the bike layer as well, so the tag alone keeps it from
        // crashing the run.
        ZoneRig.Cross(rig, 10f, tag: "Untagged");
        Assert.False(rig.Coordinator.Crashed);

        ZoneRig.Cross(rig, 10f);
        Assert.True(rig.Coordinator.Crashed);
        Assert.True(rig.Manager.CrashPaused);
        Assert.Equal(1, crashes);

        // the wreck tumbling through the zone again is not a second crash
        ZoneRig.Cross(rig, 10f);
        Assert.Equal(1, crashes);
    }

    [Fact]
    public void AbilityZone_ChangesTheRunsFlagsInside_AndRestoresTheFirstFramesValuesOnLeaving()
    {
        using var rig = new RunRig();
        var def = rig.Manager.LevelDef;
        def.allowTricks = true;
        def.allowPump = false;
        def.allowBrakes = true;
        def.allowSpin = true;
        // The 6 m box spans x 7 to 13. The ball starts at 6.5 with radius 0.3, so it is outside at
        // first and needs a moment to touch the near face.
        var zone = ZoneRig.Zone<LevelDefZone>("NoTricks", 10f, z =>
        {
            z.onEnterTricks = false;
            z.onEnterPump = true;
            z.onEnterBrakes = false;
            z.onEnterSpin = false;
        }, width: 6f);
        rig.Start();
        // changed after the zone's first frame: leaving must not restore these
        def.allowBrakes = false;
        def.allowSpin = false;

        var ball = ZoneRig.Ball(7f - 0.5f, 4f);
        Assert.True(rig.Harness.RunUntil(() => !def.allowTricks, 1));
        Assert.True(def.allowPump);
        Assert.False(def.allowBrakes);
        Assert.False(def.allowSpin);
        // The setup gives no value for pedalling, and the flag stays on inside the zone.
        Assert.True(def.allowPedal);

        Assert.True(rig.Harness.RunUntil(() => def.allowTricks, 3));
        Assert.False(def.allowPump);
        Assert.True(def.allowBrakes);
        Assert.True(def.allowSpin);
        // The flags come back only after the ball's centre has passed the far face at 13.
        Assert.True(ball.position.X > 13f);
        // The exit fields hold what the zone read from the level on its first frame: tricks on,
        // pump off, brakes on, spin on.
        Assert.True(zone.onExitTricks && !zone.onExitPump && zone.onExitBrakes && zone.onExitSpin);
    }
}
