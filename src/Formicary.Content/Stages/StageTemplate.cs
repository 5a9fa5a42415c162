using System.Numerics;
using Formicary.Content.Models;
using Formicary.Engine.Core;
using Formicary.Engine.Rendering;
using Formicary.Engine.UI;
using Formicary.Game.World;

namespace Formicary.Content.Stages;

/// <summary>
/// One stage template: the stage root with its stage component, the floor with its decor, the nest and
/// its seven anchors, and the food's pieces under "FoodParent", one box per voxel in the voxel's colour.
/// </summary>
public static class StageTemplate
{
    public const string FloorName = "Floor";
    public const string FoodParentName = "FoodParent";

    public static TemplateNode Build(string name, VoxelModel food)
    {
        var root = new TemplateNode(name);
        var stage = root.Add(TemplateNode.TypeName(typeof(StageCtrl)));
        var floor = root.Child(FloorName);
        var sceneFloor = floor.Add(TemplateNode.TypeName(typeof(SceneFloor)));
        stage[nameof(StageCtrl.SceneFloor)] = TemplateNode.ComponentRef(root, floor, TemplateNode.TypeName(typeof(SceneFloor)));

        Ground(floor);
        Decor(floor, SeedOf(name));
        var nest = Nest(floor);
        var start = nest.Child("RoleStartAndEnd", StageLayout.StartPoint);
        var inner = nest.Child("HomeInBorder", StageLayout.InnerEdge);
        var outer = nest.Child("HomeOutBorder", StageLayout.OuterEdge);
        var create = floor.Child("TempCreate", StageLayout.CreatePoint);
        var money = floor.Child("MoneyPos", StageLayout.MoneyPoint);
        var (hint, fill) = DoubleHint(floor);

        sceneFloor[nameof(SceneFloor.TempCreateTransform)] = TemplateNode.TransformRef(root, create);
        sceneFloor[nameof(SceneFloor.HomeInBorder)] = TemplateNode.TransformRef(root, inner);
        sceneFloor[nameof(SceneFloor.HomeOutBorder)] = TemplateNode.TransformRef(root, outer);
        sceneFloor[nameof(SceneFloor.RoleStartAndEndTransform)] = TemplateNode.TransformRef(root, start);
        sceneFloor[nameof(SceneFloor.DoubleHintGo)] = TemplateNode.ObjectRef(root, hint);
        sceneFloor[nameof(SceneFloor.SpriteRenderer)] = TemplateNode.ComponentRef(root, fill, TemplateNode.TypeName(typeof(Image)));
        sceneFloor[nameof(SceneFloor.MoneyPosTransform)] = TemplateNode.TransformRef(root, money);

        var model = root.Child(FoodParentName).Child(food.Name, StageLayout.FoodCentre);
        Pieces(model, food);
        return root;
    }

    static void Ground(TemplateNode floor)
    {
        var ground = floor.Child("Ground", new Vector3(0f, -StageLayout.FloorSize.Y / 2f, 0f));
        ground.Scale = StageLayout.FloorSize;
        ground.Renderer(MeshShape.Box, StageLayout.FloorColor);
    }

    /// <summary>
    /// The nest: a low cone of earth heaped in a few rounded layers, crumbs over its slope and spilled
    /// round its foot, and a dark hole in its top. A lane towards the food stays clear for the ants.
    /// </summary>
    static TemplateNode Nest(TemplateNode floor)
    {
        var nest = floor.Child("Nest", StageLayout.NestCentre);
        const float h = StageLayout.MoundHeight;
        // Each layer twice, the second turned half a facet, so the heap's outline reads round.
        for (var i = 0; i < MoundLayers.Length; i++)
        {
            var (centre, radius, half) = MoundLayers[i];
            for (var turn = 0; turn < 2; turn++)
            {
                var layer = nest.Child("Layer" + i + (turn == 0 ? "a" : "b"), new Vector3(0f, centre, 0f));
                layer.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathF.PI / 10f);
                layer.Scale = new Vector3(2f * radius, 2f * half, 2f * radius);
                layer.Renderer(MeshShape.Sphere, Tone(StageLayout.SoilColor, 1f - 0.035f * i));
            }
        }
        Part(nest, "Hole", MeshShape.Sphere, new Vector3(0f, h - 0.012f, 0f), new Vector3(2f * StageLayout.HoleRadius, 0.05f, 2f * StageLayout.HoleRadius), StageLayout.HoleColor);

