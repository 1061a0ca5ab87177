using Kavel.Game.Tricks;
using BikeKinds = Kavel.Game.Bike.Physics;

namespace Kavel.Game.Tests.Tricks;

/// <summary>The bike keeps its own copies of the trick kinds and hands them to the trick log by value, so each must mean the same there.</summary>
public sealed class TrickKindTests
{
    public static TheoryData<Type, Type> Pairs => new()
    {
        { typeof(BikeKinds.BikeSpin), typeof(DataLogger.BikeSpin) },
        { typeof(BikeKinds.GroundTrick), typeof(DataLogger.GroundTrick) },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void BikeTrickKinds_MatchTheLogsByNameAndValue(Type bike, Type log)
    {
        static (string, int)[] Members(Type t) =>
            Enum.GetValues(t).Cast<object>().Select(v => (Enum.GetName(t, v)!, Convert.ToInt32(v))).ToArray();
        Assert.Equal(Members(log), Members(bike));
    }
}
