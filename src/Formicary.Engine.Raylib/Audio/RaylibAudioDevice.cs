using Formicary.Engine.Audio;
using Formicary.Engine.Services;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Formicary.Engine.Raylib.Audio;

/// <summary>
/// The sound card through Raylib's audio device: one float stereo stream that the engine's mixer fills
/// on the main thread, a buffer at a time whenever the device has played one. Every source is mixed
/// by the engine, so thirty voices cost thirty short loops and no native sound each. A paused host
/// (a minimised window) pauses the stream, and the sources hold where they are.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    /// <summary>Frames per buffer; the device holds two, so about 46 ms are queued at most.</summary>
    public const int BufferFrames = 1024;

    // More would mean the device had been starved for longer than its two buffers.
    const int MostBuffersPerFrame = 4;

    readonly float[] buffer = new float[BufferFrames * 2];
    readonly AudioStream stream;
    bool streamPaused;
    bool closed;

    RaylibAudioDevice(AudioStream stream) => this.stream = stream;

    /// <summary>The sound card when one opens, else a silent device; one info line says which.</summary>
    public static IAudioDevice Open()
    {
        // A machine without sound is no fault: Raylib's and ALSA's own warnings are kept off the console.
        AlsaMessages.Silence();
        RL.SetTraceLogLevel(TraceLogLevel.None);
        RL.InitAudioDevice();
        var ready = RL.IsAudioDeviceReady();
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!ready)
        {
            Log.Info("Audio: no sound device could be opened; the game plays silently");
            return new SilentAudioDevice();
        }
        RL.SetAudioStreamBufferSizeDefault(BufferFrames);
        var stream = RL.LoadAudioStream(SoundMixer.OutputRate, 32, 2);
        if (!RL.IsAudioStreamValid(stream))
        {
            RL.CloseAudioDevice();
            Log.Info("Audio: the sound device took no stream; the game plays silently");
            return new SilentAudioDevice();
        }
        RL.PlayAudioStream(stream);
        Log.Info($"Audio: playing through the sound device, {SoundMixer.OutputRate} Hz stereo");
        return new RaylibAudioDevice(stream);
    }

    public void Update(SoundMixer mixer, float seconds, bool paused)
    {
        if (closed) return;
        if (paused != streamPaused)
        {
            streamPaused = paused;
            if (paused) RL.PauseAudioStream(stream);
            else RL.ResumeAudioStream(stream);
        }
        if (paused) return;
        for (var i = 0; i < MostBuffersPerFrame && RL.IsAudioStreamProcessed(stream); i++)
        {
            mixer.Mix(buffer);
            fixed (float* samples = buffer) RL.UpdateAudioStream(stream, samples, BufferFrames);
        }
    }

    public void Dispose()
    {
        if (closed) return;
        closed = true;
        RL.UnloadAudioStream(stream);
        RL.CloseAudioDevice();
    }
}
