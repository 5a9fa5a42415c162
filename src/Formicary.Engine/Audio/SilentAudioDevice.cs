namespace Formicary.Engine.Audio;

/// <summary>No sound card: the sources play on in time, unheard, so the game behaves as with one.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public void Update(SoundMixer mixer, float seconds, bool paused)
    {
        if (!paused) mixer.Advance(seconds);
    }

    public void Dispose()
    {
    }
}
