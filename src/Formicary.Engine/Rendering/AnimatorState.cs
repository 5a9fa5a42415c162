namespace Formicary.Engine.Rendering;

/// <summary>A named state of an <see cref="Animator"/> and the clip it plays.</summary>
public sealed class AnimatorState
{
    public string Name = "";
    public AnimationClip? Clip;

    /// <summary>Playback rate of the clip in this state.</summary>
    public float Speed = 1f;
}
