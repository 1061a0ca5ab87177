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
        for (int frame = 0; frame < 120; frame++)
        {
            rig.Game.Step();
            var r = rig.Rider;
            Assert.InRange(Vector3.Distance(r.LeftArm.End.Position, bars.LeftGrip!.Position), 0f, 0.03f);
            Assert.InRange(Vector3.Distance(r.RightArm.End.Position, bars.RightGrip!.Position), 0f, 0.03f);
            Assert.InRange(Vector3.Distance(r.LeftLeg.End.Position, crank.LeftPedal!.Position), 0f, 0.06f);
            Assert.InRange(Vector3.Distance(r.RightLeg.End.Position, crank.RightPedal!.Position), 0f, 0.06f);
        }
    }
}
