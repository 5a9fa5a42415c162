using System.IO.Compression;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Formicary.Content.Stages;
using Formicary.Engine.Audio;
using Formicary.Engine.Resources;
using Formicary.Game.Audio;

namespace Formicary.Content.Sounds;

/// <summary>
/// The built-in resources of the sound: the configuration of every sound the game plays, the two
/// source templates (an effect source, and the music source, which plays the loop by itself) and the
/// description of the two groups the templates route to.
/// </summary>
public static class AudioBuiltins
{
    static readonly UTF8Encoding Utf8 = new(false);

    /// <summary>Built-in files by path, from the bytes of the built bundle "audio" (the clips' lengths go in the configuration).</summary>
    public static IReadOnlyList<(string Path, byte[] Bytes)> Files(byte[] audioBundle)
    {
        var lengths = ClipLengths(audioBundle);
        return new List<(string, byte[])>
        {
            (AudioManager.audioConfigPath + ".json", Utf8.GetBytes(Config(lengths))),
            (AudioManager.sfxAudioPrefabPath + ".template", Utf8.GetBytes(SourceTemplate("sfxmusic", SoundGroup.Effects, null))),
            (AudioManager.musicAudioPrefabPath + ".template", Utf8.GetBytes(SourceTemplate("BGmusic", SoundGroup.Music, AudioAssets.MusicLoop))),
            (AudioManager.audioMixerPath + ".json", Utf8.GetBytes(Mixer())),
        };
    }

    /// <summary>name00 to name06, each its clip at full volume from the start; every clip is mastered to its own level.</summary>
    static string Config(Dictionary<string, float> lengths)
    {
        var datas = new JsonArray();
        for (var i = 0; i < AudioAssets.Effects.Count; i++)
        {
            var clip = AudioAssets.Effects[i];
            datas.Add(new JsonObject
            {
                ["id"] = ((AudioName)i).ToString(),
                ["clip"] = AudioAssets.Bundle + ":" + clip,
                ["volume"] = 1,
                ["playToEnd"] = true,
                ["clipTime"] = 0,
                ["duration"] = MathF.Round(lengths[clip], 3),
                ["path"] = AudioAssets.Bundle + "/" + clip + ".wav",
            });
        }
        return new JsonObject { ["datas"] = datas }.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    static string SourceTemplate(string name, SoundGroup output, string? clip)
    {
        var root = new TemplateNode(name);
        var fields = root.Add(TemplateNode.TypeName(typeof(SoundSource)));
        fields["output"] = output.ToString();
        if (clip == null) return root.ToTemplate();
        fields["clip"] = new JsonObject { ["$asset"] = AudioAssets.Bundle + ":" + clip };
        fields["loop"] = true;
        fields["playOnEnable"] = true;
        return root.ToTemplate();
    }

    static string Mixer() => new JsonObject
    {
        ["groups"] = new JsonArray(
            new JsonObject { ["name"] = nameof(SoundGroup.Effects), ["volume"] = 1 },
            new JsonObject { ["name"] = nameof(SoundGroup.Music), ["volume"] = 1 }),
    }.ToJsonString();

    static Dictionary<string, float> ClipLengths(byte[] audioBundle)
    {
        var lengths = new Dictionary<string, float>(StringComparer.Ordinal);
        using var zip = new ZipArchive(new MemoryStream(audioBundle), ZipArchiveMode.Read);
        foreach (var entry in zip.Entries)
        {
            if (!entry.Name.EndsWith(".wav", StringComparison.Ordinal)) continue;
            using var stream = entry.Open();
            var bytes = new MemoryStream();
            stream.CopyTo(bytes);
            var name = entry.Name[..^4];
            lengths[name] = AudioClip.FromWav(name, bytes.ToArray())?.Length ?? 0f;
        }
        return lengths;
    }
}
