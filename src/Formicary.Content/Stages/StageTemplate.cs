using System.Numerics;
using Formicary.Content.Models;
using Formicary.Engine;

namespace Formicary.Content;

/// <summary>
/// One stage template: the stage root with its stage component, the floor with the nest and its seven
/// anchors, and the food's pieces under "FoodParent", one box per voxel in the voxel's colour.
/// </summary>
public static class StageTemplate
{
    public const string FloorName = "Floor";
    public const string FoodParentName = "FoodParent";

    public static TemplateNode Build(string name, VoxelModel food)
    {
        var root = new TemplateNode(name);
        var stage = root.Add(TemplateNode.GameType("StageCtrl"));
        var floor = root.Child(FloorName);
        var sceneFloor = floor.Add(TemplateNode.GameType("SceneFloor"));
        stage["SceneFloor"] = TemplateNode.ComponentRef(root, floor, TemplateNode.GameType("SceneFloor"));

        Ground(floor);
        var nest = Nest(floor);
        var start = nest.Child("RoleStartAndEnd", StageLayout.StartPoint);
        var inner = nest.Child("HomeInBorder", StageLayout.InnerEdge);
        var outer = nest.Child("HomeOutBorder", StageLayout.OuterEdge);
        var create = floor.Child("TempCreate", StageLayout.CreatePoint);
        var money = floor.Child("MoneyPos", StageLayout.MoneyPoint);
        var (hint, fill) = DoubleHint(floor);

        sceneFloor["TempCreateTransform"] = TemplateNode.TransformRef(root, create);
        sceneFloor["HomeInBorder"] = TemplateNode.TransformRef(root, inner);
        sceneFloor["HomeOutBorder"] = TemplateNode.TransformRef(root, outer);
        sceneFloor["RoleStartAndEndTransform"] = TemplateNode.TransformRef(root, start);
        sceneFloor["DoubleHintGo"] = TemplateNode.ObjectRef(root, hint);
        sceneFloor["SpriteRenderer"] = TemplateNode.ComponentRef(root, fill, TemplateNode.EngineType("Image"));
        sceneFloor["MoneyPosTransform"] = TemplateNode.TransformRef(root, money);

        var model = root.Child(FoodParentName).Child(food.Name, StageLayout.FoodCentre);
        Pieces(model, food);
        return root;
    }

    static void Ground(TemplateNode floor)
    {
        var ground = floor.Child("Ground", new Vector3(0f, -StageLayout.FloorSize.Y / 2f, 0f));
        ground.Scale = StageLayout.FloorSize;
        ground.Renderer(MeshShape.Box, StageLayout.FloorColor);
        // A few boards give the floor a grain the eye reads depth from.
        for (var i = -5; i <= 5; i++)
        {
            var plank = floor.Child("Grain" + (i + 5), new Vector3(i, 0.005f, 0f));
            plank.Scale = new Vector3(0.03f, 0.01f, StageLayout.FloorSize.Z);
            plank.Renderer(MeshShape.Box, StageLayout.GrainColor);
        }
    }

    static TemplateNode Nest(TemplateNode floor)
    {
        var nest = floor.Child("Nest", StageLayout.NestCentre);
        Part(nest, "Mound", MeshShape.Cylinder, new Vector3(0f, 0.08f, 0f), new Vector3(2.6f, 0.08f, 2.6f), StageLayout.NestColor);
        Part(nest, "Rim", MeshShape.Cylinder, new Vector3(0f, 0.2f, 0f), new Vector3(1.7f, 0.1f, 1.7f), StageLayout.RimColor);
        Part(nest, "Hole", MeshShape.Cylinder, new Vector3(0f, 0.26f, 0f), new Vector3(0.9f, 0.05f, 0.9f), StageLayout.HoleColor);
        for (var i = 0; i < 14; i++)
        {
            var a = i / 14f * MathF.Tau;
            var r = 1.35f + 0.12f * MathF.Sin(i * 2.3f);
            var s = 0.16f + 0.05f * MathF.Cos(i * 1.7f);
            Part(nest, "Clod" + i, MeshShape.Sphere, new Vector3(MathF.Cos(a) * r, 0.2f, MathF.Sin(a) * r), new Vector3(s * 1.4f, s, s * 1.2f), StageLayout.NestColor * 0.95f);
        }
        return nest;
    }

    /// <summary>A ring of gold studs around the nest, hidden until a double-reward period, and its fill image.</summary>
    static (TemplateNode Hint, TemplateNode Fill) DoubleHint(TemplateNode floor)
    {
        var hint = floor.Child("DoubleHint", StageLayout.NestCentre);
        hint.Active = false;
        for (var i = 0; i < 16; i++)
        {
            var a = i / 16f * MathF.Tau;
            Part(hint, "Stud" + i, MeshShape.Sphere, new Vector3(MathF.Cos(a) * 1.75f, 0.3f, MathF.Sin(a) * 1.75f), new Vector3(0.14f), StageLayout.GoldColor);
        }
        var fill = hint.Child("Fill");
        fill.Ui = true;
        fill.Scale = new Vector3(200f, 24f, 1f);
        fill.Add(TemplateNode.EngineType("Image"));
        return (hint, fill);
    }

    static void Pieces(TemplateNode model, VoxelModel food)
    {
        var edge = new Vector3(food.VoxelSize);
        var i = 0;
        foreach (var v in food.Voxels)
        {
            var piece = model.Child("P" + i++, food.CenterOf(v));
            piece.Scale = edge;
            piece.Renderer(MeshShape.Box, v.Color.ToColor());
        }
    }

    static void Part(TemplateNode parent, string name, MeshShape shape, Vector3 position, Vector3 scale, Color color)
    {
        var part = parent.Child(name, position);
        part.Scale = scale;
        part.Renderer(shape, color);
    }
}
