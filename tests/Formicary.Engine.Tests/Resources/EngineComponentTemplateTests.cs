/*
 * Sends the engine's own components through TemplateWriter and TemplateReader and checks that they
 * come back whole, including meshes and clips used in more than one place. Two further tests guard
 * the ComponentTypes registry that the reader looks names up in: the engine's component types must
 * be in it, and a template naming a type that is not must fail with a clear error until the type
 * is registered.
 */
using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.Rendering;
using Formicary.Engine.Resources;
using Formicary.Engine.UI;

namespace Formicary.Engine.Tests.Resources;

/// <summary>The engine's own drawing and UI components go through templates like any other.</summary>
public class EngineComponentTemplateTests
{
    [Fact]
    public void renderers_animators_and_widgets_read_back_with_shared_meshes_and_clips()
    {
        using var f = new BundleFixture();
        // One mesh serves two renderers, and one clip serves two animator states below. Copies
        // with equal contents would not be enough, as the asserts compare identity.
        var mesh = new Mesh { Name = "crumb" };
        mesh.AddTriangle(mesh.AddVertex(Vector3.Zero, Vector3.UnitY, Color.Red), mesh.AddVertex(Vector3.UnitX, Vector3.UnitY, Color.Green), mesh.AddVertex(Vector3.UnitZ, Vector3.UnitY, Color.Blue));
        var clip = new AnimationClip { Name = "Move", Length = 0.5f };
        clip.Tracks.Add(new AnimationTrack { Path = "Leg", Property = AnimatedProperty.LocalEulerAngles, Keys = { new Keyframe { Time = 0, Value = new Vector3(-20, 0, 0) }, new Keyframe { Time = 0.5f, Value = new Vector3(20, 0, 0) } } });
        var icon = Sprite.FromPng("icon", BundleFixture.Png)!;

        // The hierarchy is built dormant and in no scene, as a template rather than as something
        // live.
        var root = new SceneObject("Ant", ui: false, scene: null, dormant: true);
        root.AddComponent<MeshRenderer>().Mesh = mesh;
        var leg = new SceneObject("Leg", ui: false, scene: null, dormant: true);
        leg.Transform.SetParent(root.Transform, false);
        var legRenderer = leg.AddComponent<MeshRenderer>();
        legRenderer.Mesh = mesh;
        legRenderer.Color = new Color(0.2f, 0.1f, 0f, 0.5f);
        var animator = root.AddComponent<Animator>();
        animator.States.Add(new AnimatorState { Name = "Move", Clip = clip });
        animator.States.Add(new AnimatorState { Name = "Eat", Clip = clip, Speed = 2 });
        animator.DefaultState = "Move";
        var badge = new SceneObject("Badge", ui: true, scene: null, dormant: true);
        badge.Transform.SetParent(root.Transform, false);
        var image = badge.AddComponent<Image>();
        image.Sprite = icon;
        image.Color = new Color(1, 1, 1, 0.5f);
        var label = badge.AddComponent<Label>();
        label.Text = "蚁后";

        // Only the icon gets an asset name. The mesh and the clip have none, so their contents
        // must travel inside the text.
        var text = TemplateWriter.Write(root, a => a == icon ? "sprites:Icon" : null);
        // The resolver ignores the names it is given and hands back the icon, so the sprite must
        // be the very same object.
        var back = TemplateReader.Read("role:Ant", text, (_, _) => icon)!;

        Assert.Empty(f.Errors);
        var renderers = back.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        Assert.Equal(2, renderers.Count);
        // Index 0 is the root's renderer and index 1 the leg's, the one that was given a colour.
        Assert.Same(renderers[0].Mesh, renderers[1].Mesh);
        Assert.Equal(3, renderers[0].Mesh!.VertexCount);
        Assert.Equal(Color.Green, renderers[0].Mesh!.Colors[1]);
        Assert.Equal(new Color(0.2f, 0.1f, 0f, 0.5f), renderers[1].Color);
        var states = back.GetComponent<Animator>()!.States;
        Assert.Equal(new[] { "Move", "Eat" }, states.Select(s => s.Name));
        Assert.Same(states[0].Clip, states[1].Clip);
        // The second key of the track, at 0.5 seconds; a lost or reordered key would show here.
        Assert.Equal(new Vector3(20, 0, 0), states[0].Clip!.Tracks[0].Keys[1].Value);
        Assert.Equal(AnimatedProperty.LocalEulerAngles, states[0].Clip!.Tracks[0].Property);
        var badgeBack = back.Transform.Find("Badge")!.SceneObject;
        Assert.Same(icon, badgeBack.GetComponent<Image>()!.Sprite);
        Assert.Equal(0.5f, badgeBack.GetComponent<Image>()!.Color.A);
        Assert.Equal("蚁后", badgeBack.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void every_component_type_of_the_engine_is_registered_and_no_transform_is()
    {
        using var f = new BundleFixture();
        // Found by reflection, so a component added to the engine later is checked without
        // touching this test. Abstract types are left out because they cannot be created, and
        // transforms because Register refuses them, as the last assert shows.
        var components = typeof(Component).Assembly.GetTypes()
            .Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !typeof(Transform).IsAssignableFrom(t));

        Assert.All(components, t => Assert.True(ComponentTypes.IsRegistered(t), $"{t.FullName} is not in EngineComponents.All"));
        Assert.Throws<ArgumentException>(() => ComponentTypes.Register(typeof(RectTransform)));
    }

    [Fact]
    public void a_template_naming_a_component_its_host_does_not_know_reads_as_none_with_the_name()
    {
        using var f = new BundleFixture();
        f.ExpectError("is registered");
        // The name is filled in from the type itself, so renaming or moving the class cannot make
        // the test pass for the wrong reason.
        var json = """{"template":1,"root":{"name":"A","components":[{"type":"TYPE"}]}}""".Replace("TYPE", typeof(Unregistered).FullName);

        Assert.Null(TemplateReader.Read("role:Ant", json));

        // The whole line is compared, as it must tell the reader which template, which type and
        // which object are at fault.
        Assert.Equal($"Template role:Ant: unknown component type {typeof(Unregistered).FullName} on the root: no component type of that name is registered", Assert.Single(f.Errors));
        // Has to come after the failed read. The same JSON then works, so registration was all
        // that was missing.
        ComponentTypes.Register(typeof(Unregistered));
        Assert.NotNull(TemplateReader.Read("role:Ant", json)!.GetComponent<Unregistered>());
    }

    /// <summary>A component the engine has no reason to know until a game registers it.</summary>
    sealed class Unregistered : Behaviour
    {
    }
}
