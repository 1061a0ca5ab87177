using Kavel.Engine;
using Kavel.Engine.Physics;
using Kavel.Game.Levels;
using Kavel.Game.Tests.Core;

namespace Kavel.Game.Tests.Levels;

/// <summary>A bike rig has several colliders tagged "Bike"; every zone hears one enter and one exit per bike.</summary>
public class ZonesHearTheBikeOnceTests
{
    /// <summary>A zone that only counts what it hears.</summary>
    private sealed class ProbeZone : TriggerZoneObject
    {
        public int Enters;
        public int Exits;
        public readonly List<bool> InsideWhileHeard = [];

        protected override void OnBikeEnter(Collider other)
        {
            Enters++;
            InsideWhileHeard.Add(BikeInside);
        }

        protected override void OnBikeExit(Collider other)
        {
            Exits++;
            InsideWhileHeard.Add(BikeInside);
        }
    }

    [Fact]
    public void ColliderCount_ReportsTheFirstInAndTheLastOut_PerBike()
    {
        var count = new BikeColliderCount();
        var a = ZoneRig.Rig(0f, parts: 2);
        var b = ZoneRig.Rig(50f, parts: 1);
        var a0 = a.Transform.GetChild(0).SceneObject.GetComponent<Collider>()!;
        var a1 = a.Transform.GetChild(1).SceneObject.GetComponent<Collider>()!;
        var b0 = b.Transform.GetChild(0).SceneObject.GetComponent<Collider>()!;

        Assert.True(count.Enter(a0));
        Assert.False(count.Enter(a1));
        Assert.False(count.Enter(a1)); // a repeated enter is not a second collider
        Assert.True(count.Enter(b0)); // another bike is heard on its own
        Assert.Equal(2, count.BikeCount);
        Assert.False(count.Exit(a0));
        // a part moved out of the rig meanwhile still leaves the bike it came in with
        a1.Transform.SetParent(null, true);
        Assert.True(count.Exit(a1));
        Assert.False(count.Exit(a1)); // never inside any more: ignored
        Assert.Equal(1, count.BikeCount);
        count.Clear();
        Assert.Equal(0, count.BikeCount);
        Assert.False(count.Exit(b0));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(6)] // as many as the shipped rig carries
    public void AWholeRigCrossing_IsOneEnterAndOneExit(int parts)
    {
        using var rig = new RunRig();
        var zone = ZoneRig.Zone<ProbeZone>("Probe", 10f);
        rig.Start();

        ZoneRig.CrossWithRig(rig, 10f, parts);
        Assert.Equal(1, zone.Enters);
        Assert.Equal(1, zone.Exits);
        // inside from the first collider in to the last one out
        Assert.Equal([true, false], zone.InsideWhileHeard);

        ZoneRig.CrossWithRig(rig, 10f, parts);
        Assert.Equal(2, zone.Enters);
        Assert.Equal(2, zone.Exits);
    }

    [Fact]
    public void AZoneSwitchedOffWithTheBikeInside_HearsItEnterAgainWhenSwitchedBackOn()
    {
        using var rig = new RunRig();
        var zone = ZoneRig.Zone<ProbeZone>("Probe", 10f, width: 8f);
        rig.Start();
        var bike = ZoneRig.Rig(10f, speed: 0f);
        rig.Step(3);
        Assert.Equal(1, zone.Enters);

        zone.SceneObject.SetActive(false);
        rig.Step(3);
        zone.SceneObject.SetActive(true);
        rig.Step(3);
        Assert.Equal(2, zone.Enters);
        Assert.True(zone.BikeInside);

        SceneObject.Destroy(bike);
        rig.Step(2);
        Assert.Equal(1, zone.Exits);
        Assert.False(zone.BikeInside);
    }

    [Fact]
    public void LapCounter_CountsOneLapPerRigCrossing_AndLogsItsRunTime()
    {
        using var rig = new RunRig();
        var counter = ZoneRig.Zone<LapCounter>("LapCounter", 10f, c => c.noOfLaps = 3);
        rig.Start();

        ZoneRig.CrossWithRig(rig, 10f);
        Assert.Equal(2, counter.lapCount);
        float first = Assert.Single(LapLog.Times);
        Assert.InRange(first, 0.01f, rig.Log.GetRunTime());

        ZoneRig.CrossWithRig(rig, 10f);
        Assert.Equal(3, counter.lapCount);
        ZoneRig.CrossWithRig(rig, 10f); // the final lap begins
        ZoneRig.CrossWithRig(rig, 10f); // on the final lap: no new lap
        Assert.Equal(3, LapLog.Times.Count);
        Assert.True(LapLog.Times[0] < LapLog.Times[1] && LapLog.Times[1] < LapLog.Times[2]);

        var report = new System.Text.Json.Nodes.JsonObject();
        Kavel.Game.Host.RunReport.Fill(report);
        Assert.Equal(LapLog.Times.Select(t => Math.Round(t, 4)), report["laps"]!.AsArray().Select(n => Math.Round(n!.GetValue<float>(), 4)));
    }

    [Fact]
    public void AbilityZone_KeepsItsFlagsWhileAnyColliderOfTheBikeIsStillInside()
    {
        using var rig = new RunRig();
        var def = rig.Manager.LevelDef;
        def.allowTricks = true;
        var zone = ZoneRig.Zone<LevelDefZone>("NoTricks", 10f, z => z.onEnterTricks = false, width: 1f);
        rig.Start();

        var bike = ZoneRig.Rig(7f, parts: 6, spacing: 0.6f, speed: 4f);
        Assert.True(rig.Harness.RunUntil(() => zone.BikeInside, 2));
        // the first collider leaves long before the last one does: the zone holds until the last
        while (zone.BikeInside)
        {
            Assert.False(def.allowTricks);
            rig.Step();
        }
        Assert.True(def.allowTricks);
        SceneObject.Destroy(bike);
    }

    [Fact]
    public void WithoutALapCounter_TheReportHasNoLaps()
    {
        using var rig = new RunRig();
        rig.Start();
        var report = new System.Text.Json.Nodes.JsonObject();
        Kavel.Game.Host.RunReport.Fill(report);
        Assert.True(report.ContainsKey("runStarted"));
        Assert.False(report.ContainsKey("laps"));
    }
}
