using Kavel.Engine;

namespace Kavel.Game.Core;

/// <summary>Applies the time scale: pause, the crash run-down to a standstill, slow motion.</summary>
/// <remarks>
/// The run-down and slow motion move the scale step by step (each physics step covers its length
/// over the scale in real time), so the steps of a crashed or slowed run are the same at any frame
/// rate; pausing, which stops the steps, is applied by the frame.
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

    // Below this scale a step stands for more real time than the run-down has left (s² ≤ rate × step).
    private static float RunDownStepFloor => MathF.Sqrt(CrashSlowRate * Time.FixedDeltaTime);

    protected override void Update()
    {
        if (Paused)
        {
            Time.TimeScale = 0f;
            SetCutoff(FullCutoff);
            return;
        }
        // The last moments of the crash run-down (seconds after the crash, the world all but
        // still) come down by the frame, as steps are too rare by then to end it on time.
        if (GameManager.Instance is { CrashPaused: true } && _currentTimeScale > 0f && _currentTimeScale <= RunDownStepFloor)
            _currentTimeScale = Math.Clamp(_currentTimeScale - CrashSlowRate * Time.UnscaledDeltaTime, 0f, 1f);
        Apply();
    }

    protected override void FixedUpdate()
    {
        if (Paused)
            return;
        var gm = GameManager.Instance;
        float step = Time.FixedDeltaTime;
        if (gm is not null && gm.CrashPaused)
        {
            // The real time this step stands for: its length over the scale it runs at. Near the
            // end one step would stand for longer than the stop has left; the frames finish it.
            if (_currentTimeScale > RunDownStepFloor)
                _currentTimeScale = Math.Clamp(_currentTimeScale - CrashSlowRate * step / _currentTimeScale, 0f, 1f);
        }
        else
        {
            if (_slowMo && _slowMoSpeed < _currentTimeScale)
                _currentTimeScale -= step;
            else if (!_slowMo && _currentTimeScale < 1f)
                _currentTimeScale += step;
            _currentTimeScale = Math.Clamp(_currentTimeScale, 0f, 1f);
        }
        Apply();
    }

    private static bool Paused => (GameManager.Instance is { GamePaused: true }) || ManualPause;

    private void Apply()
    {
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
