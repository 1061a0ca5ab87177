/*
 * Checks how PlayerPrefsManager carries settings between SettingsStore and the running game:
 * setters limit and store values, and LoadPrefs applies stored or default ones to the engine. Each
 * test opens its own GameHarness, seeds the store or the static host flags, calls LoadPrefs where
 * the start-up path matters, and then reads back the store, the engine's state or a callback
 * count. Order matters: seeds go in before LoadPrefs, and callbacks are added after it so that
 * loading is not counted. A Reset followed by Open on the store stands for a new process reading
 * the file. Tests that change GameHost put it back in a finally block, because that state is
 * static.
 */
using Kavel.Engine;
using Kavel.Engine.Rendering;
using Kavel.Engine.Storage;
using Kavel.Game.Cameras;
using Kavel.Game.Host;
using Kavel.Game.Prefs;

namespace Kavel.Game.Tests.Prefs;

public sealed class PlayerPrefsManagerTests
{
    /// <summary>
    /// Each row gives a key, the text to assign and the value expected in the store. The runtime
    /// type of the last item picks the getter used for checking, so a float setting needs 6f: a
    /// plain 6 would be looked up as an int.
    /// </summary>
    public static TheoryData<string, string, object> SetterCases() => new()
    {
        // Tilt is limited to 1…6 when set.
        { PlayerPrefsManager.TILT_SENSITIVITY, "10", 6f },
        { PlayerPrefsManager.TILT_SENSITIVITY, "0.5", 1f },
        // Render resolution levels are 0…2.
        { PlayerPrefsManager.SCREEN_RESOLUTION, "5", 2 },
        { PlayerPrefsManager.SCREEN_RESOLUTION, "-1", 0 },
        // Volumes apply clamped.
        { PlayerPrefsManager.MUSIC_VOLUME, "1.5", 1f },
        { PlayerPrefsManager.MASTER_VOLUME, "-0.2", 0f },
        // Bools are stored as 1/0.
        { PlayerPrefsManager.BLOOM, "false", 0 },
        { PlayerPrefsManager.FAKIE_UNLOCKED, "true", 1 },
    };

    [Theory]
    [MemberData(nameof(SetterCases))]
    public void Setter_StoresTheLimitedValue(string key, string given, object stored)
    {
        using var harness = new GameHarness();
        // A key without a case here assigns nothing, so a new row in SetterCases needs its own
        // case; otherwise the row ends on the fallback value below and fails.
        switch (key)
        {
            // The invariant culture keeps "0.5" one half on machines whose decimal separator is a
            // comma.
            case PlayerPrefsManager.TILT_SENSITIVITY: PlayerPrefsManager.TiltSensitivity = float.Parse(given, System.Globalization.CultureInfo.InvariantCulture); break;
            case PlayerPrefsManager.SCREEN_RESOLUTION: PlayerPrefsManager.ScreenResolution = int.Parse(given); break;
            case PlayerPrefsManager.MASTER_VOLUME: PlayerPrefsManager.MasterVolume = float.Parse(given, System.Globalization.CultureInfo.InvariantCulture); break;
            case PlayerPrefsManager.MUSIC_VOLUME: PlayerPrefsManager.MusicVolume = float.Parse(given, System.Globalization.CultureInfo.InvariantCulture); break;
            case PlayerPrefsManager.BLOOM: PlayerPrefsManager.BloomEnabled = bool.Parse(given); break;
            case PlayerPrefsManager.FAKIE_UNLOCKED: PlayerPrefsManager.FakieUnlocked = bool.Parse(given); break;
        }
        // The fallbacks NaN and int.MinValue match no row, so a setter that stored nothing fails
        // instead of passing on a default.
        if (stored is float f)
            Assert.Equal(f, SettingsStore.GetFloat(key, float.NaN));
        else
            Assert.Equal((int)stored, SettingsStore.GetInt(key, int.MinValue));
    }

    [Fact]
    public void UnchangedValue_WritesNothing_AndRaisesNothing()
    {
        using var harness = new GameHarness();
        PlayerPrefsManager.LoadPrefs();
        int raised = 0;
        GraphicsManager.OnPostEffectsChanged.Add(() => raised++);
        // These three values equal what loading leaves with an empty store, so each setter sees no
        // change. The missing keys below prove that it returned without writing.
        PlayerPrefsManager.MasterVolume = 1f;
        PlayerPrefsManager.BloomEnabled = true;
        PlayerPrefsManager.TiltSensitivity = 2f;
        Assert.False(SettingsStore.HasKey(PlayerPrefsManager.MASTER_VOLUME));
        Assert.False(SettingsStore.HasKey(PlayerPrefsManager.BLOOM));
        Assert.False(SettingsStore.HasKey(PlayerPrefsManager.TILT_SENSITIVITY));
        Assert.Equal(0, raised);
        // A real change must raise the callback once. Without this step, the zero above would also
        // pass if the callback were never connected.
        PlayerPrefsManager.BloomEnabled = false;
        Assert.Equal(1, raised);
    }

