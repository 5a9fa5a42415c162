using System.Numerics;
using Formicary.Engine.Hosting;
using Formicary.Engine.Rendering;

namespace Formicary.Engine.Audio;

/// <summary>
/// The sound of one host: every enabled <see cref="SoundSource"/>, the volume of each
/// <see cref="SoundGroup"/> and a mute switch. The audio device asks it to mix the playing sources
/// into stereo frames (advancing them), or, with no device, only to advance them as time passes.
/// Both walk the sources the host keeps and allocate nothing. Many sounds started in one frame add
/// up in phase (fifty ants biting at once), so the mix goes through a limiter that turns the whole
/// down quickly when it would pass <see cref="Ceiling"/> and back up slowly. Main thread only.
/// </summary>
public sealed class SoundMixer
{
    /// <summary>Frames per second of the mixed output.</summary>
    public const int OutputRate = 44100;

    /// <summary>The loudest sample the limiter lets out, a little under full scale.</summary>
    public const float Ceiling = 0.9f;

    // The limiter turns down within this many frames and comes back to full in this many seconds.
    const int AttackFrames = 32;
    const float ReleaseSeconds = 0.3f;

    static readonly float Sqrt2 = MathF.Sqrt(2f);

    readonly ActiveList<SoundSource> sources = new();
    readonly float[] groupVolumes = { 1f, 1f };
    float limiterGain = 1f;

    /// <summary>The mixer of the host current on this thread.</summary>
    public static SoundMixer Current => EngineContext.Current.Sound;

    /// <summary>Silences every group without forgetting its volume.</summary>
    public bool Muted { get; set; }

    /// <summary>The loudest sample of the last mix as it went out: a meter for tests and tools.</summary>
    public float LastPeak { get; private set; }

    /// <summary>What the limiter multiplies the mix by now: 1 unless it was too loud a moment ago.</summary>
    public float LimiterGain => limiterGain;

    public IReadOnlyList<SoundSource> Sources => sources.Items;

    public float GetVolume(SoundGroup group) => groupVolumes[(int)group];

    public void SetVolume(SoundGroup group, float volume) => groupVolumes[(int)group] = Math.Clamp(volume, 0f, 1f);

    /// <summary>How many sources play now.</summary>
    public int Playing
    {
        get
        {
            var items = sources.Items;
            var n = 0;
            for (var i = 0; i < items.Count; i++) if (items[i].IsPlaying) n++;
            return n;
        }
    }

    internal void Add(SoundSource source) => sources.Add(source);

    internal void Remove(SoundSource source) => sources.Remove(source);

    /// <summary>Moves every playing source on by <paramref name="seconds"/> without making a sound.</summary>
    public void Advance(double seconds)
    {
        if (seconds <= 0d) return;
        var items = sources.Items;
        for (var i = 0; i < items.Count; i++)
        {
            var s = items[i];
            if (!s.IsPlaying || s.Clip is not { } clip) continue;
            s.Position += seconds * clip.Frequency;
            if (s.Position >= clip.FrameCount) s.Finished();
        }
    }

    /// <summary>
    /// Mixes the playing sources into <paramref name="stereo"/> (left and right samples interleaved,
    /// at <see cref="OutputRate"/>) and moves them on by as many frames; the limiter keeps the result
    /// at or under <see cref="Ceiling"/> (and any sample inside -1..1).
    /// </summary>
    public void Mix(Span<float> stereo)
    {
        stereo.Clear();
        var frames = stereo.Length / 2;
        LastPeak = 0f;
        if (frames == 0) return;
        var (listener, right) = Listener();
        var items = sources.Items;
        for (var i = 0; i < items.Count; i++)
        {
            var s = items[i];
            if (!s.IsPlaying || s.Clip is not { } clip) continue;
            var gain = Muted ? 0f : s.Volume * groupVolumes[(int)s.Output];
            var (left, rightGain) = Gains(s, gain, listener, right);
            MixOne(s, clip, stereo, frames, left, rightGain);
        }
        Limit(stereo, frames);
    }

    void Limit(Span<float> stereo, int frames)
    {
        var peak = 0f;
        for (var i = 0; i < stereo.Length; i++) peak = MathF.Max(peak, MathF.Abs(stereo[i]));
        var wanted = peak > Ceiling ? Ceiling / peak : 1f;
        var from = limiterGain;
        var attack = wanted < from;
        var to = attack ? wanted : MathF.Min(wanted, from + frames / (ReleaseSeconds * OutputRate));
        var ramp = attack ? Math.Min(AttackFrames, frames) : frames;
        var outPeak = 0f;
        for (var f = 0; f < frames; f++)
        {
            var g = f >= ramp ? to : from + (to - from) * (f + 1) / ramp;
            for (var c = 0; c < 2; c++)
            {
                var v = Math.Clamp(stereo[2 * f + c] * g, -1f, 1f);
                stereo[2 * f + c] = v;
                outPeak = MathF.Max(outPeak, MathF.Abs(v));
            }
        }
        limiterGain = to;
        LastPeak = outPeak;
    }

    // Linear interpolation between the clip's frames; a clip of another rate is stepped at its own pace.
    static void MixOne(SoundSource s, Resources.AudioClip clip, Span<float> stereo, int frames, float left, float right)
    {
        var samples = clip.Samples;
        var channels = clip.Channels;
        var count = clip.FrameCount;
        var step = clip.Frequency / (double)OutputRate;
        var pos = s.Position;
        for (var f = 0; f < frames; f++)
        {
            if (pos >= count)
            {
                if (!s.Loop || count == 0)
                {
                    s.Position = pos;
                    s.Finished();
                    return;
                }
                pos -= count;
            }
            var i = (int)pos;
            var t = (float)(pos - i);
            var next = i + 1 < count ? i + 1 : s.Loop ? 0 : i;
            var l = samples[i * channels] + (samples[next * channels] - samples[i * channels]) * t;
            var r = channels == 1 ? l : samples[i * channels + 1] + (samples[next * channels + 1] - samples[i * channels + 1]) * t;
            stereo[2 * f] += l * left;
            stereo[2 * f + 1] += r * right;
            pos += step;
        }
        s.Position = pos;
        if (pos >= count) s.Finished();
    }

    // A plain source is heard the same in both ears; a positional one fades with distance and pans
    // towards the side it is on, with constant power so it is as loud in the middle as at a side.
    static (float Left, float Right) Gains(SoundSource s, float gain, Vector3 listener, Vector3 right)
    {
        var blend = s.SpatialBlend;
        if (blend <= 0f) return (gain, gain);
        var offset = s.Transform.Position - listener;
        var distance = offset.Length();
        var fade = s.MinDistance / MathF.Max(distance, s.MinDistance);
        var pan = distance > 1e-4f ? Math.Clamp(Vector3.Dot(offset / distance, right), -1f, 1f) : 0f;
        var angle = (pan + 1f) * MathF.PI / 4f;
        var l3 = fade * MathF.Cos(angle) * Sqrt2;
        var r3 = fade * MathF.Sin(angle) * Sqrt2;
        return (gain * (1f - blend + blend * l3), gain * (1f - blend + blend * r3));
    }

    // The main camera hears; without one the listener stands at the origin facing down -Z.
    static (Vector3 Position, Vector3 Right) Listener()
    {
        var camera = Camera.Main;
        if (camera == null) return (Vector3.Zero, Vector3.UnitX);
        var t = camera.Transform;
        return (t.Position, t.Right);
    }
}
