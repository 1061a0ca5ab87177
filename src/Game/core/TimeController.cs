using Kavel.Engine;

namespace Kavel.Game.Core;

/// <summary>Applies the time scale each frame: pause, the crash run-down to a standstill, slow motion.</summary>
/// <remarks>
/// The master mixer's low-pass cut-off follows the scale, so the world sounds slowed too.
/// <see cref="_currentTimeScale"/> is static and outlives scene loads; a restart resets it.
/// </remarks>
public sealed class TimeController : SingleInstanceBehaviour<TimeController>
{
    public const float MinSlowMoSpeed = 0.1f;
    public const float MaxSlowMoSpeed = 0.9f;
    public const float FullCutoff = 22000f;

    // Per second of real time: a stop from full speed takes 1 / 0.135 ≈ 7.4 s.
    public const float CrashSlowRate = 0.135f;

    public IAudioMixer? masterMixer;
    public float _slowMoSpeed = 0.25f;
    public bool _slowMo;
    public string _mixerSlowMo = "MasterSlowMo";

    static TimeController() => Runtime.Disposed += () =>
    {
        _currentTimeScale = 1f;
        ManualPause = false;
    };

    public static float _currentTimeScale { get; private set; } = 1f;

    /// <summary>Freezes time like the pause menu does.</summary>
    public static bool ManualPause { get; set; }

    /// <summary>The last cut-off handed to the mixer, in hertz.</summary>
    public float MixerCutoff { get; private set; } = FullCutoff;

    public void StartSlowMo(float speed)
    {
        _slowMo = true;
        _slowMoSpeed = Math.Clamp(speed, MinSlowMoSpeed, MaxSlowMoSpeed);
    }

    public void EndSlowMo() => _slowMo = false;

    public static void ResetTimeScale()
    {
        Time.TimeScale = 1f;
        _currentTimeScale = 1f;
    }

    protected override void Update()
    {
        var gm = GameManager.Instance;
        if ((gm is not null && gm.GamePaused) || ManualPause)
        {
            Time.TimeScale = 0f;
            SetCutoff(FullCutoff);
            return;
        }

        if (gm is not null && gm.CrashPaused)
        {
            if (_currentTimeScale > 0f)
                _currentTimeScale = Math.Clamp(_currentTimeScale - CrashSlowRate * Time.UnscaledDeltaTime, 0f, 1f);
        }
        else
        {
            if (_slowMo && _slowMoSpeed < _currentTimeScale)
                _currentTimeScale -= Time.FrameDeltaTime;
            else if (!_slowMo && _currentTimeScale < 1f)
                _currentTimeScale += Time.FrameDeltaTime;
            _currentTimeScale = Math.Clamp(_currentTimeScale, 0f, 1f);
        }

        float s = _currentTimeScale;
        SetCutoff(MathF.Max(s * s, 0.25f) * FullCutoff);
        Time.TimeScale = _currentTimeScale;
    }

    protected override void OnDestroy()
    {
        Time.TimeScale = 1f;
        SetCutoff(FullCutoff);
    }

    private void SetCutoff(float hz)
    {
        MixerCutoff = hz;
        masterMixer?.SetFloat(_mixerSlowMo, hz);
    }
}
