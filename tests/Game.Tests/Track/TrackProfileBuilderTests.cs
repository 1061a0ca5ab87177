/*
 * Checks the profiles that TrackProfileBuilder makes from lists of features: their shape, length,
 * sampling, bank and surface, and the errors for features that cannot be built. Features are laid
 * end to end, each starting where the previous one stopped. The Line helper starts at (0, 10), so
 * an expected height is 10 plus the rises and drops so far, and an expected x is the sum of the
 * lengths before it. Tests that need sharp corners or a set spacing change the line before calling
 * Build.
 */
using System.Numerics;
using Kavel.Engine.Scenes;
using Kavel.Game.Track;

namespace Kavel.Game.Tests.Track;

public class TrackProfileBuilderTests
{
    /// <summary>
    /// The start height of 10 is not zero, so a builder that forgot to add the line's start would
    /// fail the height checks.
    /// </summary>
    private static TrackLine Line(params TrackFeature[] features) => new()
    {
        name = "test",
        start = new Vector2(0f, 10f),
        features = features,
    };

    /// <summary>
    /// Gives the angle in degrees from a to b: 0 is level, positive climbs, and 90 is straight up.
    /// </summary>
    private static float SegmentAngle(Vector2 a, Vector2 b) => MathF.Atan2(b.Y - a.Y, b.X - a.X) * 180f / MathF.PI;

    [Fact]
    public void SmoothPoints_PassThroughEveryControlPoint()
    {
        var controls = new[] { new Vector2(5f, 1f), new Vector2(9f, -2f), new Vector2(14f, 0.5f), new Vector2(20f, -1f) };
        var profile = TrackProfileBuilder.Build(Line(new TrackFeature { type = TrackFeatureType.Points, points = controls }));

        foreach (var c in controls)
        {
            // Control points are relative to the place where the feature begins, here the line's
            // start, so (5, 1) is expected at (5, 11).
            var target = new Vector2(0f, 10f) + c;
            float nearest = profile.Points.Min(p => Vector2.Distance(p.Position, target));
            Assert.True(nearest < 1e-3f, $"control point {target} is {nearest} m from the profile");
        }
        // The last control point also ends the profile: (0, 10) + (20, -1) = (20, 9).
        Assert.Equal(new Vector2(20f, 9f), profile.End);
    }

    [Theory]
    [InlineData(1.5f, 30f, 0f)]
    [InlineData(2.0f, 45f, 0f)]
    [InlineData(2.5f, 55f, 4.5f)]   // length above the pure arc: a flat run-in makes up the rest
    [InlineData(1.0f, 40f, 1.2f)]   // just above the shortest (straight) ramp
    public void Kicker_EndsAtItsHeight_WithTheLipAngleAsked(float height, float angle, float length)
    {
        var profile = TrackProfileBuilder.Build(Line(
            new TrackFeature { type = TrackFeatureType.Flat, length = 5f },
            new TrackFeature { type = TrackFeatureType.Kicker, height = height, angle = angle, length = length }));

        var pts = profile.Points;
        var lip = pts[^1].Position;
        Assert.Equal(10f + height, lip.Y, 3);
        // A length of 0 leaves the choice of length to the builder, so the lip's x is checked just
        // for the rows that ask for one.
        if (length > 0)
            Assert.Equal(5f + length, lip.X, 2);
        // The lip angle is read from the last segment, so that segment itself has to reach the
        // angle asked, to one decimal.
        Assert.Equal(angle, SegmentAngle(pts[^2].Position, lip), 1);
        // the ramp only ever steepens on the way up
        float previous = -1f;
        // Starting from -1 lets the level run-in at 0 degrees pass, and the 0.01 degree slack
        // absorbs float rounding between segments of equal slope.
        for (int i = 1; i < pts.Count; i++)
        {
            float a = SegmentAngle(pts[i - 1].Position, pts[i].Position);
            Assert.True(a >= previous - 0.01f, $"angle falls from {previous} to {a} at x = {pts[i].Position.X}");
            previous = a;
        }
    }

    [Fact]
    public void Kicker_ShorterThanAStraightRamp_FailsNamingTheFeature()
    {
        // A straight ramp 2 m high at 30 degrees needs 2 / tan 30 = 3.46 m, so 1 m cannot hold it.
        // The message must name the line and the feature, counted from zero: the kicker is the
        // second feature and so number 1.
        var ex = Assert.Throws<ContentException>(() => TrackProfileBuilder.Build(Line(
            new TrackFeature { type = TrackFeatureType.Flat, length = 5f },
            new TrackFeature { type = TrackFeatureType.Kicker, height = 2f, angle = 30f, length = 1f })));
        Assert.Contains("'test'", ex.Message);
        Assert.Contains("feature 1 (Kicker)", ex.Message);
    }

