using System.Collections;
using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.Rendering;
using Formicary.Engine.Timing;
using Formicary.Engine.Tweening;
using Formicary.Game.Config;
using Formicary.Game.Core;
using Formicary.Game.Save;

namespace Formicary.Game.World;

/// <summary>
/// The ordinary ant: leaves the nest over two timed legs, walks to the nearest piece, eats a share,
/// takes further shares up to its power, walks home, enters the nest and is paid for what it carried.
/// </summary>
public class NormalRole : RoleBase
{
    /// <summary>Carried shares stack up from this height above the carrying point.</summary>
    protected const float PieceBaseHeight = 0.2f;

    /// <summary>A trail shown when the ant is given a target; may be absent.</summary>
    public SceneObject? MoveTailGo;

    protected bool isMoving;

    /// <summary>Walking on the floor now (not in the nest's legs, not eating).</summary>
    public bool IsMoving => isMoving;
    protected int curTargetNum;
    protected Vector3 curDirection;
    protected Vector3 curTargetPos;
    protected Action? curMoveEndCallback;
    protected Routine? executionCoroutine;
    protected Tween? curAnimTweener;

    // Made once, so that starting a walk or a leg allocates no delegate.
    protected readonly Action executionAction;
    protected readonly Action goInHomeAction;
    protected readonly Action gotoTargetAction;
    protected readonly Action onBackHomeAction;
    readonly Action leaveSecondLeg;
    readonly Action enterSecondLeg;
    readonly EatingStop eatingStop;

    public NormalRole()
    {
        executionAction = Execution;
        goInHomeAction = GoInHome;
        gotoTargetAction = GotoTarget;
        onBackHomeAction = OnBackHome;
        leaveSecondLeg = LeaveSecondLeg;
        enterSecondLeg = EnterSecondLeg;
        eatingStop = new EatingStop(this);
    }

    public override void OnActive()
    {
        base.OnActive();
        Refresh();
    }

    public override void SetTarget(ModelPieceData? nextTarget, bool directGo)
    {
        base.SetTarget(nextTarget, directGo);
        if (nextTarget != null)
        {
            isMoving = false;
            curTargetNum = 0;
            curDirection = Vector3.Zero;
            curMoveEndCallback = null;
            RoleState = RoleState.Working;
            if (directGo) GotoTarget();
            else GotoFloor();
        }
        else
        {
            BackHome();
        }
        MoveTailGo?.SetActive(true);
    }

    protected override void Update()
    {
        if (isMoving) DoMove();
    }

    /// <summary>Stops whatever the ant was doing: eating, a nest leg, a walk.</summary>
    protected virtual void Refresh()
    {
        if (executionCoroutine != null) StopRoutine(executionCoroutine);
        executionCoroutine = null;
        curAnimTweener?.Kill();
        curAnimTweener = null;
        isMoving = false;
        curMoveEndCallback = null;
    }

    /// <summary>One step of a walk on the floor.</summary>
    protected virtual void DoMove()
    {
        Face(curTargetPos);
        Step();
    }

    /// <summary>Moves one frame's distance, or arrives with the mouth at the target.</summary>
    protected void Step()
    {
        var step = curDirection * (RoleData.CurSpeed * Time.DeltaTime);
        var position = Transform.Position;
        var remaining = AntUtility.DistanceXZ(position, curTargetPos) - mouthToBodyDis;
        if (step.Length() >= remaining)
        {
            Transform.Position = position + curDirection * remaining;
            isMoving = false;
            curMoveEndCallback?.Invoke();
            return;
        }
        Transform.Position = position + step;
    }

    protected void Execution()
    {
        StopRoutine(executionCoroutine);
        eatingStop.Reset();
        executionCoroutine = StartRoutine(eatingStop);
    }

    /// <summary>
    /// The start of an eating stop: shrink the piece; returns what the stop waits for before
    /// <see cref="EndStop"/> takes the share and goes on.
    /// </summary>
    protected virtual object? BeginStop()
    {
        WorldHooks.PlayEatSound?.Invoke();
        PlayerAnim(RoleAnimName.Eat);
        var world = WorldCtrl.Instance;
        var piece = stopPiece = NextTarget!;
        piece.Transform.ScaleTo(piece.GetCurScale(), world.LoadPieceTime);
        return world.WaitLoadPiece;
    }

    /// <summary>The end of an eating stop: one share of the piece, then on with the trip.</summary>
    protected virtual void EndStop()
    {
        var share = TakeShare(stopPiece!);
        stopPiece = null;
        share.Transform.LocalPosition = CarriedShareOffset();
        ContinueTrip();
    }

