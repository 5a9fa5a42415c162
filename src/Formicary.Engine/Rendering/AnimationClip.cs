namespace Formicary.Engine.Rendering;

/// <summary>A keyframed animation of child transforms, stored as plain data in templates.</summary>
public sealed class AnimationClip
{
    public string Name = "";

    /// <summary>Seconds; a looping clip starts over after this long.</summary>
    public float Length = 1f;

    public bool Loop = true;

    public List<AnimationTrack> Tracks = new();

    /// <summary>The clip time for a time since the clip started: wrapped when looping, else held at the end.</summary>
    public float ClipTime(float elapsed)
    {
        if (Length <= 0f) return 0f;
        if (!Loop) return Math.Clamp(elapsed, 0f, Length);
        var t = elapsed % Length;
        return t < 0f ? t + Length : t;
    }
}
