/*
 * Lays out each ant model as engine objects and checks that what its clips and the game look up by
 * path or by child order is really there. Lay builds the tree, an animator on the model part gets
 * all of the ant's clips, and the test then plays the move and eat clips and looks up the track
 * paths.
 */
using Formicary.Content.Models;
using Formicary.Engine.Core;
using Formicary.Engine.Hosting;
using Formicary.Engine.Rendering;
using Formicary.Engine.Services;

namespace Formicary.Content.Tests.Models;

/// <summary>The ant data laid out as engine objects, the way a template is made from it.</summary>
public class AntSceneTests
{
    /// <summary>
    /// Works in one pass because a model lists parents before their children; in another order the
    /// lookup of the parent would throw. The local pose is set after the parent, so it counts in
    /// the parent's space.
    /// </summary>
    static SceneObject Lay(AntModel ant)
    {
        var objects = new Dictionary<string, SceneObject>();
        foreach (var part in ant.Parts)
        {
            var o = new SceneObject(part.Name);
            if (part.Parent != null) o.Transform.SetParent(objects[part.Parent].Transform, false);
            o.Transform.LocalPosition = part.LocalPosition;
            o.Transform.LocalRotation = part.LocalRotation;
            o.Transform.LocalScale = part.LocalScale;
            objects[part.Name] = o;
        }
        return objects[AntModel.ModelPart];
    }

    [Theory]
    [MemberData(nameof(AntModelTests.Roles), MemberType = typeof(AntModelTests))]
    public void an_animator_on_the_model_part_finds_every_track_and_poses_the_legs(int id)
    {
        using var e = new EngineFixture();
        var ant = AntModels.ForRole(id)!;
        var model = Lay(ant);
        var animator = model.AddComponent<Animator>();
        foreach (var clip in ant.Clips) animator.States.Add(new AnimatorState { Name = clip.Name, Clip = clip });
        animator.Play(AntModel.MoveClip);
        animator.Play(AntModel.EatClip);
        Assert.Empty(e.Errors);
        // Paths are relative to the model part, which is why the animator sits there.
        Assert.All(ant.Clips.SelectMany(c => c.Tracks), t => Assert.NotNull(model.Transform.Find(t.Path)));
        // The first child of the model part is what the game lifts for flight and turns with the ant.
        Assert.Equal(ant.Parts.First(p => p.Parent == AntModel.ModelPart).Name, model.Transform.GetChild(0).SceneObject.Name);
        Assert.NotNull(model.Transform.Find(ant.PathOf(AntModel.MouthPart)));
        Assert.NotNull(model.Transform.Find(ant.PathOf(AntModel.CarryPart)));
    }
}
