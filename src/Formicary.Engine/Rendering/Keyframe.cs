using System.Numerics;

namespace Formicary.Engine.Rendering;

/// <summary>A value at a time (seconds from the clip's start).</summary>
public struct Keyframe
{
    public float Time;
    public Vector3 Value;

    public Keyframe(float time, Vector3 value)
    {
        Time = time;
        Value = value;
    }
}