    /// <summary>
    /// Each row leaves out a size its type cannot do without. The roller has a length of 10 but no
    /// height, which shows that one valid size is not enough.
    /// </summary>
    [Theory]
    [InlineData(TrackFeatureType.Flat, 0f, 0f)]
    [InlineData(TrackFeatureType.Roller, 10f, 0f)]
    [InlineData(TrackFeatureType.Drop, 0f, 0f)]
    [InlineData(TrackFeatureType.Wall, 0f, 0f)]
    public void MissingSizes_FailLoudly(TrackFeatureType type, float length, float height)
    {
        Assert.Throws<ContentException>(() => TrackProfileBuilder.Build(Line(
            new TrackFeature { type = type, length = length, height = height })));
    }

    [Fact]
    public void PointsThatRunBackwards_Fail()
    {
        // The points are measured from the end of the flat at x = 10, so -4 asks for x = 6, behind
        // what is already built.
        var ex = Assert.Throws<ContentException>(() => TrackProfileBuilder.Build(Line(
            new TrackFeature { type = TrackFeatureType.Flat, length = 10f },
            new TrackFeature { type = TrackFeatureType.Points, smooth = false, points = [new Vector2(-4f, 1f)] })));
        Assert.Contains("backwards", ex.Message);
        Assert.Contains("feature 1", ex.Message);
    }

    [Fact]
    public void Length_IsTheArcLength_OfSharpPieces()
    {
        var line = Line(
            new TrackFeature { type = TrackFeatureType.Flat, length = 10f },
            new TrackFeature { type = TrackFeatureType.Slope, length = 40f, height = -30f },
            new TrackFeature { type = TrackFeatureType.Flat, length = 20f });
        line.cornerRadius = 0f;
        // A slope's length is its horizontal run, so this one is sqrt(40² + 30²) = 50 m along the
        // surface, and 10 + 50 + 20 = 80.
        Assert.Equal(80f, TrackProfileBuilder.Build(line).Length, 3);

        // rounding the two corners cuts them short, by a little
        line.cornerRadius = 3f;
        // Each corner turns by 36.87 degrees. An arc of radius 3 replaces two 1 m tangents with
        // about 1.93 m of curve, saving some 0.07 m a corner, which gives about 79.86 m in all.
        float rounded = TrackProfileBuilder.Build(line).Length;
        Assert.InRange(rounded, 78.5f, 79.99f);
    }

    [Fact]
    public void RoundedCorners_TurnInSmallSteps_AndSamplesKeepTheSpacing()
    {
        var line = Line(
            new TrackFeature { type = TrackFeatureType.Flat, length = 10f },
            new TrackFeature { type = TrackFeatureType.Slope, length = 20f, angle = -35f },
            new TrackFeature { type = TrackFeatureType.Flat, length = 10f },
            new TrackFeature { type = TrackFeatureType.Slope, length = 12f, angle = 20f });
        line.spacing = 0.5f;
        var pts = TrackProfileBuilder.Build(line).Points;
        for (int i = 1; i < pts.Count; i++)
        {
            // The spacing is an upper limit on the straight distance between neighbours; points
            // may lie closer, as they do where corners are rounded.
            Assert.True(Vector2.Distance(pts[i - 1].Position, pts[i].Position) <= 0.5f + 1e-4f);
            if (i + 1 < pts.Count)
            {
                // Plain subtraction is enough here because the slopes stay between -35 and 20
                // degrees, far from where Atan2 wraps round.
                float turn = MathF.Abs(SegmentAngle(pts[i].Position, pts[i + 1].Position) - SegmentAngle(pts[i - 1].Position, pts[i].Position));
                Assert.True(turn <= 3.5f, $"turn of {turn}° at x = {pts[i].Position.X}");
            }
        }
    }

