namespace Formicary.Engine.Timing;

/// <summary>
/// One host's frame clock, advanced once per frame; read through <see cref="Time"/>. The clocks add up
/// in double precision: in single precision a 60 fps frame no longer moves a clock past a few days.
/// </summary>
internal sealed class FrameClock
{
    float timeScale = 1f;
    double lastRealtime;

    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>The real time the last frame took: not clamped, not scaled, paused time included.</summary>
    public float RealDeltaTime { get; private set; }

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f ? 0f : value;
    }

    public double ScaledTime { get; private set; }

    public double UnscaledTime { get; private set; }

    public double RealtimeSinceStartup { get; private set; }

    public int FrameCount { get; private set; }

    public void Advance(float rawDelta, double realtime)
    {
        var dt = rawDelta < 0f ? 0f : rawDelta > Time.MaxDeltaTime ? Time.MaxDeltaTime : rawDelta;
        UnscaledDeltaTime = dt;
        DeltaTime = dt * timeScale;
        UnscaledTime += dt;
        ScaledTime += DeltaTime;
        RealDeltaTime = realtime < lastRealtime ? 0f : (float)(realtime - lastRealtime);
        lastRealtime = realtime;
        RealtimeSinceStartup = realtime;
        FrameCount++;
    }

    /// <summary>The platform's real time when the host starts: the first frame's real time counts from it.</summary>
    public void Start(double realtime)
    {
        lastRealtime = realtime;
        RealtimeSinceStartup = realtime;
    }

    /// <summary>Sets the scaled and unscaled clocks as if the engine had run that long (tests of long play).</summary>
    internal void RunFor(double seconds)
    {
        ScaledTime = seconds;
        UnscaledTime = seconds;
    }
}
