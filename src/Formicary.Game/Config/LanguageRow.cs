/*
 * Copies four cells of one JSON row into get-only properties when constructed, so a row does not
 * change afterwards.
 */
using System.Text.Json.Nodes;

namespace Formicary.Game.Config;

/// <summary>One localised text in the three languages.</summary>
public sealed class LanguageRow
{
    internal LanguageRow(JsonObject cells)
    {
        // A null id becomes an empty string; the three texts stay null.
        TextId = JsonManager.Cell(cells, "TextId") ?? "";
        Chinese = JsonManager.Cell(cells, "Chinese");
        English = JsonManager.Cell(cells, "English");
        ChineseTraditional = JsonManager.Cell(cells, "ChineseTraditional");
    }

    public string TextId { get; }

    public string? Chinese { get; }

    public string? English { get; }

    public string? ChineseTraditional { get; }
}