    [Fact]
    public void Gap_LeavesAPit_BetweenASharpLipAndTheFarEdge()
    {
        var profile = TrackProfileBuilder.Build(Line(
            new TrackFeature { type = TrackFeatureType.Flat, length = 5f },
            new TrackFeature { type = TrackFeatureType.Kicker, height = 2f, angle = 40f },
            new TrackFeature { type = TrackFeatureType.Gap, length = 6f, depth = 2f, height = 0.5f },
            new TrackFeature { type = TrackFeatureType.Landing, height = 2.5f, angle = 35f }));

        // The lip is found by height, 10 + 2 = 12, because the kicker has no length given and its
        // x is up to the builder.
        float lipX = profile.Points.First(p => p.Position.Y >= 12f - 1e-4f).Position.X;
        Assert.Equal(12f, profile.HeightAt(lipX)!.Value, 3);
        // Halfway across the 6 m gap the floor lies its depth below the lip: 12 - 2 = 10.
        Assert.Equal(10f, profile.HeightAt(lipX + 3f)!.Value, 3);
        // the far edge is only slightly rounded: the landing starts close to the height asked
        float landingTop = profile.Points.Where(p => p.Position.X > lipX + 6f - 1e-3f).Max(p => p.Position.Y);
        Assert.InRange(landingTop, 12.3f, 12.5f);
        // The landing falls its full 2.5 m from the unrounded edge: 12.5 - 2.5 = 10.
        Assert.Equal(10f, profile.End.Y, 3);
    }

    [Fact]
    public void Rollers_RiseToTheirHeight_CountTimes()
    {
        var line = Line(new TrackFeature { type = TrackFeatureType.Roller, length = 24f, height = 1.2f, count = 3 });
        line.cornerRadius = 0f;
        var profile = TrackProfileBuilder.Build(line);

        int peaks = 0;
        var pts = profile.Points;
        // Strictly higher than the point before but only at least as high as the one after counts
        // a crest with two equal top points once.
        for (int i = 1; i + 1 < pts.Count; i++)
            if (pts[i].Position.Y > pts[i - 1].Position.Y && pts[i].Position.Y >= pts[i + 1].Position.Y)
                peaks++;
        Assert.Equal(3, peaks);
        Assert.Equal(11.2f, profile.MaxY, 2);
        // Three rollers share the 24 m, 8 m each, so the first crest stands at x = 4 with a height
        // of 10 + 1.2.
        Assert.Equal(11.2f, profile.HeightAt(4f)!.Value, 2);
    }

    [Fact]
    public void Berm_LeansFullyInTheMiddle_AndLevelsOutAtBothEnds()
    {
        var profile = TrackProfileBuilder.Build(Line(
            new TrackFeature { type = TrackFeatureType.Flat, length = 5f },
            new TrackFeature { type = TrackFeatureType.Berm, length = 20f, bank = 28f },
            new TrackFeature { type = TrackFeatureType.Flat, length = 5f }));

        // The berm covers x = 5 to 25, so its middle is at 15. The nearest sample is taken because
        // no point need fall exactly there.
        var middle = profile.Points.MinBy(p => MathF.Abs(p.Position.X - 15f));
        Assert.Equal(28f, middle.Bank, 2);
        Assert.Equal(0f, profile.Points[0].Bank);
        Assert.Equal(0f, profile.Points[^1].Bank);
        Assert.All(profile.Points.Where(p => p.Position.X < 5f || p.Position.X > 25f), p => Assert.Equal(0f, p.Bank));
    }

    [Fact]
    public void Wall_TurnsVertical_BeforeItsTop()
    {
        var profile = TrackProfileBuilder.Build(Line(
            new TrackFeature { type = TrackFeatureType.Flat, length = 5f },
            new TrackFeature { type = TrackFeatureType.Wall, height = 6f, radius = 4f }));
        var pts = profile.Points;
        Assert.Equal(16f, profile.End.Y, 3);
        Assert.Equal(90f, SegmentAngle(pts[^2].Position, pts[^1].Position), 1);
        // The curve of radius 4 starts at x = 5 and is vertical from x = 9, at height 14, with 2 m
        // of straight wall above it. Several heights then share x = 9, and HeightAt must return
        // the top one, 16.
        Assert.Equal(16f, profile.HeightAt(9f)!.Value, 3);
    }

    [Fact]
    public void Surfaces_FollowThePieces_AndTheLineDefault()
    {
        var line = Line(
            new TrackFeature { type = TrackFeatureType.Flat, length = 10f },
            new TrackFeature { type = TrackFeatureType.Flat, length = 10f, surface = TrackSurface.Wood },
            new TrackFeature { type = TrackFeatureType.Flat, length = 10f });
        // The default is set after the features are made, so pieces with no surface of their own
        // take it when the profile is built.
        line.surface = TrackSurface.Grass;
        var profile = TrackProfileBuilder.Build(line);
        Assert.Equal(TrackSurface.Grass, profile.SurfaceAt(5f));
        Assert.Equal(TrackSurface.Wood, profile.SurfaceAt(15f));
        Assert.Equal(TrackSurface.Grass, profile.SurfaceAt(25f));
        // The line ends at x = 30, and past its end there is no surface rather than the default
        // one.
        Assert.Null(profile.SurfaceAt(31f));
    }
}
