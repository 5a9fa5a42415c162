using System.Runtime.InteropServices;
using Formicary.Engine.Audio;
using Formicary.Engine.Core;
using Formicary.Engine.Raylib.Audio;
using Formicary.Engine.Resources;

namespace Formicary.Engine.Raylib.Tests;

/// <summary>
/// The sound card through Raylib, on ALSA's configuration of the test's choosing: a card that is not
/// there, then ALSA's null device, which takes every buffer at once and throws it away.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class AudioDeviceTests : IDisposable
{
    readonly string config = Path.Combine(Path.GetTempPath(), $"formicary-alsa-{Guid.NewGuid():N}.conf");
    readonly EngineFixture engine = new(frameTime: 1f / 60f);

    public void Dispose()
    {
        engine.Dispose();
        File.Delete(config);
    }

    [DllImport("libc", EntryPoint = "setenv")]
    static extern int SetEnv(string name, string value, int overwrite);

    // ALSA reads its configuration from the process's own environment, which .NET does not write.
    void UseAlsa(string text)
    {
        File.WriteAllText(config, text);
        File.SetLastWriteTimeUtc(config, DateTime.UtcNow.AddSeconds(File.Exists(config) ? 1 : 0));
        Assert.Equal(0, SetEnv("ALSA_CONFIG_PATH", config, 1));
    }

    [AlsaFact]
    public void without_a_card_the_game_is_silent_with_one_line_and_with_one_the_mixer_feeds_it_until_the_host_pauses()
    {
        Assert.True(AlsaFactAttribute.Installed, "the ALSA library (libasound.so.2) is not installed");
        UseAlsa("pcm.!default { type hw card 99 }\n");
        using (var none = RaylibAudioDevice.Open())
        {
            Assert.IsType<SilentAudioDevice>(none);
            Assert.Equal(new[] { "Audio: no sound device could be opened; the game plays silently" }, engine.Lines.Select(l => l.Line));
        }

        UseAlsa("pcm.!default { type null }\n");
        var host = engine.Host;
        host.Audio = RaylibAudioDevice.Open();
        Assert.IsType<RaylibAudioDevice>(host.Audio);
        var tone = new AudioClip("tone", 1, 22050, Enumerable.Range(0, 22050 * 10).Select(i => 0.2f * MathF.Sin(i * 0.1f)).ToArray());
        var sources = Enumerable.Range(0, 30).Select(_ => new SceneObject("voice").AddComponent<SoundSource>()).ToList();
        foreach (var s in sources)
        {
            s.Clip = tone;
            s.Play();
        }

        // The sources move on as the device takes their sound, a few buffers a frame at most.
        const int frames = 20;
        for (var i = 0; i < frames; i++)
        {
            host.RunFrame();
            Thread.Sleep(5);
        }
        var played = sources[0].Time;
        Assert.InRange(played, 0.05f, frames * 4f * RaylibAudioDevice.BufferFrames / SoundMixer.OutputRate);
        Assert.All(sources, s => Assert.Equal(played, s.Time));

        // A paused host (a minimised window) holds its sound.
        host.Pause(true);
        for (var i = 0; i < 20; i++)
        {
            host.RunFrame();
            Thread.Sleep(5);
        }
        Assert.Equal(played, sources[0].Time);
        Assert.Empty(engine.Errors);
        Assert.Contains("Audio: playing through the sound device, 44100 Hz stereo", engine.Lines.Select(l => l.Line));
    }
}
