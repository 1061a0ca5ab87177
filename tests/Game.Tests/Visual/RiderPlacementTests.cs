/*
 * Checks that the rider's hands and feet stay on the grips and pedals while the bike is driven,
 * and that a RiderDef changes only the kit parts it sets. Each test builds a VisualRig and
 * disposes it at the end. The first steps the game and measures after each frame; the second
 * compares renderer materials directly, without stepping.
 */
using System.Numerics;
using Kavel.Game.Bike.Visual;
using Kavel.Game.Input;

namespace Kavel.Game.Tests.Visual;

public sealed class RiderPlacementTests
{
    public static TheoryData<string> BikeIds => ["Tarnwhelk", "Scree", "Kestrel", "Cairn", "Drover"];

    [Theory]
    [MemberData(nameof(BikeIds))]
    public void HandsAndFeet_StayOnGripsAndPedals_WhileRiding(string bikeId)
    {
        using var rig = new VisualRig(bikeId);
        var bars = rig.Root.GetComponentInChildren<HandlebarModel>()!;
        var crank = rig.Root.GetComponentInChildren<CrankModel>()!;
        InputManager.PedalPressed = true;
        // Measuring on each frame catches a limb that slips only for a moment, which a check of
        // the final pose would miss.
        for (int frame = 0; frame < 120; frame++)
        {
            rig.Game.Step();
            var r = rig.Rider;
            Assert.InRange(Vector3.Distance(r.LeftArm.End.Position, bars.LeftGrip!.Position), 0f, 0.03f);
            Assert.InRange(Vector3.Distance(r.RightArm.End.Position, bars.RightGrip!.Position), 0f, 0.03f);
            // The sole stands on the pedal: the ankle is a sole's height above it.
            Assert.InRange(Vector3.Distance(r.LeftLeg.End.Position - crank.LeftPedal!.Up * RiderRig.SoleHeight, crank.LeftPedal.Position), 0f, 0.03f);
            // The sole's height is taken off along the pedal's own Up, not the world's, so the
            // check still holds when the pedal tilts.
            Assert.InRange(Vector3.Distance(r.RightLeg.End.Position - crank.RightPedal!.Up * RiderRig.SoleHeight, crank.RightPedal.Position), 0f, 0.03f);
        }
    }

    [Fact]
    public void RiderDef_DressesEachKitPart_AndLeavesUnsetPartsAlone()
    {
        using var rig = new VisualRig("Scree");
        var shipped = Kavel.Engine.Scenes.Resources.Load<Kavel.Engine.SceneObject>("Riders/DefaultRider")!.GetComponent<Kavel.Game.Bikes.RiderDef>()!;
        var jersey = shipped.torso!.GetComponent<Kavel.Engine.Rendering.MeshRenderer>()!.SharedMaterial;
        // The shipped kit is on from the start.
        Assert.All(rig.Rider.KitRenderers("torso"), r => Assert.Same(jersey, r.SharedMaterial));

        var red = new Kavel.Engine.Rendering.Material("Red") { Color = new Kavel.Engine.Color(0.8f, 0.1f, 0.1f) };
        var source = new Kavel.Engine.SceneObject("RedJersey");
        source.AddComponent<Kavel.Engine.Rendering.MeshFilter>();
        source.AddComponent<Kavel.Engine.Rendering.MeshRenderer>().SharedMaterial = red;
        // Only the torso is set on this definition, so the legs must keep what they wore.
        var def = new Kavel.Engine.SceneObject("Def").AddComponent<Kavel.Game.Bikes.RiderDef>();
        def.torso = source;
        // ToList reads the materials now. A lazy query would run after Dress and compare the new
        // materials with themselves.
        var legsBefore = rig.Rider.KitRenderers("legs").Select(r => r.SharedMaterial).ToList();
        rig.Rider.Dress(def);
        // Assert.All passes on an empty sequence, so this makes sure there is a torso renderer to
        // check.
        Assert.NotEmpty(rig.Rider.KitRenderers("torso"));
        Assert.All(rig.Rider.KitRenderers("torso"), r => Assert.Same(red, r.SharedMaterial));
        Assert.Equal(legsBefore, rig.Rider.KitRenderers("legs").Select(r => r.SharedMaterial));
    }
}
