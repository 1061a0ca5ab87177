/*
 * Tests the numeric side of rendering without a screen: colours and gradients, grading, fog, depth
 * of field, quality levels and generated textures. The early tests compare plain calculations with
 * values worked out by hand. Those that need a scene, a texture or the quality levels first create
 * a Runtime on a HeadlessBackend and dispose it at the end. QualitySettings is static, so a level
 * set in one test stays in place until something sets it again.
 */
using System.Numerics;
using Kavel.Engine.Rendering;

namespace Kavel.Engine.Tests.Rendering;

public sealed class ColourTests
{
    /// <summary>
    /// At 0.75, halfway between the keys at 0.5 and 1, green rises from 0 to 0.5 and alpha falls
    /// from 1 to 0.5. Blue is 0 in all three keys and so isn't checked.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f, 0f, 1f)]   // before the first key: its colour
    [InlineData(0f, 0f, 0f, 1f)]
    [InlineData(0.25f, 0.5f, 0f, 1f)]
    [InlineData(0.5f, 1f, 0f, 1f)]
    [InlineData(0.75f, 1f, 0.5f, 0.5f)]
    [InlineData(2f, 1f, 1f, 0f)]    // after the last key: its colour
    public void Gradient_BlendsLinearlyBetweenItsKeys(float t, float r, float g, float a)
    {
        // Keys given out of order on purpose: the gradient sorts them.
        var gradient = new Gradient((1f, new Color(1, 1, 0, 0)), (0f, new Color(0, 0, 0, 1)), (0.5f, new Color(1, 0, 0, 1)));
        var c = gradient.Evaluate(t);
        Assert.Equal(r, c.R, 4);
        Assert.Equal(g, c.G, 4);
        Assert.Equal(a, c.A, 4);
    }

    [Fact]
    public void Gradient_WithoutKeys_IsConstantWhite_ButAnEmptyKeyListInCodeIsAMistake()
    {
        // No arguments at all means white, while an explicit empty array is refused. So is a NaN
        // time, which has no place in the sorted order.
        Assert.Equal(Color.White, new Gradient().Evaluate(0.7f));
        Assert.Throws<ArgumentException>(() => new Gradient(Array.Empty<(float, Color)>()));
        Assert.Throws<ArgumentException>(() => new Gradient((float.NaN, Color.Red)));
    }

    /// <summary>
    /// Hex pairs are divided by 255: 80 is 128, and 128 / 255 = 0.50196. Three digits stand for
    /// doubled ones, so f00 equals ff0000, and a fourth pair is alpha. Names ignore case and outer
    /// spaces.
    /// </summary>
    [Theory]
    [InlineData("#ff8000", 1f, 0.50196f, 0f, 1f)]
    [InlineData("#FF800080", 1f, 0.50196f, 0f, 0.50196f)]
    [InlineData("#f00", 1f, 0f, 0f, 1f)]
    [InlineData("red", 1f, 0f, 0f, 1f)]
    [InlineData(" Grey ", 0.5f, 0.5f, 0.5f, 1f)]
    public void Color_ParsesHexAndNames(string text, float r, float g, float b, float a)
    {
        Assert.True(Color.TryParse(text, out var c));
        Assert.Equal(r, c.R, 4);
        Assert.Equal(g, c.G, 4);
        Assert.Equal(b, c.B, 4);
        Assert.Equal(a, c.A, 4);
    }

    /// <summary>
    /// Four hex digits match none of the accepted lengths of three, six and eight.
    /// </summary>
    [Theory]
    [InlineData("#ff80")]
    [InlineData("#gg0000")]
    [InlineData("mauve")]
    [InlineData("")]
    public void Color_RejectsWhatItCannotRead(string text) => Assert.False(Color.TryParse(text, out _));

    [Fact]
    public void ColorGrading_Neutral_LeavesColoursAlone_AndSaturationZeroGivesGrey()
    {
        var g = new ColorGradingSettings { Saturation = 1, Contrast = 1 };
        var c = new Vector3(0.2f, 0.5f, 0.9f);
        var same = g.Apply(c);
        Assert.True(Vector3.Distance(c, same) < 1e-5f, $"neutral grading changed {c} to {same}");
        g.Saturation = 0;
        var grey = g.Apply(c);
        Assert.Equal(grey.X, grey.Y, 5);
        Assert.Equal(grey.Y, grey.Z, 5);
        // Saturation must go back to 1 first, or the grey from the step above would hide which
        // channel the mixer picked. The weights (0, 0, 1) on (0.2, 0.5, 0.9) then give 0.9.
        g.Saturation = 1;
        g.MixerRed = new Vector3(0, 0, 1); // red channel takes blue
        Assert.Equal(0.9f, g.Apply(c).X, 5);
    }

