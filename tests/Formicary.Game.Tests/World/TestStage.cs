using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.Rendering;
using Formicary.Engine.Resources;
using Formicary.Engine.UI;
using Formicary.Game.World;

namespace Formicary.Game.Tests.World;

/// <summary>
/// Builds stage and ant templates in code: a floor with its seven anchors along +Z from the nest, and
/// pieces under "FoodParent"; an ant with a model part, a mouth 0.1 ahead, a carrying point, an
/// animator, two upgrade effects and a trail.
/// </summary>
public static class TestStage
{
    public static readonly Vector3 NestPoint = new(0f, 0f, 0f);
    public static readonly Vector3 InnerEdge = new(0f, 0f, 0.5f);
    public static readonly Vector3 OuterEdge = new(0f, 0f, 1f);
    public static readonly Vector3 CreatePoint = new(1f, 0f, 1f);
    public const float MouthAhead = 0.1f;

    /// <summary>A stage whose pieces sit at <paramref name="pieces"/>; a null entry is a child without a renderer.</summary>
    public static SceneObject Stage(params Vector3?[] pieces)
    {
        var root = new SceneObject("Stage");
        root.AddComponent<StageCtrl>();
        var floorObject = Child(root, "Floor", Vector3.Zero);
        var floor = floorObject.AddComponent<SceneFloor>();
        floor.RoleStartAndEndTransform = Child(floorObject, "Nest", NestPoint).Transform;
        floor.HomeInBorder = Child(floorObject, "InnerEdge", InnerEdge).Transform;
        floor.HomeOutBorder = Child(floorObject, "OuterEdge", OuterEdge).Transform;
        floor.TempCreateTransform = Child(floorObject, "CreatePoint", CreatePoint).Transform;
        floor.MoneyPosTransform = Child(floorObject, "MoneyPoint", new Vector3(-1f, 0f, 0f)).Transform;
        var hint = Child(floorObject, "DoubleHint", new Vector3(0f, 0f, -0.5f));
        floor.DoubleHintGo = hint;
        var fill = new SceneObject("Fill", ui: true);
        fill.Transform.SetParent(hint.Transform, false);
        floor.SpriteRenderer = fill.AddComponent<Image>();

        var model = Child(Child(root, "FoodParent", Vector3.Zero), "Model", Vector3.Zero);
        var i = 0;
        foreach (var p in pieces)
        {
            var piece = Child(model, "Piece" + i++, p ?? Vector3.Zero);
            piece.Transform.LocalScale = new Vector3(0.15f);
            if (p != null) piece.AddComponent<MeshRenderer>().Color = new Color(0.1f * i, 0.5f, 0.2f);
        }
        return root;
    }

    public static SceneObject Ant<T>() where T : NormalRole, new()
    {
        var root = new SceneObject("Ant");
        var role = root.AddComponent<T>();
        var model = Child(root, "Model", Vector3.Zero);
        var body = Child(model, "Body", Vector3.Zero);
        body.AddComponent<MeshRenderer>();
        role.ModelParent = model.Transform;
        role.MouthTransform = Child(model, "Mouth", new Vector3(0f, 0f, MouthAhead)).Transform;
        role.PieceParent = Child(model, "Carry", Vector3.Zero).Transform;
        var animator = root.AddComponent<Animator>();
        animator.States.Add(new AnimatorState { Name = RoleAnimName.Move });
        animator.States.Add(new AnimatorState { Name = RoleAnimName.Eat });
        role.RoleAnimator = animator;
        role.UpgradeEffects = new List<SceneObject> { Child(root, "PowerEffect", Vector3.Zero), Child(root, "SpeedEffect", Vector3.Zero) };
        role.MoveTailGo = Child(root, "Trail", Vector3.Zero);
        role.MoveTailGo.SetActive(false);
        if (role is AntUFO ufo)
        {
            ufo.EatEffect = Child(root, "Beam", new Vector3(0f, 1f, 0f));
            ufo.MeshRenderers = new List<MeshRenderer> { body.GetComponent<MeshRenderer>()! };
        }
        return root;
    }

    /// <summary>Writes a built hierarchy into a bundle as a template and removes the built one.</summary>
    public static void AddTo(BundleWriter bundle, string name, SceneObject built)
    {
        bundle.AddTemplate(name, built);
        SceneObject.Destroy(built);
    }

    static SceneObject Child(SceneObject parent, string name, Vector3 position)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = position;
        return o;
    }
}