    [Theory]
    [InlineData(false, 7, -1)] // −1: the engine's top level
    [InlineData(false, 1, 1)]
    [InlineData(true, 4, 2)] // OpenGL ES 2 draws at most level 2
    [InlineData(true, 1, 1)]
    public void QualitySetting_IsLimited_AndSwitchesTheEngineLevel(bool es2, int given, int expected)
    {
        using var harness = new GameHarness();
        // Set before LoadPrefs, so that loading and the setter work under the same limit.
        GameHost.IsOpenGLES2 = es2;
        try
        {
            // Resolves the −1 marker while running, so the row follows the engine's level count: a
            // given 7 must end at LevelCount - 1.
            if (expected < 0)
                expected = QualitySettings.LevelCount - 1;
            int raised = 0;
            PlayerPrefsManager.LoadPrefs();
            // Added after loading, so the single call expected below belongs to the assignment
            // alone.
            GraphicsManager.OnGraphicsQualityChanged.Add(() => raised++);
            PlayerPrefsManager.QualitySetting = given;
            Assert.Equal(expected, PlayerPrefsManager.QualitySetting);
            // No row expects −99, so a missing key cannot pass as a stored level.
            Assert.Equal(expected, SettingsStore.GetInt(PlayerPrefsManager.QUALITY_SETTING, -99));
            Assert.Equal(expected, QualitySettings.Level);
            Assert.Equal(1, raised);
        }
        finally
        {
            // The flag is static and would outlast a failed assertion, changing the limit for
            // later tests.
            GameHost.IsOpenGLES2 = false;
        }
    }

    [Fact]
    public void QualityAndResolution_ApplyWhileLoading_EvenWhenTheStoredValueIsTheDefault()
    {
        using var harness = new GameHarness();
        SettingsStore.SetInt(PlayerPrefsManager.QUALITY_SETTING, 3);
        SettingsStore.SetInt(PlayerPrefsManager.SCREEN_RESOLUTION, 0);
        // The engine is moved away from both stored settings first: level 0 against 3, and scale
        // 0.3 against the 1 that resolution level 0 means. The checks then pass only if LoadPrefs
        // applies the values, even for a resolution that equals its default.
        QualitySettings.SetLevel(0);
        Screen.RenderScale = 0.3f;
        PlayerPrefsManager.LoadPrefs();
        Assert.Equal(3, QualitySettings.Level);
        Assert.Equal(1f, Screen.RenderScale);
    }

    [Fact]
    public void FreshDesktopInstall_DrawsAtTheQualityTheSettingsReport_WithoutStoringIt()
    {
        using var harness = new GameHarness();
        // Starts at the top level, so a load that reported a lower default without switching the
        // engine would be caught.
        QualitySettings.SetLevel(QualitySettings.LevelCount - 1);
        PlayerPrefsManager.LoadPrefs();
        Assert.Equal(PlayerPrefsManager.qualitySetting, QualitySettings.Level);
        Assert.False(SettingsStore.HasKey(PlayerPrefsManager.QUALITY_SETTING));
        Assert.False(SettingsStore.HasKey(PlayerPrefsManager.SCREEN_RESOLUTION));
    }

    [Theory]
    [InlineData(0, 1f)]
    [InlineData(1, 0.75f)]
    [InlineData(2, 0.5f)]
    public void ScreenResolution_SetsTheRenderScale_ThroughTheResolutionCallbacks(int level, float scale)
    {
        using var harness = new GameHarness();
        int raised = 0;
        PlayerPrefsManager.LoadPrefs();
        GraphicsManager.OnResolutionChanged.Add(() => raised++);
        // Goes to a different level first, so that the second assignment is a change too. For
        // level 0 the path is 0, 1, 0, which raises the callback twice; assigning 0 straight after
        // loading would change nothing.
        PlayerPrefsManager.ScreenResolution = level == 1 ? 2 : 1;
        PlayerPrefsManager.ScreenResolution = level;
        Assert.Equal(scale, Screen.RenderScale);
        Assert.Equal(2, raised);
    }

