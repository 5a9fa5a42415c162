using System.Numerics;
using System.Text.Json.Nodes;
using Formicary.Content.Models;
using Formicary.Content.Stages;
using Formicary.Engine.Core;
using Formicary.Engine.Rendering;
using Formicary.Game.World;

namespace Formicary.Content.Ants;

/// <summary>
/// One ant template: the root with the kind's behaviour, the model's parts as primitives with the
/// animator on the model part, the mouth and carrying point, the two upgrade effects and a trail.
/// </summary>
public static class AntTemplate
{
    /// <summary>Carried shares stack from 0.2 above the carrying point: start them just over the head.</summary>
    static readonly Vector3 PieceParentDrop = new(0f, -0.17f, 0f);

    /// <summary>The behaviour each kind runs; the kinds not listed are ordinary ants with their own rates.</summary>
    public static Type BehaviourOf(int roleId) => roleId switch
    {
        AntModels.LightningId => typeof(AntSpark),
        AntModels.GreenGiantId => typeof(AntGreen),
        AntModels.StarManId => typeof(AntUFO),
        _ => typeof(NormalRole),
    };

    public static TemplateNode Build(string name, AntModel ant)
    {
        var root = new TemplateNode(name);
        var behaviour = BehaviourOf(ant.RoleId);
        var role = root.Add(TemplateNode.TypeName(behaviour));

        var nodes = new Dictionary<string, TemplateNode>(StringComparer.Ordinal);
        var renderers = new List<TemplateNode>();
        foreach (var part in ant.Parts)
        {
            var parent = part.Parent == null ? root : nodes[part.Parent];
            var node = parent.Child(part.Name, part.LocalPosition);
            node.Rotation = part.LocalRotation;
            node.Scale = part.LocalScale;
            if (part.Primitive != AntPrimitive.Empty)
            {
                node.Renderer(ShapeOf(part.Primitive), part.Color);
                renderers.Add(node);
            }
            nodes[part.Name] = node;
        }

        var model = nodes[AntModel.ModelPart];
        // After the parts: the saucer must stay the model's first child.
        Shadow(model, ant);
        var mouth = nodes[AntModel.MouthPart];
        var pieceParent = nodes[AntModel.CarryPart].Child("PieceParent", PieceParentDrop);
        model.Add(TemplateNode.TypeName(typeof(Animator)), AnimatorFields(ant));

        role[nameof(RoleBase.ModelParent)] = TemplateNode.TransformRef(root, model);
        role[nameof(RoleBase.MouthTransform)] = TemplateNode.TransformRef(root, mouth);
        role[nameof(RoleBase.PieceParent)] = TemplateNode.TransformRef(root, pieceParent);
        role[nameof(RoleBase.RoleAnimator)] = TemplateNode.ComponentRef(root, model, TemplateNode.TypeName(typeof(Animator)));
        var power = UpgradeEffect(root, "PowerUpEffect", Color.FromBytes(255, 140, 40), Color.FromBytes(255, 60, 20, 0));
        var speed = UpgradeEffect(root, "SpeedUpEffect", Color.FromBytes(90, 200, 255), Color.FromBytes(40, 120, 255, 0));
        role[nameof(RoleBase.UpgradeEffects)] = new JsonArray(TemplateNode.ObjectRef(root, power), TemplateNode.ObjectRef(root, speed));
        role[nameof(NormalRole.MoveTailGo)] = TemplateNode.ObjectRef(root, Trail(root, ant));

        if (behaviour == typeof(AntSpark)) Crackle(root);
        if (behaviour == typeof(AntUFO))
        {
            // Under the saucer, so the beam rises and lands with it.
            var saucer = nodes[AntModel.ModelPart].Children[0];
            role[nameof(AntUFO.EatEffect)] = TemplateNode.ObjectRef(root, Beam(saucer));
            var list = new JsonArray();
            foreach (var r in renderers) list.Add(TemplateNode.ComponentRef(root, r, TemplateNode.TypeName(typeof(MeshRenderer))));
            role[nameof(AntUFO.MeshRenderers)] = list;
        }
        return root;
    }

    static JsonObject AnimatorFields(AntModel ant)
    {
        var states = new JsonArray();
        foreach (var clip in ant.Clips) states.Add(new JsonObject { [nameof(AnimatorState.Name)] = clip.Name, [nameof(AnimatorState.Clip)] = ClipJson(clip) });
        return new JsonObject { [nameof(Animator.States)] = states, [nameof(Animator.DefaultState)] = AntModel.MoveClip };
    }

