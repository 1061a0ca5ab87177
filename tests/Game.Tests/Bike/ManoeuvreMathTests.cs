/*
 * Checks the bike's pure calculations without a runtime or physics: flip counting, angle
 * differences, impact loudness and curve lookup.
 */
using Kavel.Game.Bike.Physics;

namespace Kavel.Game.Tests.Bike;

public sealed class ManoeuvreMathTests
{
    [Theory]
    [InlineData(200f, 0)]   // exactly 200° is not yet a flip
    [InlineData(210f, 1)]
    [InlineData(540f, 1)]   // the second needs 350° more after the first
    [InlineData(560f, 2)]
    [InlineData(-210f, -1)]
    [InlineData(-560f, -2)]
    public void FlipTally_CountsTheFirstFlipAfter200Degrees_AndEachFurtherAfter350(float degrees, int flips)
    {
        var tally = new FlipTally();
        int count = 0;
        float step = MathF.Sign(degrees) * 5f;
        // Feeds the turn in 5° steps, 42 of them for 210°. The small margin stops rounding from
        // adding a step, which would push the 200° row over its threshold.
        for (float turned = 0f; MathF.Abs(turned) < MathF.Abs(degrees) - 1e-3f; turned += step)
            count += tally.Add(step);
        Assert.Equal(flips, count);
    }

    /// <summary>
    /// The difference takes the short way round: 170° to -170° is -340° raw, and a full turn added
    /// gives 20°.
    /// </summary>
    [Theory]
    [InlineData(170f, -170f, 20f)]
    [InlineData(-170f, 170f, -20f)]
    [InlineData(10f, 30f, 20f)]
    public void FlipTally_Delta_WrapsAcrossTheHalfTurn(float from, float to, float delta) =>
        Assert.Equal(delta, FlipTally.Delta(from, to), 3);

    /// <summary>
    /// Volume is the impulse over the maximum, not measured from the threshold: 100 / 200 gives
    /// 0.5. Null means no sound at all.
    /// </summary>
    [Theory]
    [InlineData(20f, null)]      // exactly the threshold is silent
    [InlineData(100f, 0.5f)]
    [InlineData(200f, 1f)]
    [InlineData(900f, 1f)]
    public void ImpactVolume_IsSilentUpToTheThreshold_AndFullFromTheMaximum(float impulse, float? volume)
    {
        var v = WheelController.ImpactVolume(impulse, 20f, 200f);
        if (volume is null)
            Assert.Null(v);
        else
            Assert.Equal(volume.Value, v!.Value, 3);
    }

    [Fact]
    public void ResponseCurve_InterpolatesBetweenKeys_AndHoldsBeyondThem()
    {
        var curve = new ResponseCurve((0f, 0.5f), (0.5f, 0.7f), (1f, 1f));
        // 0.25 lies half way between the keys at 0 and 0.5, so the result is half way between 0.5
        // and 0.7. A curve without keys gives 0.
        Assert.Equal(0.6f, curve.Evaluate(0.25f), 4);
        Assert.Equal(0.5f, curve.Evaluate(-1f), 4);
        Assert.Equal(1f, curve.Evaluate(1f), 4);
        Assert.Equal(1f, curve.Evaluate(3f), 4);
        Assert.Equal(0f, new ResponseCurve().Evaluate(0.5f));
    }
}
