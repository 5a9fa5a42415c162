using Formicary.Engine.Hosting;

namespace Formicary.Engine.Timing;

/// <summary>
/// The frame clock of the host current on this thread, advanced by <see cref="EngineHost"/> once per
/// frame. The accumulated clocks are kept in double precision; the single-precision readings lose
/// frames after days of play and are for the short spans the game measures with them.
/// </summary>
public static class Time
{
    /// <summary>The longest frame the simulation will take; a stall must not teleport ants.</summary>
    public const float MaxDeltaTime = 1f / 3f;

    static FrameClock Clock => EngineContext.Current.Clock;

    /// <summary>Scaled frame time in seconds, at most <see cref="MaxDeltaTime"/> times the time scale.</summary>
    public static float DeltaTime => Clock.DeltaTime;

    /// <summary>Frame time in seconds, ignoring the time scale; clamped like <see cref="DeltaTime"/>.</summary>
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;

    /// <summary>The real time the last frame took, neither clamped nor scaled: for timers of real time.</summary>
    public static float RealDeltaTime => Clock.RealDeltaTime;

    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }

    /// <summary>Scaled time since start.</summary>
    public static float ScaledTime => (float)Clock.ScaledTime;

    public static double ScaledTimeAsDouble => Clock.ScaledTime;

    /// <summary>Unscaled (clamped) time since start.</summary>
    public static float UnscaledTime => (float)Clock.UnscaledTime;

    public static double UnscaledTimeAsDouble => Clock.UnscaledTime;

    /// <summary>Real time since the engine started, from the platform's clock.</summary>
    public static float RealtimeSinceStartup => (float)Clock.RealtimeSinceStartup;

    public static double RealtimeSinceStartupAsDouble => Clock.RealtimeSinceStartup;

    public static int FrameCount => Clock.FrameCount;
}
