/*
 * Claims several shares in one stop, where NormalRole takes one. BeginStop gathers the claims in
 * stopList and starts the shrinking; after the wait it returns, EndStop copies one share per entry
 * and lets ContinueTrip choose the next walk.
 */
using System.Globalization;
using System.Numerics;
using Formicary.Engine.Tweening;
using Formicary.Game.Save;

namespace Formicary.Game.World;

/// <summary>An ant that claims several shares at one stop, up to its bite size.</summary>
public sealed class AntGreen : NormalRole
{
    /// <summary>The most shares claimed at one stop.</summary>
    int executionNum;

    readonly List<ModelPieceData> stopList = new();
    readonly HashSet<ModelPieceData> shrunk = new();

    /// <summary>
    /// A missing or unreadable parameter gives 0, which still means one share per stop, because
    /// BeginStop lists NextTarget before it counts.
    /// </summary>
    public override void Init(RoleData roleData)
    {
        base.Init(roleData);
        var param = roleData.RoleTableData?.SpParam;
        executionNum = param is { Count: > 0 } && int.TryParse(param[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
    }

    protected override object? BeginStop()
    {
        WorldHooks.PlayEatSound?.Invoke();
        PlayerAnim(RoleAnimName.Eat);
        var world = WorldCtrl.Instance;
        stopList.Clear();
        stopList.Add(NextTarget!);
        while (stopList.Count < executionNum)
        {
            var more = world.CurStageCtrl?.GetNextTarget(MouthPosition);
            if (more == null) break;
            TargetList!.Add(more);
            stopList.Add(more);
            curTargetNum++;
        }
        // A piece claimed several times is listed several times; the set gives it a single scale
        // tween.
        shrunk.Clear();
        foreach (var piece in stopList)
            if (shrunk.Add(piece)) piece.Transform.ScaleTo(piece.GetCurScale(), world.LoadPieceTime);
        return world.WaitLoadPiece;
    }

    protected override void EndStop()
    {
        // Spacing grows with the trip's total: with n = 3 and three entries, the heights are 0.24,
        // 0.28 and 0.32.
        var n = curTargetNum;
        for (var k = 0; k < stopList.Count; k++)
        {
            var share = TakeShare(stopList[k]);
            share.Transform.LocalPosition = new Vector3(0f, (n - 1) * 0.02f * (k + 1) + PieceBaseHeight, (n - 1) * 0.01f * (k + 1));
        }
        ContinueTrip();
    }
}