    /// <summary>
    /// Linear fog runs from 20 to 100, so 60 gives (60 - 20) / 80 = 0.5. For the other modes
    /// density times distance is 0.01 * 100 = 1, and as 1 squared is still 1, both give 1 - 1/e =
    /// 0.6321. Negative distances count as no fog.
    /// </summary>
    [Theory]
    [InlineData(FogMode.Linear, 10f, 0f)]
    [InlineData(FogMode.Linear, 60f, 0.5f)]
    [InlineData(FogMode.Linear, 500f, 1f)]
    [InlineData(FogMode.Exponential, 100f, 0.6321f)]
    [InlineData(FogMode.ExponentialSquared, 100f, 0.6321f)]
    [InlineData(FogMode.Exponential, -5f, 0f)]
    public void FogFactor_ThickensWithDistanceByMode(FogMode mode, float distance, float expected) =>
        Assert.Equal(expected, RenderSettings.FogFactor(mode, distance, 20f, 100f, 0.01f), 3);

    [Fact]
    public void FogSettings_FullFogDistanceIsFarClipOverTheFactor()
    {
        var fog = new FogSettings { DistanceFactor = 1.5f };
        // 300 / 1.5 = 200; with a factor of 0 the far clip distance itself is returned.
        Assert.Equal(200f, fog.EndDistance(300f), 3);
        fog.DistanceFactor = 0; // a zero factor must not divide by zero
        Assert.Equal(300f, fog.EndDistance(300f));
    }

    /// <summary>
    /// Half the range, 4 m, is sharp on either side of the focus. A depth of 18 is 8 m away,
    /// leaving 4 m of blur distance, half the range, and half the aperture is 0.3.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f)]     // at the focus
    [InlineData(13f, 0f)]     // within half the range
    [InlineData(18f, 0.3f)]   // 4 m past the sharp zone of an 8 m range at aperture 0.6
    [InlineData(100f, 0.6f)]  // far beyond: the full aperture
    public void DepthOfField_BlursAwayFromTheFocus(float depth, float expected)
    {
        var dof = new DepthOfFieldSettings { FocusDistance = 10, FocusRange = 8, Aperture = 0.6f };
        Assert.Equal(expected, dof.CircleOfConfusion(depth), 3);
    }

    [Fact]
    public void ApplyQuality_SwitchesMoreEffectsOnAtHigherLevels()
    {
        using var rt = new Runtime(new HeadlessBackend());
        var layer = new SceneObject("cam").AddComponent<PostProcessLayer>();
        layer.ApplyQuality(0);
        Assert.False(layer.Bloom.Enabled);
        Assert.False(layer.DepthOfField.Enabled);
        Assert.True(layer.ColorGrading.Enabled);
        // 99 lies beyond the last level and must act as a high one instead of failing.
        layer.ApplyQuality(99);
        Assert.True(layer.Bloom.Enabled);
        Assert.True(layer.DepthOfField.Enabled);
        Assert.True(layer.MotionBlur.Enabled);
        // The third argument ends up as the saturation and the fourth as the vignette intensity.
        layer.SetCombined(new Color(1, 0.45f, 0, 0.3f), 1.5f, 0.5f, 1f);
        Assert.True(layer.Fog.Enabled);
        Assert.Equal(0.5f, layer.ColorGrading.Saturation);
        Assert.Equal(1f, layer.Vignette.Intensity);
    }

    [Fact]
    public void QualityLevels_EachDrawLessThanTheOneAbove()
    {
        using var rt = new Runtime(new HeadlessBackend());
        Assert.Equal(6, QualitySettings.LevelCount);
        Assert.Equal(QualitySettings.LevelCount, QualitySettings.Names.Distinct().Count());
        // What each level costs, compared field by field: no level may draw less than the one below.
        QualitySettings.SetLevel(0);
        // Profile copies the values into an array, because the next SetLevel overwrites the static
        // settings.
        var previous = Profile();
        for (int level = 1; level < QualitySettings.LevelCount; level++)
        {
            QualitySettings.SetLevel(level);
            var now = Profile();
            // This check wants at least one field to differ and the loop below lets none drop, so
            // together they prove that each level draws strictly more.
            Assert.False(now.SequenceEqual(previous), $"level {level} draws the same as level {level - 1}");
            for (int i = 0; i < now.Length; i++)
                Assert.True(now[i] >= previous[i], $"level {level} draws less than level {level - 1} (field {i})");
            previous = now;
        }
        QualitySettings.SetLevel(0);
        Assert.False(QualitySettings.PostEffects);
        Assert.False(QualitySettings.Shadows);
        Assert.True(QualitySettings.SimpleShading);
        Assert.True(QualitySettings.ParticleFraction > 0, "the lowest level still shows particles");

        // Larger must mean more work in every slot, which is why SimpleShading is turned into 0 or
        // 1 and CoarseMeshPixels is negated. A new setting that gets cheaper as it grows needs the
        // same flip. The position here is the field number in the failure message.
        static double[] Profile() =>
        [
            QualitySettings.AntiAliasingSamples, QualitySettings.ShadowMapSize, QualitySettings.ShadowFilterTaps,
            QualitySettings.ShadowDistanceFactor, QualitySettings.PostPassScale, QualitySettings.ParticleFraction,
            QualitySettings.DrawDistanceFactor, QualitySettings.DetailDistance, QualitySettings.SimpleShading ? 0 : 1,
            -QualitySettings.CoarseMeshPixels, QualitySettings.SceneScale,
        ];
    }

