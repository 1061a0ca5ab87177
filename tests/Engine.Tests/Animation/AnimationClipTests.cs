/*
 * Checks how clip curves are sampled, how their key rows are validated on load, and how a clip's
 * length is found. The sampling tests build a TransformCurve in memory and ask it for a value at a
 * time, so they need no runtime and no scene. The bad-row test goes through a content file and the
 * resource loader instead, because it is the loader's message that matters there.
 */
using System.Numerics;
using Kavel.Engine.Animation;

namespace Kavel.Engine.Tests.Animation;

public class AnimationClipTests
{
    /// <summary>
    /// Each row is a time followed by x, y and z. The segments last 1 s and 2 s on purpose: x moves
    /// only in the first and y only in the second, so a wrong segment or share shows up in one
    /// coordinate. At 2 s, half of the second segment has passed and y is 2.
    /// </summary>
    private static TransformCurve Curve(CurveInterpolation mode) => new()
    {
        path = "Bone",
        interpolation = mode,
        position = [[0f, 0f, 0f, 0f], [1f, 2f, 0f, 0f], [3f, 2f, 4f, 0f]],
    };

    [Theory]
    [InlineData(CurveInterpolation.Linear, -1f, 0f, 0f)] // before the first key: held
    [InlineData(CurveInterpolation.Linear, 0f, 0f, 0f)]
    [InlineData(CurveInterpolation.Linear, 0.5f, 1f, 0f)]
    [InlineData(CurveInterpolation.Linear, 1f, 2f, 0f)] // on a key exactly
    [InlineData(CurveInterpolation.Linear, 2f, 2f, 2f)] // uneven spacing: the second segment is 2 s long
    [InlineData(CurveInterpolation.Linear, 9f, 2f, 4f)] // after the last key: held
    [InlineData(CurveInterpolation.Smooth, 0f, 0f, 0f)]
    [InlineData(CurveInterpolation.Smooth, 1f, 2f, 0f)] // smooth curves still pass through their keys
    [InlineData(CurveInterpolation.Smooth, 3f, 2f, 4f)]
    public void PositionKeys_SampleAsExpected(CurveInterpolation mode, float time, float x, float y)
    {
        var p = Curve(mode).SamplePosition(time);
        Assert.Equal(x, p.X, 4);
        Assert.Equal(y, p.Y, 4);
    }

    [Fact]
    public void SmoothCurve_HasNoCornerAtAKey_WhereLinearOneDoes()
    {
        // Central difference over 2 ms. Sampled at 0.99 and 1.01, its window stays on one side of
        // the key at 1 s, so it never averages the two segments.
        static float Slope(TransformCurve c, float t) => (c.SamplePosition(t + 1e-3f).X - c.SamplePosition(t - 1e-3f).X) / 2e-3f;
        // The segment slopes are 1 and 2, so linear sampling must jump by about 1 at the middle
        // key. The interpolation is left at its default here, which the first measurement relies
        // on being linear.
        var c = new TransformCurve { position = [[0f, 0f, 0f, 0f], [1f, 1f, 0f, 0f], [2f, 3f, 0f, 0f]] };
        float linearJump = MathF.Abs(Slope(c, 1.01f) - Slope(c, 0.99f));
        c.interpolation = CurveInterpolation.Smooth;
        float smoothJump = MathF.Abs(Slope(c, 1.01f) - Slope(c, 0.99f));
        Assert.True(linearJump > 0.9f, $"linear slope change {linearJump}");
        Assert.True(smoothJump < 0.1f, $"smooth slope change {smoothJump}");
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 45f)]
    [InlineData(1f, 90f)]
    public void EulerRotationKeys_TurnAtAnEvenRate(float time, float degrees)
    {
        // A rotation row with three values after the time holds Euler angles in degrees; the
        // quaternion test below uses four.
        var c = new TransformCurve { rotation = [[0f, 0f, 0f, 0f], [1f, 0f, 0f, 90f]] };
        var q = c.SampleRotation(time);
        var expected = MathUtil.Euler(0f, 0f, degrees);
        Assert.True(MathUtil.Angle(q, expected) < 0.01f, $"off by {MathUtil.Angle(q, expected)} degrees");
    }

    [Fact]
    public void QuaternionKeys_OnOppositeHemispheres_BlendTheShortWay()
    {
        var a = MathUtil.Euler(0f, 10f, 0f);
        var b = Quaternion.Negate(MathUtil.Euler(0f, 30f, 0f)); // the same rotation written the long way round
        var c = new TransformCurve { rotation = [[0f, a.X, a.Y, a.Z, a.W], [1f, b.X, b.Y, b.Z, b.W]] };
        // Halfway from 10 to 30 degrees is 20. Blending the raw components without first flipping
        // one sign would miss it.
        Assert.True(MathUtil.Angle(c.SampleRotation(0.5f), MathUtil.Euler(0f, 20f, 0f)) < 0.01f);
    }

    [Theory]
    [InlineData("[[0, 1, 2]]", "needs a time and 3 values")]
    [InlineData("[[0, 0, 0, 0], [0, 1, 1, 1]]", "is not after the key before it")]
    [InlineData("[[-1, 0, 0, 0]]", "negative time")]
    public void BadKeyRows_FailTheLoad_NamingFileAndField(string rows, string problem)
    {
        using var content = new Scenes.ContentFolder();
        // With the doubled dollar sign only the double braces are filled in, so the single braces
        // stay literal JSON.
        content.Resource("Anim/Bad.asset.json", $$"""{ "$type": "AnimationClip", "curves": [ { "path": "Hips", "position": {{rows}} } ] }""");
        var e = Assert.ThrowsAny<Exception>(() => Kavel.Engine.Scenes.Resources.Load<AnimationClip>("Anim/Bad"));
        Assert.Contains("Anim/Bad.asset.json", e.Message);
        Assert.Contains("curves[0].position", e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void Length_ComesFromTheLastKey_UnlessAuthored()
    {
        var clip = new AnimationClip();
        clip.Curve("A").AddPositionKey(0f, Vector3.Zero).AddPositionKey(0.8f, Vector3.One);
        // The float curve ends at 1.2 s, later than the last position key at 0.8 s, so the length
        // has to consider both kinds of curve.
        clip.floats.Add(new FloatCurve { name = "W", keys = [[0f, 0f], [1.2f, 1f]] });
        Assert.Equal(1.2f, clip.Length, 5);
        clip.length = 2f;
        Assert.Equal(2f, clip.Length);
    }
}
