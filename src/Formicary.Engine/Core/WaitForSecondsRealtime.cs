namespace Formicary.Engine.Core;

/// <summary>A wait of unscaled time that goes on while the time scale is 0. Shareable.</summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}
