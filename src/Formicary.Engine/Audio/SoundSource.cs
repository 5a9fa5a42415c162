using Formicary.Engine.Core;
using Formicary.Engine.Hosting;
using Formicary.Engine.Rendering;
using Formicary.Engine.Resources;

namespace Formicary.Engine.Audio;

/// <summary>
/// Plays one clip at a time: volume, how positional it is (spatial blend 0 is heard the same
/// everywhere, 1 fades with distance from the listener and pans), looping, and play, pause, resume,
/// stop with a playback position. The host's mixer advances every source that plays; a disabled or
/// hidden source is stopped.
/// </summary>
public sealed class SoundSource : Behaviour, IListed
{
    [SceneField] AudioClip? clip;
    [SceneField] float volume = 1f;
    [SceneField] float spatialBlend;
    [SceneField] bool loop;
    [SceneField] bool playOnEnable;
    [SceneField] float minDistance = 1f;
    [SceneField] SoundGroup output = SoundGroup.Effects;

    int listIndex = -1;
    double position;
    SoundState state;

    int IListed.ListIndex { get => listIndex; set => listIndex = value; }

    /// <summary>The clip; setting another one stops the source and rewinds it.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(value, clip)) return;
            clip = value;
            Stop();
        }
    }

    public float Volume
    {
        get => volume;
        set => volume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>0 plain, 1 fully positional.</summary>
    public float SpatialBlend
    {
        get => spatialBlend;
        set => spatialBlend = Math.Clamp(value, 0f, 1f);
    }

    public bool Loop
    {
        get => loop;
        set => loop = value;
    }

    /// <summary>Starts playing each time the source is enabled (a music template).</summary>
    public bool PlayOnEnable
    {
        get => playOnEnable;
        set => playOnEnable = value;
    }

    /// <summary>Up to this distance a positional source is heard at full volume; beyond it fades as 1/distance.</summary>
    public float MinDistance
    {
        get => minDistance;
        set => minDistance = MathF.Max(0.01f, value);
    }

    public SoundGroup Output
    {
        get => output;
        set => output = value;
    }

    public bool IsPlaying => state == SoundState.Playing;

    public bool IsPaused => state == SoundState.Paused;

    /// <summary>The playback position in seconds; a stopped source starts from here.</summary>
    public float Time
    {
        get => clip == null ? 0f : (float)(position / clip.Frequency);
        set => position = clip == null ? 0d : Math.Clamp(value, 0f, clip.Length) * (double)clip.Frequency;
    }

    /// <summary>The position in frames of the clip, for the mixer.</summary>
    internal double Position
    {
        get => position;
        set => position = value;
    }

    /// <summary>Plays from the current position; a source that plays goes on.</summary>
    public void Play()
    {
        if (clip == null || !IsActiveAndEnabled) return;
        if (position >= clip.FrameCount) position = 0d;
        state = SoundState.Playing;
    }

    public void Pause()
    {
        if (state == SoundState.Playing) state = SoundState.Paused;
    }

    /// <summary>Goes on from where <see cref="Pause"/> stopped it.</summary>
    public void Resume()
    {
        if (state == SoundState.Paused) state = SoundState.Playing;
    }

    /// <summary>Stops and rewinds.</summary>
    public void Stop()
    {
        state = SoundState.Stopped;
        position = 0d;
    }

    /// <summary>The clip has played to its end (the mixer's call).</summary>
    internal void Finished()
    {
        if (loop && clip != null && clip.FrameCount > 0) position %= clip.FrameCount;
        else Stop();
    }

    protected override void OnEnable()
    {
        EngineContext.Current.Sound.Add(this);
        if (playOnEnable) Play();
    }

    protected override void OnDisable()
    {
        Stop();
        EngineContext.Current.Sound.Remove(this);
    }

    enum SoundState
    {
        Stopped,
        Playing,
        Paused,
    }
}
