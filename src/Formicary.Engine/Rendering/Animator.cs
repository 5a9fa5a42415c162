using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.Services;
using Formicary.Engine.Timing;

namespace Formicary.Engine.Rendering;

/// <summary>
/// Plays one named state at a time on the transforms below it. Playing the state that already plays
/// lets it go on, so a walk does not stutter when asked again. The pose is due after the updates, and
/// is applied the moment anything reads or writes one of the posed transforms or what hangs below them:
/// an ant nobody draws or asks about costs its clock alone. With the host's
/// <see cref="Hosting.EngineHost.LazyAnimation"/> off, it is applied after the updates every frame.
/// </summary>
public sealed class Animator : Behaviour
{
    public List<AnimatorState> States = new();

    /// <summary>Played when the animator is first shown, if no state was asked for before.</summary>
    public string DefaultState = "";

    /// <summary>Overall playback rate; 0 freezes the pose.</summary>
    public float Speed = 1f;

    int current = -1;

    // States[current], kept beside its index: the late update of a crowd of animators reads its own
    // fields alone, not each one's list of states, most frames having nothing else to do.
    AnimatorState? playing;
    float elapsed;
    Transform?[]?[] targets = Array.Empty<Transform?[]?>();

    /// <summary>The current state's pose at the current time is owed to its transforms.</summary>
    internal bool PosePending;

    /// <summary>The name of the playing state, or "" before any has played.</summary>
    public string CurrentState => current >= 0 && current < States.Count ? States[current].Name : "";

    /// <summary>Seconds since the current state started, scaled by the speeds.</summary>
    public float StateTime => elapsed;

    public bool HasState(string stateName) => IndexOf(stateName) >= 0;

    /// <summary>The playing state's place in <see cref="States"/>, or -1.</summary>
    internal int StateIndex => current >= 0 && current < States.Count ? current : -1;

    /// <summary>How far through its clip the playing state is, from 0 to 1; 0 without a clip.</summary>
    internal float Phase
    {
        get
        {
            if (StateIndex < 0 || States[current].Clip is not { Length: > 0f } clip) return 0f;
            return clip.ClipTime(elapsed) / clip.Length;
        }
    }

    public void Play(string stateName)
    {
        var index = IndexOf(stateName);
        if (index < 0)
        {
            Log.Error($"Animator on {Name} has no state {stateName}");
            return;
        }
        if (index == current) return;
        // The pose the old state owes comes first: its joints the new state does not move keep it.
        Settle();
        current = index;
        playing = States[index];
        elapsed = 0f;
        Sample();
    }

    /// <summary>Starts the state from its beginning even if it is already playing.</summary>
    public void Restart(string stateName)
    {
        Settle();
        current = -1;
        playing = null;
        Play(stateName);
    }

    /// <summary>Applies the current state's pose at its current time.</summary>
    public void Sample()
    {
        PosePending = false;
        if (current < 0 || current >= States.Count || States[current].Clip is not { } clip) return;
        Apply(clip, clip.ClipTime(elapsed));
    }

    /// <summary>Applies the pose now if it is owed.</summary>
    internal void Settle()
    {
        if (PosePending) Sample();
    }

    /// <summary>Applies the current state's pose a fraction of the way through its clip, leaving its time as it is.</summary>
    internal void SamplePhase(float phase)
    {
        if (current < 0 || current >= States.Count || States[current].Clip is not { } clip) return;
        Apply(clip, clip.ClipTime(phase * clip.Length));
    }

    void Apply(AnimationClip clip, float t)
    {
        var resolved = Targets(current, clip);
        for (var i = 0; i < clip.Tracks.Count; i++)
        {
            var target = resolved[i];
            if (target == null || target.IsDestroyed) continue;
            var track = clip.Tracks[i];
            var value = track.Evaluate(t);
            switch (track.Property)
            {
                case AnimatedProperty.LocalPosition: target.LocalPosition = value; break;
                case AnimatedProperty.LocalEulerAngles: target.LocalRotation = MathUtil.Euler(value); break;
                case AnimatedProperty.LocalScale: target.LocalScale = value; break;
            }
        }
    }

    protected override void OnEnable()
    {
        if (current < 0 && DefaultState.Length > 0 && HasState(DefaultState)) Play(DefaultState);
    }

    protected override void OnDisable() => Settle();

    protected override void OnDestroy()
    {
        Settle();
        foreach (var list in targets)
            if (list != null)
                foreach (var t in list)
                    if (t != null && t.Poser == this) t.Poser = null;
    }

    protected override void LateUpdate()
    {
        if (playing is not { Clip: { Tracks.Count: > 0 } clip } state) return;
        elapsed += Time.DeltaTime * Speed * state.Speed;
        if (!context!.Host.LazyAnimation)
        {
            Sample();
            return;
        }
        if (PosePending) return;
        // Owed: the transforms are marked changed, so whatever asks for a pose below them settles it.
        PosePending = true;
        var resolved = Targets(current, clip);
        for (var i = 0; i < resolved.Length; i++) resolved[i]?.PoseOwed();
    }

    int IndexOf(string stateName)
    {
        for (var i = 0; i < States.Count; i++)
            if (States[i].Name == stateName) return i;
        return -1;
    }

    /// <summary>The transforms of a state's tracks, looked up once per state.</summary>
    Transform?[] Targets(int state, AnimationClip clip)
    {
        if (targets.Length != States.Count) targets = new Transform?[]?[States.Count];
        var list = targets[state];
        if (list != null && list.Length == clip.Tracks.Count) return list;
        list = new Transform?[clip.Tracks.Count];
        for (var i = 0; i < list.Length; i++)
        {
            var path = clip.Tracks[i].Path;
            list[i] = path.Length == 0 ? Transform : Transform.Find(path);
            if (list[i] is { } target) target.Poser = this;
            else Log.Error($"Animator on {Name}: no child {path} for clip {clip.Name}");
        }
        targets[state] = list;
        return list;
    }

    /// <summary>A track that swings a child about one axis around its resting angles, for looping clips.</summary>
    public static AnimationTrack Swing(string path, Vector3 restAngles, Vector3 axis, float degrees, float length, float phase = 0f)
    {
        var track = new AnimationTrack { Path = path, Property = AnimatedProperty.LocalEulerAngles };
        const int steps = 8;
        for (var i = 0; i <= steps; i++)
        {
            var t = length * i / steps;
            var s = MathF.Sin((i / (float)steps + phase) * 2f * MathF.PI);
            track.Keys.Add(new Keyframe(t, restAngles + axis * (degrees * s)));
        }
        return track;
    }
}