    [Theory]
    [InlineData(1, 1, false, false)]
    [InlineData(2, 2, true, false)]
    [InlineData(3, 3, true, true)]
    [InlineData(9, 3, true, true)] // an unknown tier counts as the top one
    public void FreshPhoneInstall_ChoosesGraphicsByTier_AndStoresThem(int tier, int quality, bool post, bool dof)
    {
        using var harness = new GameHarness();
        // Edition and tier must be set before LoadPrefs, since the choice by tier is made while
        // loading. Tier 2, for example, gives quality 2 with the post stack on and depth of field
        // off.
        GameHost.Edition = Edition.Mobile;
        GameHost.GraphicsTier = tier;
        try
        {
            PlayerPrefsManager.LoadPrefs();
            Assert.Equal(quality, PlayerPrefsManager.QualitySetting);
            Assert.Equal(0, PlayerPrefsManager.ScreenResolution);
            Assert.Equal(post, PlayerPrefsManager.PostStackEnabled);
            Assert.Equal(dof, PlayerPrefsManager.DofEnabled);
            // Unlike a fresh desktop start, the phone's choices are written to the store. The key
            // is passed as the message, so a failure names the one that is missing.
            foreach (var key in new[] { PlayerPrefsManager.SCREEN_RESOLUTION, PlayerPrefsManager.QUALITY_SETTING, PlayerPrefsManager.ALLOW_60FPS })
                Assert.True(SettingsStore.HasKey(key), key);
        }
        finally
        {
            GameHost.Edition = Edition.Desktop;
            GameHost.GraphicsTier = 3;
        }
    }

    [Fact]
    public void DesktopStart_LeavesTheGraphicsAlone_WhenNoResolutionWasStored()
    {
        using var harness = new GameHarness();
        PlayerPrefsManager.LoadPrefs();
        // The effects read as on although nothing was stored for them: the value comes from the
        // default, not from a choice by tier.
        Assert.False(SettingsStore.HasKey(PlayerPrefsManager.IMAGE_FX));
        Assert.True(PlayerPrefsManager.PostStackEnabled);
    }

    [Theory]
    [InlineData(true, 61)]
    [InlineData(false, 32)]
    public void Allow60fps_SetsTheWindowTarget_AndIsAlwaysWritten(bool allow, int fps)
    {
        using var harness = new GameHarness();
        SettingsStore.SetInt(PlayerPrefsManager.ALLOW_60FPS, allow ? 1 : 0);
        PlayerPrefsManager.LoadPrefs();
        Assert.Equal(fps, Screen.TargetFrameRate);
        Assert.Equal(0, Screen.VSyncCount);
        // Loading has already taken the same value, so once the key is deleted only an
        // unconditional write in the setter can bring it back.
        SettingsStore.DeleteKey(PlayerPrefsManager.ALLOW_60FPS);
        PlayerPrefsManager.Allow60fps = allow; // unchanged, written all the same
        Assert.Equal(allow ? 1 : 0, SettingsStore.GetInt(PlayerPrefsManager.ALLOW_60FPS, -1));
    }

