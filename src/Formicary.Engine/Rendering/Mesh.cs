using System.Numerics;
using Formicary.Engine.Core;

namespace Formicary.Engine.Rendering;

/// <summary>
/// Triangles as plain lists, so content can store them. Each triangle winds clockwise seen from its
/// front (outside). Normals and colours are per vertex; missing colours are white, missing normals
/// are computed from the triangles. Treat a mesh as read-only once it is drawn.
/// </summary>
public sealed class Mesh
{
    public string Name = "";
    public List<Vector3> Vertices = new();
    public List<Vector3> Normals = new();
    public List<Color> Colors = new();
    public List<int> Indices = new();

    public int VertexCount => Vertices.Count;

    public int TriangleCount => Indices.Count / 3;

    /// <summary>Adds a vertex and returns its index.</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Color color)
    {
        Vertices.Add(position);
        Normals.Add(normal);
        Colors.Add(color);
        return Vertices.Count - 1;
    }

    /// <summary>A triangle wound clockwise seen from the front.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        Indices.Add(a);
        Indices.Add(b);
        Indices.Add(c);
    }

    /// <summary>Smooth normals from the triangles, weighted by area.</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[Vertices.Count];
        for (var i = 0; i + 2 < Indices.Count; i += 3)
        {
            int a = Indices[i], b = Indices[i + 1], c = Indices[i + 2];
            // Clockwise front faces: the outward normal is (c - a) x (b - a).
            var n = Vector3.Cross(Vertices[c] - Vertices[a], Vertices[b] - Vertices[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }
        Normals = new List<Vector3>(normals.Length);
        foreach (var n in normals) Normals.Add(n.LengthSquared() > 0f ? Vector3.Normalize(n) : Vector3.UnitY);
    }

    /// <summary>The smallest box around the vertices; zero for an empty mesh.</summary>
    public (Vector3 Min, Vector3 Max) Bounds()
    {
        if (Vertices.Count == 0) return (Vector3.Zero, Vector3.Zero);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        return (min, max);
    }

    /// <summary>A problem that would make the mesh undrawable, or none.</summary>
    public string? Validate()
    {
        if (Indices.Count % 3 != 0) return $"mesh {Name}: {Indices.Count} indices do not make whole triangles";
        foreach (var i in Indices)
            if (i < 0 || i >= Vertices.Count) return $"mesh {Name}: index {i} is outside its {Vertices.Count} vertices";
        if (Normals.Count != 0 && Normals.Count != Vertices.Count) return $"mesh {Name}: {Normals.Count} normals for {Vertices.Count} vertices";
        if (Colors.Count != 0 && Colors.Count != Vertices.Count) return $"mesh {Name}: {Colors.Count} colours for {Vertices.Count} vertices";
        return null;
    }
}
