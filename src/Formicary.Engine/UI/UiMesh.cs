using System.Numerics;

namespace Formicary.Engine.UI;

/// <summary>
/// Triangles of a widget in its rectangle's local space (canvas units, +Y up), with texture
/// coordinates (0..1, V down as in the sprite's rows) and an opacity per corner (soft edges).
/// Reused from frame to frame.
/// </summary>
public sealed class UiMesh
{
    public readonly List<Vector2> Positions = new();
    public readonly List<Vector2> Uvs = new();
    public readonly List<float> Alphas = new();

    public int TriangleCount => Positions.Count / 3;

    public void Clear()
    {
        Positions.Clear();
        Uvs.Clear();
        Alphas.Clear();
    }

    public void AddTriangle(Vector2 a, Vector2 b, Vector2 c, Vector2 uvA, Vector2 uvB, Vector2 uvC) =>
        AddTriangle(a, b, c, uvA, uvB, uvC, 1f, 1f, 1f);

    public void AddTriangle(Vector2 a, Vector2 b, Vector2 c, Vector2 uvA, Vector2 uvB, Vector2 uvC, float alphaA, float alphaB, float alphaC)
    {
        Positions.Add(a);
        Positions.Add(b);
        Positions.Add(c);
        Uvs.Add(uvA);
        Uvs.Add(uvB);
        Uvs.Add(uvC);
        Alphas.Add(alphaA);
        Alphas.Add(alphaB);
        Alphas.Add(alphaC);
    }

    /// <summary>The covered area, for checks.</summary>
    public float Area()
    {
        var sum = 0f;
        for (var i = 0; i + 2 < Positions.Count; i += 3)
        {
            var a = Positions[i];
            var b = Positions[i + 1];
            var c = Positions[i + 2];
            sum += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2f;
        }
        return sum;
    }
}