    /// <summary>
    /// The result is steady and not dial: with both stored as 1, the dial wins and the answer is
    /// false. The flags are seeded without LoadPrefs, so the getter has to work from the store.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    [InlineData(false, true, false)]
    public void UseSteadyCam_IsOff_WhileTheTiltDialIsOn(bool steady, bool dial, bool expected)
    {
        using var harness = new GameHarness();
        SettingsStore.SetInt(PlayerPrefsManager.MOBILE_STEADY_CAM, steady ? 1 : 0);
        SettingsStore.SetInt(PlayerPrefsManager.MOBILE_USE_BUTTON_TILT, dial ? 1 : 0);
        Assert.Equal(expected, PlayerPrefsManager.UseSteadyCam);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)] // true exactly when the stored int is 1
    [InlineData(-1, false)]
    public void StoredBools_ReadTrue_OnlyForOne(int stored, bool expected)
    {
        using var harness = new GameHarness();
        SettingsStore.SetInt(PlayerPrefsManager.ENABLE_ACTION_CAM, stored);
        Assert.Equal(expected, PlayerPrefsManager.EnableActionCam);
    }

    /// <summary>
    /// One row lies above the enumeration and one below. The German row shows that the getter does
    /// use the stored number and does not simply answer English.
    /// </summary>
    [Theory]
    [InlineData(7, Language.English)]
    [InlineData(-3, Language.English)]
    [InlineData(3, Language.German)]
    public void StoredLanguage_OutsideTheEnumeration_ReadsAsEnglish(int stored, Language expected)
    {
        using var harness = new GameHarness();
        SettingsStore.SetInt(PlayerPrefsManager.LANGUAGE, stored);
        Assert.Equal(expected, PlayerPrefsManager.LanguagePref);
        Assert.Equal(stored, SettingsStore.GetInt(PlayerPrefsManager.LANGUAGE)); // kept as stored
    }

    [Fact]
    public void StoredVolumes_OutOfRangeOrNotANumber_ApplyClamped_AndStayAsStored()
    {
        using var harness = new GameHarness();
        SettingsStore.SetFloat(PlayerPrefsManager.MASTER_VOLUME, 7f);
        SettingsStore.SetString(PlayerPrefsManager.MUSIC_VOLUME, "loud");
        PlayerPrefsManager.LoadPrefs();
        // The clamp turns 7 into 1, while text that is no number gives 0.25. Both happen only in
        // the applied values; the store keeps what it had.
        Assert.Equal(1f, PlayerPrefsManager.masterVolume);
        Assert.Equal(0.25f, PlayerPrefsManager.musicVolume);
        Assert.Equal(7f, SettingsStore.GetFloat(PlayerPrefsManager.MASTER_VOLUME));
        Assert.Equal("loud", SettingsStore.GetString(PlayerPrefsManager.MUSIC_VOLUME));
    }

    [Fact]
    public void FirstPlay_IsTrueOnce_EvenAcrossANewProcess()
    {
        using var harness = new GameHarness();
        // Reading the property is what uses it up: the first read returns true and records that,
        // so the order of these reads matters.
        Assert.True(PlayerPrefsManager.FirstPlay);
        Assert.False(PlayerPrefsManager.FirstPlay);
        // Written through at once: a new process reading the file agrees.
        SettingsStore.Reset();
        SettingsStore.Open();
        Assert.False(PlayerPrefsManager.FirstPlay);
    }

    [Fact]
    public void SetPref_IsOnDiskAtOnce_AndResetHelpSlidePrefs_RemovesOnlyHelpFlags()
    {
        using var harness = new GameHarness();
        PlayerPrefsManager.SetPref("Help_Level_A1", 1f);
        PlayerPrefsManager.SetPref("bikeUnlockNotification_Bike01", 1f);
        // No Save comes before this Reset, so the flags survive only if SetPref wrote them to disk
        // itself.
        SettingsStore.Reset();
        SettingsStore.Open();
        Assert.True(PlayerPrefsManager.HasPref("Help_Level_A1"));
        PlayerPrefsManager.ResetHelpSlidePrefs();
        Assert.False(PlayerPrefsManager.HasPref("Help_Level_A1"));
        Assert.True(PlayerPrefsManager.HasPref("bikeUnlockNotification_Bike01"));
    }

    [Fact]
    public void BloomAndMotionBlur_SwitchTheirEffects_AndTheStackGatesThemAll()
    {
        using var harness = new GameHarness();
        var camera = new SceneObject("Camera");
        camera.AddComponent<Kavel.Engine.Rendering.Camera>();
        var effects = camera.AddComponent<PostEffects>();
        // The step comes before effectsLayer is read, as it may be null until then. The same layer
        // object is kept to the end, so later setting changes must reach it directly, without
        // another step.
        harness.Step();
        var layer = effects.effectsLayer!;
        Assert.True(layer.Bloom.Enabled);
        Assert.True(layer.MotionBlur.Enabled);
        Assert.False(layer.DepthOfField.Enabled);

        PlayerPrefsManager.BloomEnabled = false;
        PlayerPrefsManager.MotionBlurEnabled = false;
        PlayerPrefsManager.DofEnabled = true;
        Assert.False(layer.Bloom.Enabled);
        Assert.False(layer.MotionBlur.Enabled);
        Assert.True(layer.DepthOfField.Enabled);

        // Bloom goes back on and depth of field is still on, so their being off below can only
        // come from the stack switch.
        PlayerPrefsManager.BloomEnabled = true;
        PlayerPrefsManager.PostStackEnabled = false;
        Assert.False(layer.Bloom.Enabled);
        Assert.False(layer.DepthOfField.Enabled);
        Assert.False(layer.ColorGrading.Enabled);
    }
}
