using System.Globalization;
using System.Numerics;
using Formicary.Engine.Tweening;
using Formicary.Game.Save;

namespace Formicary.Game.World;

/// <summary>An ant that crosses any distance on the floor in the same fixed time.</summary>
public sealed class AntSpark : NormalRole
{
    /// <summary>Seconds of every walk on the floor.</summary>
    float moveTime;

    readonly Action arrive;

    public AntSpark()
    {
        arrive = () => curMoveEndCallback?.Invoke();
    }

    public override void Init(RoleData roleData)
    {
        base.Init(roleData);
        var param = roleData.RoleTableData?.SpParam;
        moveTime = param is { Count: > 0 } && float.TryParse(param[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var t) && float.IsFinite(t) ? t : 0f;
    }

    /// <summary>Runs once per walk: one tween to the mouth's stop, then the walk's end.</summary>
    protected override void DoMove()
    {
        Face(curTargetPos);
        var to = new Vector3(curTargetPos.X - curDirection.X * mouthToBodyDis, Transform.Position.Y, curTargetPos.Z - curDirection.Z * mouthToBodyDis);
        Transform.MoveTo(to, moveTime).OnComplete(arrive);
        isMoving = false;
    }
}
