/*
 * Replaces the nest legs, the walk step and the eating stop of NormalRole with a flier's versions.
 * Each nest leg is a tween whose completion starts the next, while the model child rises or sinks
 * on its own local tween, apart from the ant's Transform. At a stop, BeginStop takes the share and
 * sends it to the beam, and EndStop hides it; the beamed field links the two.
 */
using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.Rendering;
using Formicary.Engine.Tweening;
using Formicary.Game.Config;
using Formicary.Game.Save;

namespace Formicary.Game.World;

/// <summary>An ant that flies a saucer: it keeps its heading, takes off and lands at the nest, and beams its shares up.</summary>
public sealed class AntUFO : NormalRole
{
    const float FlightHeight = 1.5f;

    /// <summary>The beam under the saucer; the shares it eats fly to it.</summary>
    public SceneObject? EatEffect;

    /// <summary>The saucer's visible parts.</summary>
    public List<MeshRenderer>? MeshRenderers;

    /// <summary>The first child of the model part: raised for flight, lowered for landing.</summary>
    Transform? modelTransform;

    readonly Action takeOffSecondLeg;
    readonly Action landSecondLeg;

    public AntUFO()
    {
        takeOffSecondLeg = TakeOffSecondLeg;
        landSecondLeg = LandSecondLeg;
    }

    public override void Init(RoleData roleData)
    {
        base.Init(roleData);
        if (MeshRenderers != null)
            foreach (var r in MeshRenderers)
                if (r != null) r.SortingOrder = 2;
        // Stays null when the model part has no child; both height tweens are then skipped and the
        // ant still travels.
        modelTransform = ModelParent != null && ModelParent.ChildCount > 0 ? ModelParent.GetChild(0) : null;
    }

    /// <summary>
    /// Leaves out the Face call of the base step, so the model does not turn along the way.
    /// </summary>
    protected override void DoMove() => Step();

    protected override void GotoFloor()
    {
        PlayerAnim(RoleAnimName.Move);
        curAnimTweener = Transform.MoveTo(Floor.HomeInBorder!.Position, Game_Config.Instance.BottomToInsideEdgeTime).OnComplete(takeOffSecondLeg);
    }

    /// <summary>
    /// The climb and the move out start together but have separate durations; only the move's
    /// completion leads to GotoTarget.
    /// </summary>
    void TakeOffSecondLeg()
    {
        modelTransform?.LocalMoveTo(new Vector3(0f, FlightHeight, 0f), Game_Config.Instance.BottomToInsideEdgeTime);
        curAnimTweener = Transform.MoveTo(Floor.HomeOutBorder!.Position, Game_Config.Instance.InsideEdgeToOutsideEdgeTime).OnComplete(gotoTargetAction);
    }

    /// <summary>
    /// The model keeps its flight height on this leg; LandSecondLeg lowers it over the same time as
    /// the last move.
    /// </summary>
    protected override void GoInHome()
    {
        PlayerAnim(RoleAnimName.Move);
        curAnimTweener = Transform.MoveTo(Floor.HomeInBorder!.Position, Game_Config.Instance.InsideEdgeToOutsideEdgeTime).OnComplete(landSecondLeg);
    }

    void LandSecondLeg()
    {
        var legTime = Game_Config.Instance.BottomToInsideEdgeTime;
        modelTransform?.LocalMoveTo(Vector3.Zero, legTime);
        curAnimTweener = Transform.MoveTo(Floor.RoleStartAndEndTransform!.Position, legTime).OnComplete(onBackHomeAction);
    }

    /// <summary>The share beamed up at this stop.</summary>
    SceneObject? beamed;

    protected override object? BeginStop()
    {
        WorldHooks.PlayEatSound?.Invoke();
        PlayerAnim(RoleAnimName.Eat);
        var world = WorldCtrl.Instance;
        var piece = NextTarget!;
        piece.Transform.ScaleTo(piece.GetCurScale(), world.LoadPieceTime);
        // Taken before the wait, unlike in the base class, so that there is a copy to fly during
        // it.
        var share = beamed = TakeShare(piece);
        share.Transform.LocalPosition = CarriedShareOffset();
        if (EatEffect != null)
        {
            share.Transform.MoveTo(EatEffect.Transform.Position, world.LoadPieceTime);
            // Switching off first makes the next line a fresh activation even if the beam was
            // still on.
            EatEffect.SetActive(false);
            EatEffect.SetActive(true);
        }
        return world.WaitLoadPiece;
    }

    protected override void EndStop()
    {
        EatEffect?.SetActive(false);
        // Hidden only: the share stays in PieceList until UnloadPieces puts it away, and the pay
        // counts TargetList.
        beamed!.SetActive(false);
        beamed = null;
        ContinueTrip();
    }
}
