using System.Globalization;
using System.Text.Json.Nodes;
using Kavel.Engine.Storage;

namespace Kavel.Game.Prefs;

/// <summary>Every stored setting by its store key: read its value in effect, or set it from text through its property.</summary>
/// <remarks>Used by the command line's <c>--pref KEY=VALUE</c> and the run report's "prefs" field. Bools read and take 0/1.</remarks>
public static class PrefTable
{
    private enum Kind { Bool, Int, Float, Text, Language }

    private sealed record Entry(string Key, Kind Kind, Func<object?> Get, Action<object> Set, int Min = 0, int Max = 0);

    private static readonly Entry[] Entries =
    [
        new(PlayerPrefsManager.LANGUAGE, Kind.Language, () => PlayerPrefsManager.LanguagePref, v => PlayerPrefsManager.LanguagePref = (Language)v),
        new(PlayerPrefsManager.MOBILE_CONTROL_PREF_SET, Kind.Bool, () => PlayerPrefsManager.MobileControlPrefSet, v => PlayerPrefsManager.MobileControlPrefSet = (bool)v),
        new(PlayerPrefsManager.TILT_SENSITIVITY, Kind.Float, () => PlayerPrefsManager.TiltSensitivity, v => PlayerPrefsManager.TiltSensitivity = (float)v, 1, 6),
        new(PlayerPrefsManager.MOBILE_STEADY_CAM, Kind.Bool, () => PlayerPrefsManager.MobileSteadyCam, v => PlayerPrefsManager.MobileSteadyCam = (bool)v),
        new(PlayerPrefsManager.MOBILE_CONTROLS_GOOFY, Kind.Bool, () => PlayerPrefsManager.MobileControlsGoofy, v => PlayerPrefsManager.MobileControlsGoofy = (bool)v),
        new(PlayerPrefsManager.MOBILE_USE_BUTTON_TILT, Kind.Bool, () => PlayerPrefsManager.MobileUseButtonTilt, v => PlayerPrefsManager.MobileUseButtonTilt = (bool)v),
        new(PlayerPrefsManager.MOBILE_USE_ALT_LAYOUT, Kind.Bool, () => PlayerPrefsManager.MobileUseAltLayout, v => PlayerPrefsManager.MobileUseAltLayout = (bool)v),
        new(PlayerPrefsManager.MASTER_VOLUME, Kind.Float, () => PlayerPrefsManager.MasterVolume, v => PlayerPrefsManager.MasterVolume = (float)v, 0, 1),
        new(PlayerPrefsManager.MUSIC_VOLUME, Kind.Float, () => PlayerPrefsManager.MusicVolume, v => PlayerPrefsManager.MusicVolume = (float)v, 0, 1),
        new(PlayerPrefsManager.MUSIC_TOGGLE, Kind.Bool, () => PlayerPrefsManager.MusicToggle, v => PlayerPrefsManager.MusicToggle = (bool)v),
        new(PlayerPrefsManager.SCREEN_RESOLUTION, Kind.Int, () => PlayerPrefsManager.ScreenResolution, v => PlayerPrefsManager.ScreenResolution = (int)v, 0, PlayerPrefsManager.MAX_SCREEN_RES),
        new(PlayerPrefsManager.ALLOW_60FPS, Kind.Bool, () => PlayerPrefsManager.Allow60fps, v => PlayerPrefsManager.Allow60fps = (bool)v),
        new(PlayerPrefsManager.IMAGE_FX, Kind.Bool, () => PlayerPrefsManager.PostStackEnabled, v => PlayerPrefsManager.PostStackEnabled = (bool)v),
        new(PlayerPrefsManager.DOF, Kind.Bool, () => PlayerPrefsManager.DofEnabled, v => PlayerPrefsManager.DofEnabled = (bool)v),
        new(PlayerPrefsManager.BLOOM, Kind.Bool, () => PlayerPrefsManager.BloomEnabled, v => PlayerPrefsManager.BloomEnabled = (bool)v),
        new(PlayerPrefsManager.MOTION_BLUR, Kind.Bool, () => PlayerPrefsManager.MotionBlurEnabled, v => PlayerPrefsManager.MotionBlurEnabled = (bool)v),
        // The top level is the engine's (six levels once the quality table grows), read when checked.
        new(PlayerPrefsManager.QUALITY_SETTING, Kind.Int, () => PlayerPrefsManager.QualitySetting, v => PlayerPrefsManager.QualitySetting = (int)v, 0, -1),
        new(PlayerPrefsManager.LAST_EPISODE_PLAYED, Kind.Text, () => PlayerPrefsManager.LastEpisodePlayed, v => PlayerPrefsManager.LastEpisodePlayed = (string)v),
        new(PlayerPrefsManager.FAKIE_UNLOCKED, Kind.Bool, () => PlayerPrefsManager.FakieUnlocked, v => PlayerPrefsManager.FakieUnlocked = (bool)v),
        new(PlayerPrefsManager.TRICKS_UNLOCKED, Kind.Bool, () => PlayerPrefsManager.TricksUnlocked, v => PlayerPrefsManager.TricksUnlocked = (bool)v),
        new(PlayerPrefsManager.ENABLE_ACTION_CAM, Kind.Bool, () => PlayerPrefsManager.EnableActionCam, v => PlayerPrefsManager.EnableActionCam = (bool)v),
        new(PlayerPrefsManager.FULL_SCREEN, Kind.Bool, () => PlayerPrefsManager.FullScreenEnabled, v => PlayerPrefsManager.FullScreenEnabled = (bool)v),
    ];

