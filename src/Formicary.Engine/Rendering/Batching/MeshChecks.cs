using System.Runtime.CompilerServices;
using Formicary.Engine.Services;

namespace Formicary.Engine.Rendering.Batching;

/// <summary>
/// Whether a content mesh can be drawn, checked once per mesh: a broken one from a template is
/// reported once and left out instead of failing every frame.
/// </summary>
internal static class MeshChecks
{
    static readonly ConditionalWeakTable<Mesh, object> verdicts = new();
    static readonly object good = new();
    static readonly object bad = new();

    public static bool IsDrawable(Mesh mesh)
    {
        if (verdicts.TryGetValue(mesh, out var verdict)) return verdict == good;
        var problem = mesh.Validate();
        if (problem == null && mesh.VertexCount > MeshBuilder.MaxVertices)
            problem = $"mesh {mesh.Name}: {mesh.VertexCount} vertices, more than {MeshBuilder.MaxVertices} in one mesh";
        if (problem != null) Log.Error("Not drawn: " + problem);
        verdicts.AddOrUpdate(mesh, problem == null ? good : bad);
        return problem == null;
    }
}