    ModelPieceData? stopPiece;

    /// <summary>The eating stop as a routine body made once per ant, so a stop allocates nothing: its start, its wait, its end.</summary>
    sealed class EatingStop(NormalRole ant) : IEnumerator
    {
        int step;

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            switch (step)
            {
                case 0:
                    step = 1;
                    Current = ant.BeginStop();
                    return true;
                case 1:
                    step = 2;
                    Current = null;
                    ant.EndStop();
                    return false;
                default:
                    return false;
            }
        }

        public void Reset()
        {
            step = 0;
            Current = null;
        }
    }

    /// <summary>Where the share claimed last sits under the carrying point: each one a little higher and further back.</summary>
    protected Vector3 CarriedShareOffset() =>
        new(0f, (curTargetNum - 1) * 0.03f + PieceBaseHeight, (curTargetNum - 1) * 0.02f);

    /// <summary>A one-share copy of the piece, moved under the carrying point and carried.</summary>
    protected SceneObject TakeShare(ModelPieceData piece)
    {
        var source = piece.Transform;
        var copy = ReuseShare(piece) ?? SceneObject.Instantiate(source.SceneObject, source.Parent);
        copy.Transform.LocalScale = piece.BaseScale / WorldCtrl.Instance.PieceDivideCount;
        copy.Transform.SetParent(PieceParent ?? Transform, worldPositionStays: true);
        PieceList!.Add(copy);
        return copy;
    }

    // Unloaded copies of plain pieces (one renderer, nothing below) wait hidden under the carrying
    // point and take the look of the next share, so a trip makes no new objects.
    readonly List<SceneObject> spareShares = new();

    SceneObject? ReuseShare(ModelPieceData piece)
    {
        var source = piece.Transform;
        if (spareShares.Count == 0 || piece.Renderer == null || !IsPlain(source.SceneObject)) return null;
        var copy = spareShares[^1];
        spareShares.RemoveAt(spareShares.Count - 1);
        var renderer = copy.GetComponent<MeshRenderer>()!;
        renderer.Shape = piece.Renderer.Shape;
        renderer.Mesh = piece.Renderer.Mesh;
        renderer.Color = piece.Renderer.Color;
        renderer.SortingOrder = piece.Renderer.SortingOrder;
        copy.Name = source.SceneObject.Name;
        copy.Transform.SetParent(source.Parent, worldPositionStays: false);
        copy.Transform.LocalPosition = source.LocalPosition;
        copy.Transform.LocalRotation = source.LocalRotation;
        copy.SetActive(true);
        return copy;
    }

    // A transform and a mesh renderer, nothing below: a copy of it can take the look of any such piece.
    static bool IsPlain(SceneObject o) =>
        o.Transform.ChildCount == 0 && o.Components.Count == 2 && o.GetComponent<MeshRenderer>() != null;

    /// <summary>Puts away the carried copies: plain ones are kept for the next trip, others destroyed.</summary>
    void PutAwayShares()
    {
        var list = PieceList!;
        for (var i = 0; i < list.Count; i++)
        {
            var share = list[i];
            if (IsPlain(share))
            {
                share.SetActive(false);
                spareShares.Add(share);
            }
            else
            {
                SceneObject.Destroy(share);
            }
        }
        list.Clear();
    }

    /// <summary>After a stop: another share while the power allows and the stage has one, else home.</summary>
    protected void ContinueTrip()
    {
        if (curTargetNum < RoleData.CurPower)
        {
            NextTarget = WorldCtrl.Instance.CurStageCtrl?.GetNextTarget(MouthPosition);
            if (NextTarget != null) GotoTarget();
            else BackHome();
            return;
        }
        BackHome();
    }

    /// <summary>Leaves the nest: to its inner edge, then to its outer edge, then off to the piece.</summary>
    protected virtual void GotoFloor()
    {
        PlayerAnim(RoleAnimName.Move);
        var floor = Floor;
        Face(floor.HomeInBorder!.Position);
        curAnimTweener = Transform.MoveTo(floor.HomeInBorder.Position, Game_Config.Instance.BottomToInsideEdgeTime).OnComplete(leaveSecondLeg);
    }

    void LeaveSecondLeg()
    {
        var floor = Floor;
        Face(floor.HomeOutBorder!.Position);
        curAnimTweener = Transform.MoveTo(floor.HomeOutBorder.Position, Game_Config.Instance.InsideEdgeToOutsideEdgeTime).OnComplete(gotoTargetAction);
    }

    /// <summary>Starts the walk to <see cref="RoleBase.NextTarget"/>; without one the ant stays where it is.</summary>
    protected virtual void GotoTarget()
    {
        var target = NextTarget;
        if (target == null) return;
        var position = Transform.Position;
        var piecePosition = target.Transform.Position;
        curTargetPos = new Vector3(piecePosition.X, position.Y, piecePosition.Z);
        curDirection = Flat(curTargetPos - position);
        TargetList!.Add(target);
        curTargetNum++;
        isMoving = true;
        PlayerAnim(RoleAnimName.Move);
        curMoveEndCallback = executionAction;
    }

    /// <summary>Starts the walk back to the nest's outer edge.</summary>
    protected virtual void BackHome()
    {
        curTargetPos = Floor.HomeOutBorder!.Position;
        curDirection = Flat(curTargetPos - Transform.Position);
        isMoving = true;
        PlayerAnim(RoleAnimName.Move);
        curMoveEndCallback = goInHomeAction;
    }

    /// <summary>Enters the nest: to its inner edge, then down to the trip's end point.</summary>
    protected virtual void GoInHome()
    {
        PlayerAnim(RoleAnimName.Move);
        var floor = Floor;
        Face(floor.HomeInBorder!.Position);
        curAnimTweener = Transform.MoveTo(floor.HomeInBorder.Position, Game_Config.Instance.InsideEdgeToOutsideEdgeTime).OnComplete(enterSecondLeg);
    }

    void EnterSecondLeg()
    {
        var floor = Floor;
        Face(floor.RoleStartAndEndTransform!.Position);
        curAnimTweener = Transform.MoveTo(floor.RoleStartAndEndTransform.Position, Game_Config.Instance.BottomToInsideEdgeTime).OnComplete(onBackHomeAction);
    }

    protected virtual void OnBackHome()
    {
        RoleState = RoleState.Idle;
        UnloadPieces();
        MsgManager.Instance.CallMsg<NormalRole>(MsgType.OnRoleBackHome, this);
    }

    /// <summary>Reports the shares to the map progress and pays for them.</summary>
    protected virtual void UnloadPieces()
    {
        var map = PlayerData.Instance.MapDataCtrl;
        var targets = TargetList ??= new List<ModelPieceData>();
        map.OnCurLevelProgressAdd(targets);
        var perPiece = map.CurLevelTableData?.PerPieceCoin ?? 0;
        var rate = WorldCtrl.Instance.CurStageCtrl?.CurRewardRate ?? 1;
        var coins = TripCoins(perPiece, targets.Count, rate, RoleData.CurBonus);
        PlayerData.Instance.AddMoney(coins);
        WorldHooks.OnTripPaid?.Invoke(coins);
        WorldHooks.PlayCoinEffect?.Invoke(targets.Count);
        if (PieceList != null) PutAwayShares();
        targets.Clear();
    }

    /// <summary>
    /// Coins of one trip: coins per share × shares × reward rate, times the ant's bonus, truncated.
    /// The integer product saturates instead of wrapping to a small number.
    /// </summary>
    public static ulong TripCoins(ulong perPieceCoin, int shares, int rewardRate, float bonus)
    {
        var product = SaturatingMultiply(SaturatingMultiply(perPieceCoin, (ulong)Math.Max(shares, 0)), (ulong)Math.Max(rewardRate, 0));
        var coins = (float)(double)product * bonus;
        if (!(coins > 0f)) return 0;
        if (coins >= 18446744073709551615f) return ulong.MaxValue;
        return (ulong)coins;
    }

    static ulong SaturatingMultiply(ulong a, ulong b)
    {
        var high = Math.BigMul(a, b, out var low);
        return high != 0 ? ulong.MaxValue : low;
    }

    /// <summary>Turns the model to face a point on its own level.</summary>
    protected void Face(Vector3 point)
    {
        var model = ModelParent;
        if (model == null) return;
        // Its place through its parent, the same numbers as its own world pose: the turn below changes
        // that pose again at once, so working it out whole every step of a walk would be wasted.
        var from = model.Parent is { } parent ? parent.TransformPoint(model.LocalPosition) : model.Position;
        var dx = point.X - from.X;
        var dz = point.Z - from.Z;
        if (dx * dx + dz * dz < 1e-12f) return;
        model.Rotation = MathUtil.LookRotation(new Vector3(dx, 0f, dz), Vector3.UnitY);
    }

    protected SceneFloor Floor => WorldCtrl.Instance.CurStageCtrl!.SceneFloor!;

    static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        var length = v.Length();
        return length > 1e-6f ? v / length : Vector3.Zero;
    }
}
