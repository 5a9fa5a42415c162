using Formicary.Engine.Hosting;

namespace Formicary.Engine.Timing;

/// <summary>The frame clock of the host current on this thread, advanced by <see cref="EngineHost"/> once per frame.</summary>
public static class Time
{
    /// <summary>The longest frame the simulation will take; a stall must not teleport ants.</summary>
    public const float MaxDeltaTime = 1f / 3f;

    static FrameClock Clock => EngineContext.Current.Clock;

    /// <summary>Scaled frame time in seconds.</summary>
    public static float DeltaTime => Clock.DeltaTime;

    /// <summary>Frame time in seconds, ignoring the time scale.</summary>
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;

    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }

    /// <summary>Scaled time since start.</summary>
    public static float ScaledTime => Clock.ScaledTime;

    /// <summary>Unscaled (clamped) time since start.</summary>
    public static float UnscaledTime => Clock.UnscaledTime;

    /// <summary>Real time since the engine started, from the platform's clock.</summary>
    public static float RealtimeSinceStartup => Clock.RealtimeSinceStartup;

    public static int FrameCount => Clock.FrameCount;
}
