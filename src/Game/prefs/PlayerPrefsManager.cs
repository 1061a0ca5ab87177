using Kavel.Engine;
using Kavel.Engine.Storage;
using Kavel.Game.Audio;
using Kavel.Game.Core;
using Kavel.Game.Texts;

namespace Kavel.Game.Prefs;

/// <summary>Owner of every player setting: each is loaded once from the settings store, written back by its setter and applied at once.</summary>
/// <remarks>
/// Bools are stored as the ints 1 and 0 and read as true exactly when the stored int is 1. Most
/// setters do nothing for an unchanged value. The settings load on first use (the app loads them
/// right after its runtime starts); a new runtime starts from the defaults again, as a new process.
/// </remarks>
public static partial class PlayerPrefsManager
{
    public const string LANGUAGE = "Language";
    public const string MOBILE_CONTROL_PREF_SET = "MobileControlPrefSet";
    public const string TILT_SENSITIVITY = "TiltSensitivity";
    public const string MOBILE_STEADY_CAM = "MobileSteadyCam";
    public const string MOBILE_CONTROLS_GOOFY = "MobileControlsGoofy";
    public const string MOBILE_USE_BUTTON_TILT = "MobileUseButtonTilt";
    public const string MOBILE_USE_ALT_LAYOUT = "MobileUseAltLayout";
    public const string MASTER_VOLUME = "MasterVolume";
    public const string MUSIC_VOLUME = "MusicVolume";
    public const string MUSIC_TOGGLE = "MusicToggle";
    public const string SCREEN_RESOLUTION = "ScreenResolution";
    public const string ALLOW_60FPS = "Allow60fps";
    public const string IMAGE_FX = "ImageFX";
    public const string DOF = "DOF";
    public const string BLOOM = "Bloom";
    public const string MOTION_BLUR = "MotionBlur";
    public const string QUALITY_SETTING = "QualitySetting";
    public const string LAST_EPISODE_PLAYED = "LastEpisodePlayed";
    public const string FAKIE_UNLOCKED = "FakieUnlocked";
    public const string TRICKS_UNLOCKED = "TricksUnlocked";
    public const string ENABLE_ACTION_CAM = "EnableActionCam";
    public const string FIRST_PLAY = "FirstPlay";

    public const float MIN_TILT = 1f;
    public const float MAX_TILT = 6f;
    public const int MAX_SCREEN_RES = 2;
    public const int HIGH_FPS = 61;
    public const int LOW_FPS = 32;

    public static Language language;
    public static bool mobileControlPrefSet;
    public static float tiltSensitivity;
    public static bool mobileSteadyCam;
    public static bool mobileControlsGoofy;
    public static bool mobileUseButtonTilt;
    public static bool mobileUseAltLayout;
    public static float masterVolume;
    public static float musicVolume;
    public static bool musicToggle;
    public static int screenRes;
    public static bool allow60fps;
    public static bool postStackEnabled;
    public static bool dofEnabled;
    public static bool bloomEnabled;
    public static bool motionBlurEnabled;
    public static int qualitySetting;
    public static string? lastEpisodePlayed;
    public static bool fakieUnlocked;
    public static bool tricksUnlocked;
    public static bool enableActionCam;

    /// <summary>Refresh rate of the display's current mode, taken when the settings load.</summary>
    public static int refreshRate;

    private static bool loading;

    static PlayerPrefsManager()
    {
        SetDefaults();
        // Each runtime is a new process to the settings: tests and a second run start clean.
        Runtime.Created += static _ => Unload();
        Runtime.Disposed += static () => Unload();
    }

    public static bool prefsLoaded { get; private set; }

    /// <summary>Raised when a touch-layout setting changes, so the touch controls rebuild.</summary>
    public static CallbackList OnTouchControlsChanged { get; } = new();

    public static Language LanguagePref
    {
        get
        {
            EnsureLoaded();
            return language;
        }
        set
        {
            EnsureLoaded();
            if (!Enum.IsDefined(value) || value == language)
                return;
            language = value;
            SettingsStore.SetInt(LANGUAGE, (int)value);
            TextManager.LoadTextData(value);
        }
    }

    public static bool MobileControlPrefSet
    {
        get
        {
            EnsureLoaded();
            return mobileControlPrefSet;
        }
        set => SetBool(ref mobileControlPrefSet, MOBILE_CONTROL_PREF_SET, value);
    }

    /// <summary>Multiplies the device-tilt axis; limited to 1…6 when set.</summary>
    public static float TiltSensitivity
    {
        get
        {
            EnsureLoaded();
            return tiltSensitivity;
        }
        set
        {
            EnsureLoaded();
            if (float.IsNaN(value))
                return;
            value = Math.Clamp(value, MIN_TILT, MAX_TILT);
            if (value == tiltSensitivity)
                return;
            tiltSensitivity = value;
            SettingsStore.SetFloat(TILT_SENSITIVITY, value);
        }
    }

    /// <summary>The steady ride camera: wanted, and device tilt (not the on-screen dial) steers.</summary>
    public static bool UseSteadyCam
    {
        get
        {
            EnsureLoaded();
            return mobileSteadyCam && !mobileUseButtonTilt;
        }
    }

    public static bool MobileSteadyCam
    {
        get
        {
            EnsureLoaded();
            return mobileSteadyCam;
        }
        set => SetBool(ref mobileSteadyCam, MOBILE_STEADY_CAM, value);
    }

    public static bool MobileControlsGoofy
    {
        get
        {
            EnsureLoaded();
            return mobileControlsGoofy;
        }
        set
        {
            if (SetBool(ref mobileControlsGoofy, MOBILE_CONTROLS_GOOFY, value))
                OnTouchControlsChanged.Invoke();
        }
    }

