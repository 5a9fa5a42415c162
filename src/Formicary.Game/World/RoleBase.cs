using Formicary.Engine.Core;
using Formicary.Engine.Rendering;
using Formicary.Engine.Tweening;
using Formicary.Game.Core;
using Formicary.Game.Save;

namespace Formicary.Game.World;

/// <summary>
/// The component on every ant template: the parts of the model the behaviour moves and shows, the
/// ant's figures and the shares it has claimed on the current trip.
/// </summary>
public abstract class RoleBase : Behaviour
{
    /// <summary>Turned to face where the ant goes.</summary>
    public Transform? ModelParent;

    /// <summary>The mouth: targets are chosen from it and reached with it.</summary>
    public Transform? MouthTransform;

    /// <summary>The carrying point under which carried shares are stacked.</summary>
    public Transform? PieceParent;

    public Animator? RoleAnimator;

    /// <summary>Element 0 plays on a Power upgrade, element 1 on a Speed upgrade.</summary>
    public List<SceneObject>? UpgradeEffects;

    /// <summary>Horizontal distance from the ant's position to its mouth, measured when first made.</summary>
    protected float mouthToBodyDis;

    public RoleData RoleData { get; set; } = null!;

    public RoleState RoleState { get; set; }

    public ModelPieceData? NextTarget { get; protected set; }

    /// <summary>The pieces claimed on this trip, once per share.</summary>
    public List<ModelPieceData>? TargetList { get; protected set; }

    /// <summary>The carried copies of the claimed shares.</summary>
    public List<SceneObject>? PieceList { get; protected set; }

    /// <summary>The mouth's world position, or the ant's own without a mouth.</summary>
    public System.Numerics.Vector3 MouthPosition => MouthTransform != null ? MouthTransform.Position : Transform.Position;

    public virtual void Init(RoleData roleData)
    {
        RoleData = roleData;
        mouthToBodyDis = AntUtility.DistanceXZ(MouthPosition, Transform.Position);
    }

    public virtual void OnActive()
    {
        SceneObject.SetActive(true);
        RoleData.RefreshProperty(PlayerData.Instance.MapDataCtrl.CurWorldSaveData);
        // The claimed pieces belong to the stage and may still have shares for others: forget them only.
        TargetList?.Clear();
        if (PieceList != null)
        {
            foreach (var piece in PieceList) SceneObject.Destroy(piece);
            PieceList.Clear();
        }
        if (UpgradeEffects != null)
            foreach (var effect in UpgradeEffects)
                effect?.SetActive(false);
    }

    public virtual void PlayUpgradeEffect(WorldProperty worldProperty)
    {
        var index = worldProperty switch
        {
            WorldProperty.Power => 0,
            WorldProperty.Speed => 1,
            _ => -1,
        };
        if (index < 0 || UpgradeEffects == null || index >= UpgradeEffects.Count) return;
        var effect = UpgradeEffects[index];
        if (effect == null) return;
        effect.SetActive(false);
        effect.SetActive(true);
    }

    public virtual void SetTarget(ModelPieceData? nextTarget, bool directGo)
    {
        NextTarget = nextTarget;
        // Every trip starts with empty lists; the old ones are reused, as nothing keeps them.
        TargetList ??= new List<ModelPieceData>();
        TargetList.Clear();
        PieceList ??= new List<SceneObject>();
        PieceList.Clear();
    }

    public virtual void PlayerAnim(string animName) => RoleAnimator?.Play(animName);

    public virtual void OnRecycle()
    {
        RoleState = RoleState.None;
        // A hidden ant must not finish a leg of its last trip and report home from the pool.
        Tween.KillAll(Transform);
        SceneObject.SetActive(false);
    }
}
