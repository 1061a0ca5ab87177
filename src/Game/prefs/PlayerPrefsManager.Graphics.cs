/*
 * Holds the graphics settings, each cached in a static field and written to the settings store by
 * its setter. Getters and setters first make sure the settings are loaded; while a load is running
 * that step does nothing, so the loader can assign through these same setters. A changed value is
 * stored before the engine or the GraphicsManager listeners are told, so listeners read the new
 * one.
 */
using Kavel.Engine;
using Kavel.Engine.Rendering;
using Kavel.Engine.Storage;
using Kavel.Game.Cameras;
using Kavel.Game.Host;

namespace Kavel.Game.Prefs;

public static partial class PlayerPrefsManager
{
    /// <summary>Render resolution level 0 (full), 1 (three quarters) or 2 (half); raises <see cref="GraphicsManager.OnResolutionChanged"/>.</summary>
    public static int ScreenResolution
    {
        get
        {
            EnsureLoaded();
            return screenRes;
        }
        set
        {
            EnsureLoaded();
            // An unchanged value is skipped only after loading. During the load a stored 0 equals
            // the default 0 but must still raise the event. The test sees the unclamped value: 5
            // while at 2 is stored as 2 and raises the event again.
            if (prefsLoaded && value == screenRes)
                return;
            screenRes = Math.Clamp(value, 0, MAX_SCREEN_RES);
            SettingsStore.SetInt(SCREEN_RESOLUTION, screenRes);
            GraphicsManager.OnResolutionChanged.Invoke();
        }
    }

    /// <summary>A target of 61 frames a second when true, 32 when false; always written.</summary>
    public static bool Allow60fps
    {
        get
        {
            EnsureLoaded();
            return allow60fps;
        }
        set
        {
            EnsureLoaded();
            // No check for an unchanged value: the loader assigns the setting to itself to apply
            // the frame rate.
            allow60fps = value;
            SettingsStore.SetInt(ALLOW_60FPS, value ? 1 : 0);
            Screen.VSyncCount = 0;
            Screen.TargetFrameRate = value ? HIGH_FPS : LOW_FPS;
        }
    }

    /// <summary>The post-effect stack as a whole (bloom and colour grading follow it).</summary>
    public static bool PostStackEnabled
    {
        get
        {
            EnsureLoaded();
            return postStackEnabled;
        }
        set => SetPostEffect(ref postStackEnabled, IMAGE_FX, value);
    }

    public static bool DofEnabled
    {
        get
        {
            EnsureLoaded();
            return dofEnabled;
        }
        set => SetPostEffect(ref dofEnabled, DOF, value);
    }

    public static bool BloomEnabled
    {
        get
        {
            EnsureLoaded();
            return bloomEnabled;
        }
        set => SetPostEffect(ref bloomEnabled, BLOOM, value);
    }

    public static bool MotionBlurEnabled
    {
        get
        {
            EnsureLoaded();
            return motionBlurEnabled;
        }
        set => SetPostEffect(ref motionBlurEnabled, MOTION_BLUR, value);
    }

    /// <summary>The graphics quality level, 0 to the engine's top level (2 at most on OpenGL ES 2); raises <see cref="GraphicsManager.OnGraphicsQualityChanged"/>.</summary>
    public static int QualitySetting
    {
        get
        {
            EnsureLoaded();
            return qualitySetting;
        }
        set
        {
            EnsureLoaded();
            if (prefsLoaded && value == qualitySetting)
                return;
            // Levels count from 0: with six levels the top is 5, or 2 on OpenGL ES 2, where a
            // stored 3 becomes 2 and is written back.
            int top = QualitySettings.LevelCount - 1;
            if (GameHost.IsOpenGLES2)
                top = Math.Min(top, 2);
            qualitySetting = Math.Clamp(value, 0, top);
            SettingsStore.SetInt(QUALITY_SETTING, qualitySetting);
            ApplyQuality();
        }
    }

    /// <summary>
    /// SetBool loads the settings before comparing, and the ref sees the loaded value, so the event
    /// follows real changes only.
    /// </summary>
    private static void SetPostEffect(ref bool field, string key, bool value)
    {
        if (SetBool(ref field, key, value))
            GraphicsManager.OnPostEffectsChanged.Invoke();
    }

    /// <summary>
    /// Also called by the loader when no quality is stored, which applies the default without
    /// writing it. VSync is zeroed after the level is set, so it is 0 when listeners run.
    /// </summary>
    private static void ApplyQuality()
    {
        QualitySettings.SetLevel(qualitySetting);
        Screen.VSyncCount = 0;
        GraphicsManager.OnGraphicsQualityChanged.Invoke();
    }
}
