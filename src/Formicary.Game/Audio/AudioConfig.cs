using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Formicary.Engine.Resources;
using Formicary.Engine.Services;
using Formicary.Game.Core;

namespace Formicary.Game.Audio;

/// <summary>
/// The sounds the game can play, by id: each one's clip and how it plays. Authored as the built-in
/// data asset "Audio/AudioConfig", a JSON object whose "datas" array holds one entry per sound:
/// {"id": "name04", "clip": "audio:AntBite", "volume": 1, "playToEnd": true, "clipTime": 0,
/// "duration": 0.05, "path": "..."}; the clip is a bundle asset, "bundle:name".
/// </summary>
public sealed class AudioConfig
{
    /// <summary>One sound (the compiler keeps all-lower-case type names for the language).</summary>
    public sealed class AudioData
    {
        /// <summary>The clip's name: a source whose clip has this name plays this sound.</summary>
        public string name = "";
        public AudioClip? clip;
        public float volume = 1f;
        public bool playToEnd = true;
        public float clipTime;
        public float duration;
        public string path = "";
    }

    // Indexed by the id: a look-up per request, no search.
    readonly AudioData?[] datas = new AudioData?[(int)AudioName.None + 1];

    /// <summary>The entries, by id.</summary>
    public IEnumerable<(AudioName Id, AudioData Data)> Datas
    {
        get
        {
            for (var i = 0; i < datas.Length; i++)
                if (datas[i] is { } d) yield return ((AudioName)i, d);
        }
    }

    /// <summary>The entry of <paramref name="audioName"/>, or none with the error line of a missing sound.</summary>
    public AudioData? GetAudioData(AudioName audioName)
    {
        if (TryGetAudioData(audioName, out var found)) return found;
        Log.Error(audioName + "  音效资源丢失");
        return null;
    }

    public bool TryGetAudioData(AudioName audioName, out AudioData found)
    {
        var i = (int)audioName;
        found = i >= 0 && i < datas.Length ? datas[i]! : null!;
        return found != null;
    }

    /// <summary>Reads the configuration; none with an error line when it is not one. Clips load from their bundles.</summary>
    public static AudioConfig? Parse(string sourceName, string json)
    {
        try
        {
            var root = JsonNode.Parse(json) as JsonObject ?? throw new FormatException("not a JSON object");
            var list = root["datas"] as JsonArray ?? throw new FormatException("no \"datas\" array");
            var config = new AudioConfig();
            foreach (var node in list)
            {
                if (node is not JsonObject entry) throw new FormatException("an entry of \"datas\" is not an object");
                var idText = (string?)entry["id"] ?? throw new FormatException("an entry has no \"id\"");
                if (!Enum.TryParse<AudioName>(idText, out var id) || !Enum.IsDefined(id) || id == AudioName.None)
                    throw new FormatException($"\"{idText}\" is not a sound id");
                config.datas[(int)id] = Entry(entry);
            }
            return config;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            Log.Error($"{sourceName}: not a sound configuration: {e.Message}");
            return null;
        }
    }

    static AudioData Entry(JsonObject entry)
    {
        var reference = (string?)entry["clip"] ?? "";
        var colon = reference.IndexOf(':');
        var clip = colon > 0 ? ABManager.Instance.LoadBundleAssets<AudioClip>(reference[..colon], reference[(colon + 1)..]) : null;
        return new AudioData
        {
            name = clip?.Name ?? reference,
            clip = clip,
            volume = Number(entry, "volume", 1f),
            playToEnd = entry["playToEnd"] is { } p ? p.GetValue<bool>() : true,
            clipTime = Number(entry, "clipTime", 0f),
            duration = Number(entry, "duration", 0f),
            path = (string?)entry["path"] ?? "",
        };
    }

    static float Number(JsonObject entry, string key, float fallback) =>
        entry[key] is JsonValue v ? v.TryGetValue<float>(out var f) ? f : float.Parse(v.ToString(), CultureInfo.InvariantCulture) : fallback;
}
