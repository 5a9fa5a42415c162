using System.Text.Json.Nodes;

namespace Formicary.Game.Config;

/// <summary>The table "Language", rows by TextId.</summary>
public sealed class Language : KeyedJsonTable<Language, string, LanguageRow>
{
    public Language()
        : base("Language", "Language")
    {
    }

    protected override string KeyOf(JsonObject cells) => TextKey(cells, "TextId");

    protected override LanguageRow MakeRow(JsonObject cells) => new(cells);
}
