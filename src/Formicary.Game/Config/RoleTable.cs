/*
 * Gives the keyed-table base an integer key from RoleId and a RoleTableRow per row, with no range
 * check overridden here.
 */
using System.Text.Json.Nodes;

namespace Formicary.Game.Config;

/// <summary>The table "RoleTable", rows by RoleId.</summary>
public sealed class RoleTable : KeyedJsonTable<RoleTable, int, RoleTableRow>
{
    public RoleTable()
        : base("RoleTable", "RoleTable")
    {
    }

    protected override int KeyOf(JsonObject cells) => IntKey(cells, "RoleId");

    protected override RoleTableRow MakeRow(JsonObject cells) => new(cells);
}
