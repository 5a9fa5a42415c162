namespace Formicary.Game.Core;

/// <summary>The kinds of message sent on the bus.</summary>
public enum MsgType
{
    None = 0,
    OnWorldPropertyUpgrade = 1,
    StartNextLevel = 2,
    StartCurLevel = 3,
    OnAddMoney = 4,
    OnUseMoney = 5,
    /// <summary>A special ant's shop progress changed (a video towards it); carries the ant id.</summary>
    OnGetShopAnt = 6,
    OnRoleBackHome = 7,
    PassLevel = 8,
    ClearStage = 9,
}