    static JsonObject ClipJson(AnimationClip clip)
    {
        var tracks = new JsonArray();
        foreach (var track in clip.Tracks)
        {
            var keys = new JsonArray();
            foreach (var k in track.Keys) keys.Add(new JsonObject { [nameof(Keyframe.Time)] = TemplateNode.F(k.Time), [nameof(Keyframe.Value)] = TemplateNode.Of(k.Value) });
            tracks.Add(new JsonObject { [nameof(AnimationTrack.Path)] = track.Path, [nameof(AnimationTrack.Property)] = track.Property.ToString(), [nameof(AnimationTrack.Keys)] = keys });
        }
        return new JsonObject { [nameof(AnimationClip.Name)] = clip.Name, [nameof(AnimationClip.Length)] = TemplateNode.F(clip.Length), [nameof(AnimationClip.Loop)] = clip.Loop, [nameof(AnimationClip.Tracks)] = tracks };
    }

    static readonly Color ShadowColor = new(0.2f, 0.11f, 0.05f, 0.22f);

    /// <summary>
    /// A faint dark oval on the floor under the ant's body, inside the reach of its legs, so the ant sits
    /// on the floor rather than over it. On the model part, so it turns with the ant.
    /// </summary>
    static void Shadow(TemplateNode model, AntModel ant)
    {
        var (min, max) = Footprint(ant);
        var centre = (min + max) / 2f;
        var shadow = model.Child("Shadow", new Vector3(centre.X, 0.004f, centre.Y));
        shadow.Scale = new Vector3((max.X - min.X) * 0.5f, 0.004f, (max.Y - min.Y) * 0.8f);
        shadow.Renderer(MeshShape.Sphere, ShadowColor, sortingOrder: -1);
    }