    /// <summary>The store keys of the settings, in table order.</summary>
    public static IEnumerable<string> Keys => Entries.Select(e => e.Key);

    /// <summary>Whether <paramref name="key"/> names a setting of the table (case-sensitive, as stored).</summary>
    public static bool IsSetting(string key) => Find(key) is not null;

    /// <summary>Why <paramref name="value"/> cannot be given to setting <paramref name="key"/>, or null when it can (any value suits a key that is no setting).</summary>
    public static string? Check(string key, string value)
    {
        var e = Find(key);
        if (e is null)
            return null;
        return TryParse(e, value, out _, out string? reason) ? null : reason;
    }

    /// <summary>
    /// Sets <paramref name="key"/> from text: a setting through its property, any other key into the
    /// store as given (an int when it reads as one, else a float, else text).
    /// </summary>
    /// <exception cref="ArgumentException">The value is not one the setting can take (the message says why).</exception>
    public static void Apply(string key, string value)
    {
        var e = Find(key);
        if (e is null)
        {
            if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i))
                SettingsStore.SetInt(key, i);
            else if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f))
                SettingsStore.SetFloat(key, f);
            else
                SettingsStore.SetString(key, value);
            return;
        }
        if (!TryParse(e, value, out object parsed, out string? reason))
            throw new ArgumentException(reason);
        e.Set(parsed);
    }

    /// <summary>Every setting with its value in effect (bools as 0/1, the language by member name).</summary>
    public static JsonObject Snapshot()
    {
        var o = new JsonObject();
        foreach (var e in Entries)
        {
            o[e.Key] = e.Get() switch
            {
                bool b => JsonValue.Create(b ? 1 : 0),
                int i => JsonValue.Create(i),
                float f => JsonValue.Create(MathF.Round(f, 4)),
                Language l => JsonValue.Create(l.ToString()),
                string s => JsonValue.Create(s),
                _ => null,
            };
        }
        return o;
    }

    private static Entry? Find(string key) => Array.Find(Entries, e => e.Key == key);

    private static bool TryParse(Entry e, string value, out object parsed, out string? reason)
    {
        parsed = value;
        reason = null;
        var inv = CultureInfo.InvariantCulture;
        switch (e.Kind)
        {
            case Kind.Bool:
                if (value is "0" or "1")
                {
                    parsed = value == "1";
                    return true;
                }
                reason = $"{e.Key} takes 0 or 1, got '{value}'";
                return false;
            case Kind.Int:
            {
                int max = e.Max >= 0 ? e.Max : Engine.Rendering.QualitySettings.LevelCount - 1;
                if (int.TryParse(value, NumberStyles.Integer, inv, out int i) && i >= e.Min && i <= max)
                {
                    parsed = i;
                    return true;
                }
                reason = $"{e.Key} takes a whole number from {e.Min} to {max}, got '{value}'";
                return false;
            }
            case Kind.Float:
                if (float.TryParse(value, NumberStyles.Float, inv, out float f) && f >= e.Min && f <= e.Max)
                {
                    parsed = f;
                    return true;
                }
                reason = $"{e.Key} takes a number from {e.Min} to {e.Max}, got '{value}'";
                return false;
            case Kind.Language:
                foreach (var l in Enum.GetValues<Language>())
                {
                    if (l.ToString() == value || ((int)l).ToString(inv) == value)
                    {
                        parsed = l;
                        return true;
                    }
                }
                reason = $"{e.Key} takes one of {string.Join(", ", Enum.GetNames<Language>())}, got '{value}'";
                return false;
            default:
                if (value.Length > 0)
                    return true;
                reason = $"{e.Key} needs a value";
                return false;
        }
    }
}
