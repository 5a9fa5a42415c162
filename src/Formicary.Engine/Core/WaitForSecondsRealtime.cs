namespace Formicary.Engine.Core;

/// <summary>
/// A wait of real time: it goes on while the time scale is 0, and a long stall counts whole, not clamped
/// like the frame clock. Shareable.
/// </summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}
