namespace Formicary.Engine.Timing;

/// <summary>The frame clock. Set by <see cref="EngineHost"/> once per frame.</summary>
public static class Time
{
    /// <summary>The longest frame the simulation will take; a stall must not teleport ants.</summary>
    public const float MaxDeltaTime = 1f / 3f;

    static float timeScale = 1f;

    /// <summary>Scaled frame time in seconds.</summary>
    public static float DeltaTime { get; private set; }

    /// <summary>Frame time in seconds, ignoring the time scale.</summary>
    public static float UnscaledDeltaTime { get; private set; }

    public static float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f ? 0f : value;
    }

    /// <summary>Scaled time since start.</summary>
    public static float ScaledTime { get; private set; }

    /// <summary>Unscaled (clamped) time since start.</summary>
    public static float UnscaledTime { get; private set; }

    /// <summary>Real time since the engine started, from the platform's clock.</summary>
    public static float RealtimeSinceStartup { get; private set; }

    public static int FrameCount { get; private set; }

    internal static void Advance(float rawDelta, float realtime)
    {
        var dt = rawDelta < 0f ? 0f : rawDelta > MaxDeltaTime ? MaxDeltaTime : rawDelta;
        UnscaledDeltaTime = dt;
        DeltaTime = dt * timeScale;
        UnscaledTime += dt;
        ScaledTime += DeltaTime;
        RealtimeSinceStartup = realtime;
        FrameCount++;
    }

    internal static void Reset()
    {
        timeScale = 1f;
        DeltaTime = UnscaledDeltaTime = ScaledTime = UnscaledTime = RealtimeSinceStartup = 0f;
        FrameCount = 0;
    }
}
