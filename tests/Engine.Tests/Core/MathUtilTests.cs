/*
 * Pins down the rotation conventions the engine relies on: angles in degrees, +z as forward, +x as
 * right and +y as up. The tests rotate known axes and compare the results within small tolerances.
 */
using System.Numerics;

namespace Kavel.Engine.Tests.Core;

public class MathUtilTests
{
    [Theory]
    [InlineData(0, 90, 0, 0, 0, 1, 1, 0, 0)] // yaw turns forward toward +x
    [InlineData(-90, 0, 0, 0, 0, 1, 0, 1, 0)] // pitch −90 looks up
    [InlineData(0, 0, 90, 1, 0, 0, 0, 1, 0)] // roll turns right toward up (counter-clockwise in the riding plane)
    public void Euler_RotatesAxesLikeTheSceneConvention(float x, float y, float z, float vx, float vy, float vz, float ex, float ey, float ez)
    {
        var v = Vector3.Transform(new Vector3(vx, vy, vz), MathUtil.Euler(x, y, z));
        Assert.Equal(ex, v.X, 4);
        Assert.Equal(ey, v.Y, 4);
        Assert.Equal(ez, v.Z, 4);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 5, 270)]
    [InlineData(45, 180, 0)]
    public void ToEuler_RoundTripsEuler(float x, float y, float z)
    {
        var q = MathUtil.Euler(x, y, z);
        var back = MathUtil.Euler(MathUtil.ToEuler(q));
        // Compares rotations, not angles, because different triples can mean the same turn: 350
        // degrees comes out the same as -10.
        Assert.True(MathUtil.Angle(q, back) < 0.05f, $"{MathUtil.ToEuler(q)}");
    }

    [Fact]
    public void QuaternionProduct_AppliesRightOperandFirst()
    {
        var a = MathUtil.Euler(0, 90, 0);
        var b = MathUtil.Euler(0, 0, 90);
        var v = Vector3.Transform(Vector3.UnitX, a * b);
        // The order matters here: roll first takes +x to +y, which yaw leaves alone, while yaw
        // first would end at -z.
        var expected = Vector3.Transform(Vector3.Transform(Vector3.UnitX, b), a);
        Assert.True(Vector3.Distance(v, expected) < 1e-5f);
    }

    [Fact]
    public void LookRotation_PointsForwardAndKeepsUp()
    {
        // The direction has length √2, so the result must not depend on unit input. It is level,
        // which lets up stay exactly +y.
        var q = MathUtil.LookRotation(new Vector3(1, 0, 1), Vector3.UnitY);
        var f = Vector3.Transform(Vector3.UnitZ, q);
        var u = Vector3.Transform(Vector3.UnitY, q);
        Assert.True(Vector3.Distance(f, Vector3.Normalize(new Vector3(1, 0, 1))) < 1e-5f);
        Assert.True(Vector3.Distance(u, Vector3.UnitY) < 1e-5f);
    }
}