    public static bool MobileUseButtonTilt
    {
        get
        {
            EnsureLoaded();
            return mobileUseButtonTilt;
        }
        set
        {
            if (SetBool(ref mobileUseButtonTilt, MOBILE_USE_BUTTON_TILT, value))
                OnTouchControlsChanged.Invoke();
        }
    }

    public static bool MobileUseAltLayout
    {
        get
        {
            EnsureLoaded();
            return mobileUseAltLayout;
        }
        set
        {
            if (SetBool(ref mobileUseAltLayout, MOBILE_USE_ALT_LAYOUT, value))
                OnTouchControlsChanged.Invoke();
        }
    }

    /// <summary>Overall volume, 0…1 (a value outside is applied clamped).</summary>
    public static float MasterVolume
    {
        get
        {
            EnsureLoaded();
            return masterVolume;
        }
        set
        {
            EnsureLoaded();
            value = Volume(value, masterVolume);
            if (value == masterVolume)
                return;
            masterVolume = value;
            SettingsStore.SetFloat(MASTER_VOLUME, value);
            AudioManager.SetMasterVolume(value);
        }
    }

    /// <summary>Music volume, 0…1 (a value outside is applied clamped).</summary>
    public static float MusicVolume
    {
        get
        {
            EnsureLoaded();
            return musicVolume;
        }
        set
        {
            EnsureLoaded();
            value = Volume(value, musicVolume);
            if (value == musicVolume)
                return;
            musicVolume = value;
            SettingsStore.SetFloat(MUSIC_VOLUME, value);
            AudioManager.SetMusicVolume(value);
        }
    }

    public static bool MusicToggle
    {
        get
        {
            EnsureLoaded();
            return musicToggle;
        }
        set
        {
            if (SetBool(ref musicToggle, MUSIC_TOGGLE, value))
                AudioManager.ToggleMusic(value);
        }
    }

    public static string? LastEpisodePlayed
    {
        get
        {
            EnsureLoaded();
            return lastEpisodePlayed;
        }
        set
        {
            EnsureLoaded();
            if (value is null || value == lastEpisodePlayed)
                return;
            lastEpisodePlayed = value;
            SettingsStore.SetString(LAST_EPISODE_PLAYED, value);
        }
    }

    public static bool FakieUnlocked
    {
        get
        {
            EnsureLoaded();
            return fakieUnlocked;
        }
        set => SetBool(ref fakieUnlocked, FAKIE_UNLOCKED, value);
    }

    public static bool TricksUnlocked
    {
        get
        {
            EnsureLoaded();
            return tricksUnlocked;
        }
        set => SetBool(ref tricksUnlocked, TRICKS_UNLOCKED, value);
    }

    public static bool EnableActionCam
    {
        get
        {
            EnsureLoaded();
            return enableActionCam;
        }
        set => SetBool(ref enableActionCam, ENABLE_ACTION_CAM, value);
    }

    /// <summary>True the first time it is read on this device, false ever after.</summary>
    public static bool FirstPlay
    {
        get
        {
            if (SettingsStore.HasKey(FIRST_PLAY))
                return false;
            SettingsStore.SetInt(FIRST_PLAY, 1);
            SettingsStore.Save();
            return true;
        }
    }

    /// <summary>Writes a one-shot flag and saves the store at once.</summary>
    public static void SetPref(string key, float value)
    {
        SettingsStore.SetFloat(key, value);
        SettingsStore.Save();
    }

    public static bool HasPref(string key) => SettingsStore.HasKey(key);

    /// <summary>Forgets which levels' help slides were seen.</summary>
    public static void ResetHelpSlidePrefs()
    {
        foreach (var episode in Levels.LevelCatalogue.Episodes)
            foreach (var level in episode.levels ?? [])
                if (level is not null && SettingsStore.HasKey("Help_" + level.sceneName))
                    SettingsStore.DeleteKey("Help_" + level.sceneName);
    }

    private static void SetDefaults()
    {
        language = Language.English;
        mobileControlPrefSet = false;
        tiltSensitivity = 2f;
        mobileSteadyCam = false;
        mobileControlsGoofy = false;
        mobileUseButtonTilt = false;
        mobileUseAltLayout = false;
        masterVolume = 1f;
        musicVolume = 0.25f;
        musicToggle = true;
        screenRes = 0;
        allow60fps = true;
        postStackEnabled = true;
        dofEnabled = false;
        bloomEnabled = true;
        motionBlurEnabled = true;
        qualitySetting = 3;
        lastEpisodePlayed = null;
        fakieUnlocked = false;
        tricksUnlocked = false;
        enableActionCam = true;
        SetWindowDefaults();
        ResetMappings();
    }

    /// <summary>Back to the defaults, not loaded (a new process, in tests).</summary>
    public static void Unload()
    {
        prefsLoaded = false;
        loading = false;
        SetDefaults();
    }

    private static void EnsureLoaded()
    {
        if (!prefsLoaded && !loading)
            LoadPrefs();
    }

    /// <returns>True when the value changed.</returns>
    private static bool SetBool(ref bool field, string key, bool value)
    {
        EnsureLoaded();
        if (value == field)
            return false;
        field = value;
        SettingsStore.SetInt(key, value ? 1 : 0);
        return true;
    }

    // A volume from a setter or the store: clamped to 0…1; NaN keeps the current value.
    private static float Volume(float value, float current) => float.IsNaN(value) ? current : Math.Clamp(value, 0f, 1f);
}