    /// <summary>The ant's extent on the floor (X and Z) in the model part's space, from every drawn part.</summary>
    static (Vector2 Min, Vector2 Max) Footprint(AntModel ant)
    {
        var worlds = new Dictionary<string, Matrix4x4>(StringComparer.Ordinal);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var part in ant.Parts)
        {
            var local = Matrix4x4.CreateScale(part.LocalScale) * Matrix4x4.CreateFromQuaternion(part.LocalRotation) * Matrix4x4.CreateTranslation(part.LocalPosition);
            var world = part.Parent != null && part.Name != AntModel.ModelPart ? local * worlds[part.Parent] : Matrix4x4.Identity;
            worlds[part.Name] = world;
            if (part.Primitive == AntPrimitive.Empty) continue;
            // Round shapes and boxes span half a unit; cylinders and capsules a whole unit along Y.
            var halfY = part.Primitive is AntPrimitive.Cylinder or AntPrimitive.Capsule ? 1f : 0.5f;
            for (var corner = 0; corner < 8; corner++)
            {
                var p = new Vector3((corner & 1) == 0 ? -0.5f : 0.5f, (corner & 2) == 0 ? -halfY : halfY, (corner & 4) == 0 ? -0.5f : 0.5f);
                var w = Vector3.Transform(p, world);
                min = Vector2.Min(min, new Vector2(w.X, w.Z));
                max = Vector2.Max(max, new Vector2(w.X, w.Z));
            }
        }
        return (min, max);
    }

    /// <summary>A burst of sparks around the ant, hidden until an upgrade shows it.</summary>
    static TemplateNode UpgradeEffect(TemplateNode root, string name, Color start, Color end)
    {
        var node = root.Child(name, new Vector3(0f, 0.08f, 0f));
        node.Active = false;
        node.Add(TemplateNode.TypeName(typeof(Effect)), new JsonObject
        {
            [nameof(Effect.Burst)] = 16,
            [nameof(Effect.Lifetime)] = 0.7f,
            [nameof(Effect.Speed)] = 0.9f,
            [nameof(Effect.SpeedJitter)] = 0.3f,
            [nameof(Effect.ConeAngle)] = 70f,
            [nameof(Effect.Gravity)] = -1.5f,
            [nameof(Effect.StartSize)] = 0.05f,
            [nameof(Effect.EndSize)] = 0.01f,
            [nameof(Effect.StartColor)] = TemplateNode.Of(start),
            [nameof(Effect.EndColor)] = TemplateNode.Of(end),
            [nameof(Effect.Radius)] = 0.08f,
        });
        return node;
    }

    /// <summary>A faint dusty trail behind the ant, shown once it has a target.</summary>
    static TemplateNode Trail(TemplateNode root, AntModel ant)
    {
        var node = root.Child("MoveTail", new Vector3(0f, 0.01f, -0.12f));
        node.Active = false;
        var colour = ant.RoleId == AntModels.StarManId ? new Color(0.6f, 0.95f, 1f, 0.45f) : new Color(0.45f, 0.3f, 0.2f, 0.35f);
        node.Add(TemplateNode.TypeName(typeof(Trail)), new JsonObject
        {
            [nameof(Engine.Rendering.Trail.Lifetime)] = 0.45f,
            [nameof(Engine.Rendering.Trail.StartWidth)] = 0.05f,
            [nameof(Engine.Rendering.Trail.EndWidth)] = 0f,
            [nameof(Engine.Rendering.Trail.StartColor)] = TemplateNode.Of(colour),
            [nameof(Engine.Rendering.Trail.EndColor)] = TemplateNode.Of(colour with { A = 0f }),
            [nameof(Engine.Rendering.Trail.MinDistance)] = 0.03f,
        });
        return node;
    }

    /// <summary>The lightning ant crackles: a steady spray of short blue-white sparks.</summary>
    static void Crackle(TemplateNode root)
    {
        var node = root.Child("Crackle", new Vector3(0f, 0.1f, -0.03f));
        node.Add(TemplateNode.TypeName(typeof(Effect)), new JsonObject
        {
            [nameof(Effect.Loop)] = true,
            [nameof(Effect.Burst)] = 0,
            [nameof(Effect.Rate)] = 24f,
            [nameof(Effect.Lifetime)] = 0.18f,
            [nameof(Effect.Speed)] = 0.6f,
            [nameof(Effect.ConeAngle)] = 90f,
            [nameof(Effect.Gravity)] = 0f,
            [nameof(Effect.StartSize)] = 0.025f,
            [nameof(Effect.EndSize)] = 0.005f,
            [nameof(Effect.StartColor)] = TemplateNode.Of(Color.FromBytes(230, 245, 255)),
            [nameof(Effect.EndColor)] = TemplateNode.Of(Color.FromBytes(80, 160, 255, 0)),
            [nameof(Effect.Radius)] = 0.07f,
        });
    }

    /// <summary>
    /// The saucer's beam: its point under the saucer's belly, where eaten shares fly to, a see-through
    /// column of light down to the floor at flying height, and motes rising in it.
    /// </summary>
    static TemplateNode Beam(TemplateNode saucer)
    {
        const float flightHeight = 1.5f;
        var beam = saucer.Child("EatEffect", new Vector3(0f, 0.02f, 0.1f));
        beam.Active = false;
        var column = beam.Child("Light", new Vector3(0f, -flightHeight / 2f, 0f));
        column.Scale = new Vector3(0.2f, flightHeight / 2f, 0.2f);
        column.Renderer(MeshShape.Cylinder, new Color(0.6f, 1f, 0.8f, 0.3f), sortingOrder: 3);
        var motes = beam.Child("Motes", new Vector3(0f, -flightHeight + 0.05f, 0f));
        motes.Add(TemplateNode.TypeName(typeof(Effect)), new JsonObject
        {
            [nameof(Effect.Loop)] = true,
            [nameof(Effect.Burst)] = 0,
            [nameof(Effect.Rate)] = 30f,
            [nameof(Effect.Lifetime)] = 1f,
            [nameof(Effect.Speed)] = 1.4f,
            [nameof(Effect.ConeAngle)] = 8f,
            [nameof(Effect.Gravity)] = 0f,
            [nameof(Effect.StartSize)] = 0.02f,
            [nameof(Effect.EndSize)] = 0.005f,
            [nameof(Effect.StartColor)] = TemplateNode.Of(Color.FromBytes(180, 255, 210)),
            [nameof(Effect.EndColor)] = TemplateNode.Of(Color.FromBytes(120, 255, 180, 0)),
            [nameof(Effect.Radius)] = 0.05f,
        });
        return beam;
    }

    static MeshShape ShapeOf(AntPrimitive p) => p switch
    {
        AntPrimitive.Sphere => MeshShape.Sphere,
        AntPrimitive.Cylinder => MeshShape.Cylinder,
        AntPrimitive.Capsule => MeshShape.Capsule,
        _ => MeshShape.Box,
    };
}
