/*
 * Builds the content bundles in memory, picks the stage template with the most mesh renderers
 * under its food parent, and sets up a camera, a light, that stage and its ants in the current
 * scene. The pieces returned are the live instances the ants also work on, so the caller can copy
 * their boxes or switch other renderers off around them. The result is null when a bundle, a stage
 * with a food parent or the ant template is missing.
 */
using System.Numerics;
using Formicary.Content;
using Formicary.Content.Ants;
using Formicary.Content.Build;
using Formicary.Content.Stages;
using Formicary.Engine.Core;
using Formicary.Engine.Rendering;
using Formicary.Engine.Resources;
using Formicary.Engine.Tests.Rendering;
using Formicary.Game.Core;
using Formicary.Game.World;

namespace Formicary.Bench.Render;

/// <summary>
/// The largest stage the content builder makes, with ordinary ants from their template, walked by
/// the demo's simple ant behaviour (the game's own needs the whole world controller).
/// </summary>
static class GameStage
{
    const string OrdinaryAnt = "AntNormal";

    public static (string Name, List<MeshRenderer> Pieces)? Build(int antCount)
    {
        GameComponents.Register();
        var output = ContentBuilder.Build();
        AssetBundle? stages = null, roles = null;
        foreach (var (name, bytes) in output.Bundles)
        {
            // A bundle already loaded under this name is reused, so a repeated call does not load
            // it twice.
            var bundle = AssetBundle.GetLoaded(name) ?? AssetBundle.LoadFromMemory(name, bytes);
            if (name == StageBundle.Name) stages = bundle;
            if (name == AntBundle.Name) roles = bundle;
        }
        if (stages == null || roles == null) return null;

        SceneObject? largest = null;
        string largestName = "";
        var most = -1;
        foreach (var name in stages.GetAllAssetNames())
        {
            var template = stages.LoadAsset<SceneObject>(name);
            var food = template?.Transform.Find(StageTemplate.FoodParentName);
            if (food == null) continue;
            var count = food.SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Count;
            // On a tie the earlier stage stays. Starting from -1 lets a stage whose food parent is
            // empty still be chosen.
            if (count <= most) continue;
            most = count;
            largest = template;
            largestName = name;
        }
        var antTemplate = roles.LoadAsset<SceneObject>(OrdinaryAnt);
        if (largest == null || antTemplate == null) return null;

        var cam = new SceneObject("WorldCamera").AddComponent<Camera>();
        // The game's framing (WorldLayout), so the bench measures what players see.
        cam.FieldOfView = 36f;
        cam.FarClip = 32f;
        cam.ClearColor = Color.FromBytes(246, 221, 182);
        cam.Transform.Position = new Vector3(0f, 13.9f, -9.5f);
        cam.Transform.LookAt(new Vector3(0f, 0f, -0.8f));
        var sun = new SceneObject("Light");
        sun.AddComponent<DirectionalLight>();
        sun.Transform.Rotation = MathUtil.LookRotation(new Vector3(-0.45f, -1f, 0.55f), Vector3.UnitY);

        var stage = SceneObject.Instantiate(largest);
        // The food parent must exist here, since templates without it were passed over above.
        var pieces = stage.Transform.Find(StageTemplate.FoodParentName)!.SceneObject.GetComponentsInChildren<MeshRenderer>();
        var reach = 0f;
        foreach (var p in pieces)
        {
            // Distance on the floor only, height ignored: an offset of (0.6, 2, 0.8) gives 1.0,
            // and so a food radius of 1.3 below.
            var d = p.Transform.Position - StageLayout.FoodCentre;
            reach = MathF.Max(reach, new Vector2(d.X, d.Z).Length());
        }
        // The first piece's width stands for them all; the fallback covers a stage without pieces.
        var pieceSize = pieces.Count > 0 ? pieces[0].Transform.LocalScale.X : 0.2f;

        var roleRoot = new SceneObject("RoleRoot").Transform;
        for (var i = 0; i < antCount; i++)
        {
            var ant = SceneObject.Instantiate(antTemplate, roleRoot);
            var role = ant.GetComponent<RoleBase>()!;
            if (role is NormalRole { MoveTailGo: { } tail }) tail.SetActive(true);
            var walker = ant.AddComponent<DemoAnt>();
            walker.Model = role.ModelParent ?? ant.Transform;
            walker.Carry = role.PieceParent ?? ant.Transform;
            walker.Animator = role.RoleAnimator;
            walker.Pieces = pieces;
            walker.Nest = StageLayout.NestCentre + StageLayout.OuterEdge;
            walker.Food = StageLayout.FoodCentre;
            walker.FoodRadius = reach + 0.3f;
            walker.PieceSize = pieceSize;
            // Spreads the ants evenly over half a turn, from -π to 0 without touching either end:
            // four ants get -7π/8, -5π/8, -3π/8 and -π/8.
            walker.Angle = (i + 0.5f) / antCount * MathF.PI - MathF.PI;
            // Keeps the fraction only, so neighbours start well apart: 0, 0.37, 0.74, 0.11.
            walker.Phase = i * 0.37f % 1f;
        }
        return (largestName, pieces);
    }
}
