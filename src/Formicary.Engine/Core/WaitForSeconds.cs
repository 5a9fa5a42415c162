namespace Formicary.Engine.Core;

/// <summary>A wait of scaled game time. Holds no state of its own, so one object can be shared.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}
