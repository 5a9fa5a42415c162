using System.Numerics;

namespace Formicary.Engine.Rendering;

/// <summary>
/// Keys for one property of one transform, found by its path of child names below the animator
/// ("" is the animator's own object). Keys are in time order; values between them are linear.
/// </summary>
public sealed class AnimationTrack
{
    public string Path = "";
    public AnimatedProperty Property;
    public List<Keyframe> Keys = new();

    /// <summary>The value at <paramref name="time"/>, held at the first and last keys outside them.</summary>
    public Vector3 Evaluate(float time)
    {
        var keys = Keys;
        if (keys.Count == 0) return Vector3.Zero;
        if (time <= keys[0].Time) return keys[0].Value;
        var last = keys.Count - 1;
        if (time >= keys[last].Time) return keys[last].Value;
        for (var i = 1; i <= last; i++)
        {
            var b = keys[i];
            if (time > b.Time) continue;
            var a = keys[i - 1];
            var span = b.Time - a.Time;
            var t = span <= 0f ? 1f : (time - a.Time) / span;
            return Vector3.Lerp(a.Value, b.Value, t);
        }
        return keys[last].Value;
    }
}
