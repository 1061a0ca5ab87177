using Kavel.Engine;
using Kavel.Engine.Storage;
using Kavel.Game.Audio;
using Kavel.Game.Cameras;
using Kavel.Game.Host;
using Kavel.Game.Texts;

namespace Kavel.Game.Prefs;

public static partial class PlayerPrefsManager
{
    /// <summary>Loads every setting from the store and applies it; does nothing once loaded.</summary>
    /// <remarks>
    /// A setting whose key was never stored keeps its default, and the defaults of the render
    /// resolution and the quality are applied too (without writing them), so what is drawn always
    /// matches what the settings say.
    /// </remarks>
    public static void LoadPrefs()
    {
        if (prefsLoaded || loading)
            return;
        loading = true;
        try
        {
            Load();
            prefsLoaded = true;
            PrefsReportFields.Register();
        }
        finally
        {
            loading = false;
        }
    }

    private static void Load()
    {
        Log.Debug("PlayerPrefsManager :: Loading Prefs");
        refreshRate = Screen.RefreshRate;
        mapFolder ??= DataFolder.Path;

        if (TryInt(LANGUAGE, out int lang))
        {
            // A number outside the enumeration (an edited or newer file) reads as English.
            language = Enum.IsDefined((Language)lang) ? (Language)lang : Language.English;
            TextManager.LoadTextData(language);
        }

        // Read once: the mappings in use stay the same objects when a control map asked first.
        EnsureMappings();

        mobileControlPrefSet = Bool(MOBILE_CONTROL_PREF_SET, mobileControlPrefSet);
        if (TryFloat(TILT_SENSITIVITY, out float tilt))
            tiltSensitivity = tilt;
        mobileSteadyCam = Bool(MOBILE_STEADY_CAM, mobileSteadyCam);
        mobileControlsGoofy = Bool(MOBILE_CONTROLS_GOOFY, mobileControlsGoofy);
        mobileUseButtonTilt = Bool(MOBILE_USE_BUTTON_TILT, mobileUseButtonTilt);
        if (SettingsStore.HasKey(MOBILE_USE_ALT_LAYOUT))
            MobileUseAltLayout = Bool(MOBILE_USE_ALT_LAYOUT, mobileUseAltLayout);

        if (SettingsStore.HasKey(MASTER_VOLUME))
            masterVolume = StoredVolume(MASTER_VOLUME, 1f);
        AudioManager.SetMasterVolume(masterVolume);
        if (SettingsStore.HasKey(MUSIC_VOLUME))
            musicVolume = StoredVolume(MUSIC_VOLUME, 0.25f);
        AudioManager.SetMusicVolume(musicVolume);
        if (SettingsStore.HasKey(MUSIC_TOGGLE))
        {
            musicToggle = Bool(MUSIC_TOGGLE, musicToggle);
            AudioManager.ToggleMusic(musicToggle);
        }

        GraphicsManager.Init();

        if (TryInt(SCREEN_RESOLUTION, out int res))
            ScreenResolution = res;
        else
            AutoAdjustMobileGraphics();
        if (!SettingsStore.HasKey(SCREEN_RESOLUTION))
            GraphicsManager.OnResolutionChanged.Invoke();

        allow60fps = Bool(ALLOW_60FPS, allow60fps);
        Allow60fps = allow60fps;

        postStackEnabled = Bool(IMAGE_FX, postStackEnabled);
        dofEnabled = Bool(DOF, dofEnabled);
        bloomEnabled = Bool(BLOOM, bloomEnabled);
        motionBlurEnabled = Bool(MOTION_BLUR, motionBlurEnabled);
        GraphicsManager.OnPostEffectsChanged.Invoke();

        if (TryInt(QUALITY_SETTING, out int quality))
            QualitySetting = quality;
        else if (!SettingsStore.HasKey(QUALITY_SETTING))
            ApplyQuality();
        if (SettingsStore.HasKey(LAST_EPISODE_PLAYED))
            LastEpisodePlayed = SettingsStore.GetString(LAST_EPISODE_PLAYED);

        fakieUnlocked = Bool(FAKIE_UNLOCKED, fakieUnlocked);
        tricksUnlocked = Bool(TRICKS_UNLOCKED, tricksUnlocked);
        enableActionCam = Bool(ENABLE_ACTION_CAM, enableActionCam);

        LoadWindowPrefs();
    }

    /// <summary>First-start graphics for phones, by the device's graphics tier; nothing elsewhere.</summary>
    public static void AutoAdjustMobileGraphics()
    {
        Log.Debug("PlayerPrefsManager :: AutoAdjustMobileGraphics Triggered");
        if (!GameHost.IsMobile)
            return;
        switch (GameHost.GraphicsTier)
        {
            case 1:
                Log.Debug("PlayerPrefsManager :: Is Tier 1 Device");
                ScreenResolution = 0;
                QualitySetting = 1;
                PostStackEnabled = false;
                DofEnabled = false;
                break;
            case 2:
                Log.Debug("PlayerPrefsManager :: Is Tier 2 Device");
                ScreenResolution = 0;
                QualitySetting = 2;
                PostStackEnabled = true;
                DofEnabled = false;
                break;
            default:
                Log.Debug("PlayerPrefsManager :: Is Tier 3 Device");
                ScreenResolution = 0;
                QualitySetting = 3;
                PostStackEnabled = true;
                DofEnabled = true;
                break;
        }
    }

    // Stored bools are ints: true exactly when the int is 1; a key holding no int keeps the default.
    private static bool Bool(string key, bool fallback) => TryInt(key, out int v) ? v == 1 : fallback;

    private static bool TryInt(string key, out int value)
    {
        value = 0;
        if (!SettingsStore.HasKey(key))
            return false;
        value = SettingsStore.GetInt(key, int.MinValue);
        if (value != int.MinValue)
            return true;
        // Either truly int.MinValue or not an int at all: ask again with another sentinel.
        return SettingsStore.GetInt(key, 0) == int.MinValue;
    }

    private static bool TryFloat(string key, out float value)
    {
        value = SettingsStore.GetFloat(key, float.NaN);
        return SettingsStore.HasKey(key) && !float.IsNaN(value);
    }

    // A stored volume outside 0…1 is applied clamped; one that is no number gives the default.
    private static float StoredVolume(string key, float fallback)
    {
        if (TryFloat(key, out float v))
            return Math.Clamp(v, 0f, 1f);
        if (TryInt(key, out int i))
            return Math.Clamp(i, 0f, 1f);
        return fallback;
    }
}
