using Formicary.Content.Build;
using Formicary.Engine.Hosting;
using Formicary.Engine.Resources;
using Formicary.Game.Audio;

namespace Formicary.Content.Tests;

/// <summary>The clips of the built bundle "audio", decoded once for the tests that listen to them.</summary>
static class ShippedSounds
{
    static readonly Lazy<IReadOnlyDictionary<string, AudioClip>> clips = new(Read);

    public static IReadOnlyDictionary<string, AudioClip> Clips => clips.Value;

    public static double Peak(float[] samples) => samples.Max(s => Math.Abs((double)s));

    static IReadOnlyDictionary<string, AudioClip> Read()
    {
        // Decoded in a host of its own; the clips outlive it.
        using var host = new EngineHost(new HeadlessPlatform());
        var bytes = ShippedContent.Output.Bundles.Single(b => b.Name == AudioAssets.Bundle).Bytes;
        var bundle = AssetBundle.LoadFromMemory(AudioAssets.Bundle, bytes)!;
        var read = bundle.GetAllAssetNames().ToDictionary(n => n, n => bundle.LoadAsset<AudioClip>(n)!);
        bundle.Unload();
        return read;
    }
}
