/*
 * Builds the template of each ant role, parses it back as JSON and checks the flat shadow stored
 * among the model part's children. The theory takes its role ids from AntModelTests.Roles, walks
 * down to the model part with Find, and then reads the position, scale and colour of the child
 * named Shadow.
 */
using System.Text.Json.Nodes;
using Formicary.Content.Ants;
using Formicary.Content.Models;
using Formicary.Content.Tests.Models;

namespace Formicary.Content.Tests;

/// <summary>The ant templates as stored.</summary>
public class AntTemplateTests
{
    static JsonObject Find(JsonObject node, string name)
    {
        if (node["name"]!.GetValue<string>() == name) return node;
        foreach (var child in node["children"]?.AsArray() ?? new JsonArray())
        {
            // A branch without the name throws, and the catch below moves the search on to the
            // next sibling. The exception reaches the test only when the whole tree has been
            // searched.
            try { return Find(child!.AsObject(), name); }
            catch (KeyNotFoundException) { }
        }
        throw new KeyNotFoundException(name);
    }

    [Theory]
    [MemberData(nameof(AntModelTests.Roles), MemberType = typeof(AntModelTests))]
    public void the_shadow_lies_flat_and_faint_on_the_floor_under_the_body_after_the_models_parts(int id)
    {
        var ant = AntModels.ForRole(id)!;
        var root = JsonNode.Parse(AntTemplate.Build(ant.Name, ant).ToTemplate())!["root"]!.AsObject();
        var model = Find(root, AntModel.ModelPart);
        var children = model["children"]!.AsArray().Select(c => c!.AsObject()).ToList();

        // The flying kind raises the model's first child, so the shadow must never come first.
        Assert.Equal(ant.Parts.First(p => p.Parent == AntModel.ModelPart).Name, children[0]["name"]!.GetValue<string>());
        var shadow = children.Single(c => c["name"]!.GetValue<string>() == "Shadow");
        var at = shadow["position"]!.AsArray().Select(v => v!.GetValue<float>()).ToArray();
        var size = shadow["scale"]!.AsArray().Select(v => v!.GetValue<float>()).ToArray();
        Assert.InRange(at[1], 0.001f, 0.01f);
        Assert.InRange(size[1], 0f, 0.01f);
        // About the body's size, inside the reach of the legs: ants are a quarter of a unit long.
        Assert.InRange(size[0], 0.08f, 0.25f);
        Assert.InRange(size[2], 0.15f, 0.4f);
        // The fourth number is the opacity: the shadow must be visible yet let the floor show
        // through, and the first three keep it dark.
        var colour = shadow["components"]![0]!["fields"]!["Color"]!.AsArray().Select(v => v!.GetValue<float>()).ToArray();
        Assert.InRange(colour[3], 0.1f, 0.4f);
        Assert.True(colour[0] < 0.3f && colour[1] < 0.3f && colour[2] < 0.3f);
    }
}
