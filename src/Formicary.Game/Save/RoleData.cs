using Formicary.Game.Config;
using Formicary.Game.Core;

namespace Formicary.Game.Save;

/// <summary>The identity of one ant and its working figures for the current chapter's property levels.</summary>
public sealed class RoleData
{
    public RoleData(int roleId, int roleUid, RoleType roleType)
    {
        Id = roleId;
        Uid = roleUid;
        RoleType = roleType;
        // Every kind the game adds has a row; a missing one reads as zero rates.
        RoleTableData = RoleTable.Instance[roleId];
        CurBonus = RoleTableData?.BonusRate ?? 0f;
    }

    public int Uid { get; }

    public int Id { get; }

    public RoleType RoleType { get; }

    /// <summary>The kind's row; none when the table lacks the kind.</summary>
    public RoleTableRow? RoleTableData { get; }

    public float CurSpeed;

    public int CurPower;

    public float CurBonus;

    /// <summary>Takes speed and power from the chapter's property rows; a missing or empty row keeps the old figure.</summary>
    public void RefreshProperty(Proto.WorldSaveData worldSaveData)
    {
        var table = AntWorldConfig.Instance;
        var speedRow = table.RowOf(worldSaveData, WorldProperty.Speed);
        if (speedRow != null && speedRow.Speed > 0f) CurSpeed = speedRow.Speed * (RoleTableData?.SpeedRate ?? 0f);
        var powerRow = table.RowOf(worldSaveData, WorldProperty.Power);
        if (powerRow != null && powerRow.Power > 0) CurPower = (int)((RoleTableData?.PowerRate ?? 0f) * powerRow.Power);
    }
}
