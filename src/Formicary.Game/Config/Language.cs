using System.Text.Json;
using System.Text.Json.Nodes;
using Formicary.Engine.Resources;
using Formicary.Engine.Services;

namespace Formicary.Game.Config;

/// <summary>The table "Language", rows by TextId.</summary>
public sealed class Language : KeyedJsonTable<Language, string, LanguageRow>
{
    /// <summary>The built-in text resource with the table as the application came with it.</summary>
    public const string BuiltinPath = "Language";

    public Language()
        : base("Language", "Language")
    {
    }

    Language(JsonObject? file)
        : base("Language", "Language", file)
    {
    }

    /// <summary>
    /// The table as the application came with it, for the texts the start-up shows before the content
    /// (and with it the bundle "jsonclass") is there. Empty, with an error line, when it is missing.
    /// </summary>
    public static Language FromBuiltin()
    {
        var text = BuiltinResources.Load<TextAsset>(BuiltinPath)?.Text;
        JsonObject? file = null;
        try
        {
            if (text != null) file = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { AllowDuplicateProperties = false }) as JsonObject;
        }
        catch (JsonException e)
        {
            Log.Error($"{BuiltinPath}: {e.Message}");
        }
        if (text == null) Log.Error("没有找到文件：" + BuiltinPath);
        return new Language(file);
    }

    protected override string KeyOf(JsonObject cells) => TextKey(cells, "TextId");

    protected override LanguageRow MakeRow(JsonObject cells) => new(cells);
}