        var crumb = 0;
        // Over the slope.
        for (var i = 0; i < 22; i++)
        {
            var a = (i + 0.37f * Noise(i, 1)) / 22f * MathF.Tau;
            if (InLane(a)) continue;
            var y = h * (0.1f + 0.75f * Noise(i, 2));
            var r = SlopeRadius(y) - 0.03f;
            var s = 0.05f + 0.04f * Noise(i, 3);
            Crumb(nest, crumb++, new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r), s, 0.9f + 0.25f * Noise(i, 4));
        }
        // Round the hole's mouth.
        for (var i = 0; i < 12; i++)
        {
            var a = (i + 0.5f) / 12f * MathF.Tau;
            if (InLane(a)) continue;
            var r = StageLayout.HoleRadius + 0.04f;
            Crumb(nest, crumb++, new Vector3(MathF.Cos(a) * r, h - 0.02f, MathF.Sin(a) * r), 0.05f + 0.02f * Noise(i, 5), 1.1f);
        }
        // Dug-out earth spilled on the floor past the foot.
        for (var i = 0; i < 16; i++)
        {
            var a = Noise(i, 6) * MathF.Tau;
            if (InLane(a)) continue;
            var r = StageLayout.MoundRadius + 0.05f + 0.45f * Noise(i, 7);
            var s = 0.03f + 0.035f * Noise(i, 8);
            Crumb(nest, crumb++, new Vector3(MathF.Cos(a) * r, s * 0.3f, MathF.Sin(a) * r), s, 0.95f + 0.2f * Noise(i, 9));
        }
        return nest;
    }

    // The heap's rounded layers, bottom up: centre height, radius, half height. Together they stay just
    // under the straight walk from the rim to the foot, so ants on the slope neither sink nor float.
    static readonly (float Centre, float Radius, float Half)[] MoundLayers =
    {
        (0f, StageLayout.MoundRadius + 0.02f, 0.1f),
        (0.08f, 0.62f, 0.1f),
        (0.16f, 0.44f, 0.1f),
        (0.2f, 0.3f, StageLayout.MoundHeight - 0.2f),
    };

    // The cone's radius at a height, from the foot to the top round the hole.
    static float SlopeRadius(float y) =>
        StageLayout.MoundRadius - (StageLayout.MoundRadius - StageLayout.MoundTopRadius) * y / StageLayout.MoundHeight;

    // The ants leave and come home along +Z: the angles within a narrow wedge of it.
    static bool InLane(float angle) => MathF.Abs(MathF.IEEERemainder(angle - MathF.PI / 2f, MathF.Tau)) < 0.3f;

    static void Crumb(TemplateNode nest, int i, Vector3 at, float size, float shade)
    {
        var part = nest.Child("Crumb" + i, at);
        part.Scale = new Vector3(size * 1.25f, size * 0.8f, size);
        part.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Noise(i, 11) * MathF.PI);
        part.Renderer(MeshShape.Sphere, Tone(StageLayout.SoilColor, shade));
    }

    /// <summary>
    /// Grains of sand, pebbles, tufts of grass and fallen leaves: plain renderers, nothing the game looks
    /// at. What stands up keeps to the floor's margins, clear of the nest, the food and the walk between.
    /// All are children of one object, so a renderer can merge them into a few static meshes.
    /// </summary>
    static void Decor(TemplateNode floor, int seed)
    {
        var decor = floor.Child("Decor");
        // Sparse flecks of darker and lighter sand give the floor a texture the eye reads depth from.
        for (var i = 0; i < 60; i++)
        {
            var at = new Vector3((Noise(i, 21) - 0.5f) * 7f, 0.004f, -4.5f + Noise(i, 22) * 12f);
            var s = 0.03f + 0.05f * Noise(i, 23);
            var grain = decor.Child("Grain" + i, at);
            grain.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Noise(i, 24) * MathF.PI);
            grain.Scale = new Vector3(s * 1.3f, 0.008f, s);
            grain.Renderer(MeshShape.Box, Tone(StageLayout.FloorColor, i % 3 == 0 ? 1.08f : 0.86f + 0.06f * Noise(i, 25)));
        }
        var spots = new Vector3[]
        {
            new(-1.9f, 0f, -3.4f), new(2.1f, 0f, -3.5f), new(-2.2f, 0f, -1.3f), new(2.3f, 0f, -0.5f),
            new(-2.5f, 0f, 4.3f), new(2.6f, 0f, 4.9f), new(-0.9f, 0f, 6.3f), new(1.3f, 0f, 4.4f),
        };
        for (var i = 0; i < spots.Length; i++)
        {
            var at = spots[i] + new Vector3(Noise(i, seed) - 0.5f, 0f, Noise(i, seed + 1) - 0.5f) * 0.5f;
            if (i % 2 == 0) Tuft(decor, i, at, seed);
            else Pebbles(decor, i, at, seed);
        }
        Leaf(decor, 0, new Vector3(-2.3f, 0f, -2.4f), 0.6f + Noise(0, seed + 12), 0.42f, StageLayout.LeafColor);
        Leaf(decor, 1, new Vector3(2.2f, 0f, -1.8f), -0.9f + Noise(1, seed + 12), 0.5f, StageLayout.AutumnLeafColor);
    }

    /// <summary>A fallen leaf: a flat oval blade with a darker rib down its middle, turned to <paramref name="turn"/> radians.</summary>
    static void Leaf(TemplateNode decor, int n, Vector3 at, float turn, float length, Color color)
    {
        var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn);
        var blade = decor.Child("Leaf" + n, at + new Vector3(0f, 0.012f, 0f));
        blade.Rotation = facing;
        blade.Scale = new Vector3(length * 0.5f, 0.02f, length);
        blade.Renderer(MeshShape.Sphere, color);
        var rib = decor.Child("LeafRib" + n, at + new Vector3(0f, 0.022f, 0f) + Vector3.Transform(new Vector3(0f, 0f, -length * 0.1f), facing));
        rib.Rotation = facing;
        rib.Scale = new Vector3(0.012f, 0.006f, length * 1.15f);
        rib.Renderer(MeshShape.Box, Tone(color, 0.7f));
    }

    static void Tuft(TemplateNode decor, int n, Vector3 at, int seed)
    {
        for (var i = 0; i < 9; i++)
        {
            var k = i + n * 16;
            var a = (i + Noise(k, seed + 2)) / 9f * MathF.Tau;
            var tall = 0.22f + 0.18f * Noise(k, seed + 3);
            var lean = 0.25f + 0.3f * Noise(k, seed + 4);
            var outwards = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            var up = outwards * MathF.Sin(lean) + Vector3.UnitY * MathF.Cos(lean);
            var blade = decor.Child("Blade" + k, at + outwards * 0.04f + up * (tall * 0.5f));
            // Tipped outwards from the tuft's middle: lean over, then turn to face out.
            blade.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -a) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -lean);
            blade.Scale = new Vector3(0.045f, tall, 0.014f);
            blade.Renderer(MeshShape.Box, Tone(StageLayout.GrassColor, 0.85f + 0.3f * Noise(k, seed + 5)));
        }
    }

    static void Pebbles(TemplateNode decor, int n, Vector3 at, int seed)
    {
        var count = 2 + (int)(Noise(n, seed + 6) * 3f);
        for (var i = 0; i < count; i++)
        {
            var k = i + n * 16;
            var s = i == 0 ? 0.2f + 0.1f * Noise(k, seed + 7) : 0.08f + 0.07f * Noise(k, seed + 7);
            var offset = i == 0 ? Vector3.Zero : new Vector3(Noise(k, seed + 8) - 0.5f, 0f, Noise(k, seed + 9) - 0.5f) * 0.5f;
            var pebble = decor.Child("Pebble" + k, at + offset + new Vector3(0f, s * 0.22f, 0f));
            pebble.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Noise(k, seed + 10) * MathF.PI);
            pebble.Scale = new Vector3(s * 1.3f, s * 0.6f, s);
            pebble.Renderer(MeshShape.Sphere, Tone(StageLayout.PebbleColor, 0.85f + 0.3f * Noise(k, seed + 11)));
        }
    }

    /// <summary>A ring of gold studs round the nest's foot, hidden until a double-reward period, and its fill image.</summary>
    static (TemplateNode Hint, TemplateNode Fill) DoubleHint(TemplateNode floor)
    {
        var hint = floor.Child("DoubleHint", StageLayout.NestCentre);
        hint.Active = false;
        // Half a step off the lane, so no stud stands where the ants walk.
        for (var i = 0; i < 16; i++)
        {
            var a = (i + 0.5f) / 16f * MathF.Tau;
            Part(hint, "Stud" + i, MeshShape.Sphere, new Vector3(MathF.Cos(a) * StageLayout.HintRadius, 0.06f, MathF.Sin(a) * StageLayout.HintRadius), new Vector3(0.1f), StageLayout.GoldColor);
        }
        var fill = hint.Child("Fill");
        fill.Ui = true;
        fill.Scale = new Vector3(200f, 24f, 1f);
        fill.Add(TemplateNode.TypeName(typeof(Image)));
        return (hint, fill);
    }

    static Color Tone(Color c, float shade) => new(MathF.Min(c.R * shade, 1f), MathF.Min(c.G * shade, 1f), MathF.Min(c.B * shade, 1f), c.A);

    static float Noise(int i, int seed) => VoxelNoise.Value(i, seed);

    /// <summary>A seed from a stage's name that is the same on every machine and run.</summary>
    static int SeedOf(string name)
    {
        var h = 2166136261u;
        foreach (var ch in name) h = (h ^ ch) * 16777619u;
        return (int)(h & 0x7fffffff);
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
