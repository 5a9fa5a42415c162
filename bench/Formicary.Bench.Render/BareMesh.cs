using System.Numerics;
using Formicary.Engine.Raylib;
using Formicary.Engine.Rendering;
using Color = Formicary.Engine.Core.Color;

namespace Formicary.Bench.Render;

/// <summary>The bare loops' boxes: one Raylib mesh of all of them, placed and coloured in advance.</summary>
static class BareMesh
{
    public static List<(Matrix4x4 World, Color Color)> Boxes(IEnumerable<MeshRenderer> renderers)
    {
        var boxes = new List<(Matrix4x4 World, Color Color)>();
        foreach (var r in renderers) boxes.Add((r.Transform.LocalToWorldMatrix, r.Color));
        return boxes;
    }

    public static unsafe Raylib_cs.Mesh Build(List<(Matrix4x4 World, Color Color)> boxes)
    {
        // Unindexed, 36 vertices a box: 16-bit indices cannot address that many boxes in one mesh.
        var box = Primitives.Box;
        var count = boxes.Count * 36;
        var mesh = new Raylib_cs.Mesh { VertexCount = count, TriangleCount = boxes.Count * 12 };
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        var v = mesh.VerticesAs<Vector3>();
        var n = mesh.NormalsAs<Vector3>();
        var c = mesh.ColorsAs<Raylib_cs.Color>();
        var k = 0;
        foreach (var (world, color) in boxes)
        {
            var rc = RaylibRenderer.ToRaylib(color);
            foreach (var index in box.Indices)
            {
                v[k] = Vector3.Transform(box.Vertices[index], world);
                n[k] = box.Normals[index];
                c[k] = rc;
                k++;
            }
        }
        return mesh;
    }
}
