using Kavel.Engine.Physics;

namespace Kavel.Engine.Tests.Physics;

public sealed class JointDriveMathTests
{
    [Theory]
    // A steady load the drive holds (velocity 0): the damper must not eat into the spring's hold.
    [InlineData(10000f, 0f)]
    [InlineData(10000f, 500f)]
    [InlineData(10000f, 50000f)]
    public void Force_HoldsASteadyLoad_AtTheSpringsImplicitStiffness_WhateverTheDamper(float spring, float damper)
    {
        const float mass = 2f, h = 0.01f, error = 0.05f;
        float f = JointDriveMath.Force(spring, damper, float.MaxValue, error, 0f, 0f, mass, h);
        float expected = spring / (1f + spring * h * h / mass) * error;
        Assert.Equal(expected, f, expected * 1e-4f);
    }

    [Theory]
    [InlineData(1e30f, 50000f)]
    [InlineData(1e6f, 1e6f)]
    [InlineData(0f, 1e6f)]
    public void Force_NeverOvershoots_ForAnyStiffnessOrDamping(float spring, float damper)
    {
        // A lone body driven toward rest at the target: one step may reach it, never pass it.
        const float mass = 1f, h = 0.01f;
        float v = 3f, e = 0f;
        float f = JointDriveMath.Force(spring, damper, float.MaxValue, e, v, 0f, mass, h);
        float after = v + f / mass * h;
        Assert.InRange(after, -1e-3f, v);
    }
}
