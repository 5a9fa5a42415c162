using Formicary.Engine.Core;

namespace Formicary.Engine.Resources;

/// <summary>How a stored file becomes an asset: the extension names its kind.</summary>
internal static class AssetKinds
{
    public const string Template = ".template";
    public const string Png = ".png";
    public const string Wav = ".wav";
    public const string Manifest = ".manifest";
    public const string Text = ".txt";

    /// <summary>Extensions tried, in this order, for a name asked for without one.</summary>
    public static readonly string[] Known = { Template, Png, Wav, Manifest, Text, ".json", ".bytes" };

    public static bool Accepts(string extension, Type wanted) => KindType(extension).IsAssignableTo(wanted) || wanted == typeof(object);

    public static Type KindType(string extension) => extension.ToLowerInvariant() switch
    {
        Template => typeof(SceneObject),
        Png => typeof(Sprite),
        Wav => typeof(AudioClip),
        Manifest => typeof(AssetBundleManifest),
        _ => typeof(TextAsset),
    };

    /// <summary>Decodes one stored file; null (with an error line from the decoder) when it does not decode.</summary>
    public static object? Decode(string name, string extension, byte[] bytes, Func<string, string, object?> assets) =>
        extension.ToLowerInvariant() switch
        {
            Template => TemplateReader.Read(name, Utf8(bytes), assets),
            Png => Sprite.FromPng(name, bytes),
            Wav => AudioClip.FromWav(name, bytes),
            Manifest => AssetBundleManifest.FromJson(Utf8(bytes)),
            _ => new TextAsset(name, Utf8(bytes)),
        };

    // Text may carry a byte-order mark; the decoder drops it.
    static string Utf8(byte[] bytes) => new System.Text.UTF8Encoding(false).GetString(bytes).TrimStart('\uFEFF');
}
