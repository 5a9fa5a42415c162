using Formicary.Game.Config;

namespace Formicary.Game.UI;

/// <summary>
/// A text of the language table by its id, in the game's language (Chinese); an id the table lacks
/// reads as itself, so a missing text shows where it is missing.
/// </summary>
public static class UiText
{
    public static string Get(string id)
    {
        if (id.Length == 0) return id;
        var table = Language.Instance;
        return table.HasKey(id) ? table[id]?.Chinese ?? id : id;
    }
}
