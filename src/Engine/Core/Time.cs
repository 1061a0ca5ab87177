namespace Kavel.Engine;

/// <summary>The frame clock as behaviours see it.</summary>
/// <remarks>
/// Scaled values follow <see cref="TimeScale"/>; unscaled ones follow the backend's clock.
/// Inside a physics step <see cref="DeltaTime"/> answers the physics step length, so code that
/// runs in both places integrates correctly.
/// </remarks>
public static class Time
{
    /// <summary>Longest scaled time one frame may feed the physics, in seconds.</summary>
    public const float MaximumDeltaTime = 0.25f;

    private static float timeScale = 1f;

    /// <summary>Multiplier from unscaled to game time; 0 freezes game time and physics.</summary>
    public static float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f ? 0f : value;
    }

    /// <summary>Scaled seconds of this frame, or the physics step length inside a physics step.</summary>
    public static float DeltaTime => InPhysicsStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled seconds of this frame, wherever it is read.</summary>
    public static float FrameDeltaTime { get; internal set; }

    /// <summary>Seconds of this frame on the backend's clock, ignoring the time scale.</summary>
    public static float UnscaledDeltaTime { get; internal set; }

    /// <summary>Physics step length in seconds.</summary>
    public static float FixedDeltaTime { get; set; } = 0.01f;

    /// <summary>Game time in seconds since the runtime started (scaled).</summary>
    public static double GameTime { get; internal set; }

    /// <summary>Seconds since the runtime started on the backend's clock.</summary>
    public static double UnscaledTime { get; internal set; }

    /// <summary>Game time of the physics simulation (advances in whole steps).</summary>
    public static double FixedTime { get; internal set; }

    /// <summary>Unscaled seconds on the physics-step clock.</summary>
    /// <remarks>
    /// Each physics step adds its length divided by the time scale it ran under, and a frame with
    /// the time scale at 0 (paused, stopped) adds its unscaled time, so it keeps unscaled time
    /// while moving in whole steps. Inside a step it reads the value at the step's start. What
    /// decides a ride (input scripts, recordings, the end of a headless ride) reads this clock, so
    /// the same input gives the same steps at any frame rate.
    /// </remarks>
    public static double FixedUnscaledTime { get; internal set; }

    /// <summary>Frames begun since the runtime started.</summary>
    public static int FrameCount { get; internal set; }

    /// <summary>Physics steps taken since the runtime started.</summary>
    public static long PhysicsStepCount { get; internal set; }

    /// <summary>True while FixedUpdate, physics-step routines and physics callbacks run.</summary>
    public static bool InPhysicsStep { get; internal set; }

    internal static void Reset()
    {
        timeScale = 1f;
        FrameDeltaTime = UnscaledDeltaTime = 0f;
        FixedDeltaTime = 0.01f;
        GameTime = UnscaledTime = FixedTime = FixedUnscaledTime = 0;
        FrameCount = 0;
        PhysicsStepCount = 0;
        InPhysicsStep = false;
    }
}