    [Fact]
    public void ProceduralNoise_TilesSeamlesslyAndRepeatsForItsSeed()
    {
        using var rt = new Runtime(new HeadlessBackend());
        var a = ProceduralTexture.Noise(64, 4, 3, Color.Black, Color.White, seed: 5);
        // Equal arguments must return the very same texture object, not just equal pixels.
        Assert.Same(a, ProceduralTexture.Noise(64, 4, 3, Color.Black, Color.White, seed: 5));
        Assert.NotEqual(a.Pixels, ProceduralTexture.Noise(64, 4, 3, Color.Black, Color.White, seed: 6).Pixels);
        // Opposite edges meet: the step across the seam is no larger than steps inside the tile.
        int seam = 0, inside = 0;
        // Columns 63 and 0 become neighbours when the texture repeats. Their largest red step is
        // held against that of the inner columns 31 and 32, with 8 of 255 levels to spare.
        for (int y = 0; y < 64; y++)
        {
            seam = Math.Max(seam, Math.Abs(a.GetPixel(63, y).R - a.GetPixel(0, y).R));
            inside = Math.Max(inside, Math.Abs(a.GetPixel(31, y).R - a.GetPixel(32, y).R));
        }
        Assert.True(seam <= inside + 8, $"seam step {seam} against inner step {inside}");
        var values = a.Pixels.Select(p => p.R).Distinct().Count();
        Assert.True(values > 32, "noise spans many shades");
    }

    [Fact]
    public void Checker_AlternatesItsCells()
    {
        using var rt = new Runtime(new HeadlessBackend());
        // Eight pixels over two cells make each cell 4 pixels wide, so x = 4 starts the white cell
        // and (4, 4) is diagonal to the first, black again.
        var t = ProceduralTexture.Checker(8, 2, Color.Black, Color.White);
        Assert.Equal(new Color32(0, 0, 0), t.GetPixel(0, 0));
        Assert.Equal(new Color32(255, 255, 255), t.GetPixel(4, 0));
        Assert.Equal(new Color32(0, 0, 0), t.GetPixel(4, 4));
        // 0.5 across is the border between pixels 3 and 4, so black and white mix evenly; 0.25 up
        // stays inside the first row of cells.
        Assert.Equal(0.5f, t.GetPixelBilinear(0.5f, 0.25f).R, 1);
    }

    [Fact]
    public void QualityLevel_ClampsAndAnnouncesOnlyRealChanges()
    {
        using var rt = new Runtime(new HeadlessBackend());
        int changes = 0;
        void Count() => changes++;
        QualitySettings.LevelChanged += Count;
        try
        {
            // A new Runtime is expected to start at the top level, even though other tests leave
            // lower ones behind.
            Assert.Equal(QualitySettings.LevelCount - 1, QualitySettings.Level);
            // 99 clamps to the level already set, so no event may fire; -4 then clamps to 0, which
            // is a real change.
            QualitySettings.SetLevel(99);
            Assert.Equal(0, changes);
            QualitySettings.SetLevel(-4);
            Assert.Equal(0, QualitySettings.Level);
            Assert.Equal(1, changes);
            Assert.False(QualitySettings.Shadows);
            Assert.Equal(0, QualitySettings.AntiAliasingSamples);
            QualitySettings.SetLevel(2);
            Assert.True(QualitySettings.Shadows);
            Assert.Equal(0, QualitySettings.AntiAliasingSamples);
            Assert.Equal(2, changes);
        }
        finally
        {
            // The event is static and outlives this test; without this, later level changes would
            // go on calling Count, also after a failed assert.
            QualitySettings.LevelChanged -= Count;
        }
    }
}
