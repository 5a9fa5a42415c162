namespace Formicary.Engine.Audio;

/// <summary>Where a host's sound goes once a frame: a sound card, or nowhere.</summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>
    /// Called at the end of every frame: hands the mixed sound to the output (or lets
    /// <paramref name="seconds"/> of it pass unheard). A paused host's sound holds still.
    /// </summary>
    void Update(SoundMixer mixer, float seconds, bool paused);
}
