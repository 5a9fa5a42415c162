namespace Formicary.Engine.Timing;

/// <summary>One host's frame clock, advanced once per frame; read through <see cref="Time"/>.</summary>
internal sealed class FrameClock
{
    float timeScale = 1f;

    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f ? 0f : value;
    }

    public float ScaledTime { get; private set; }

    public float UnscaledTime { get; private set; }

    public float RealtimeSinceStartup { get; private set; }

    public int FrameCount { get; private set; }

    public void Advance(float rawDelta, float realtime)
    {
        var dt = rawDelta < 0f ? 0f : rawDelta > Time.MaxDeltaTime ? Time.MaxDeltaTime : rawDelta;
        UnscaledDeltaTime = dt;
        DeltaTime = dt * timeScale;
        UnscaledTime += dt;
        ScaledTime += DeltaTime;
        RealtimeSinceStartup = realtime;
        FrameCount++;
    }
}
