using System.Numerics;

namespace Formicary.Engine.Rendering.Batching;

/// <summary>How big things look from a camera: its place, its view direction and the pixels one world unit covers at a depth of one.</summary>
internal readonly record struct ScreenScale(Vector3 Position, Vector3 Forward, float PixelsPerUnit, float NearClip)
{
    /// <summary>Pixels covered by <paramref name="length"/> world units at <paramref name="centre"/>.</summary>
    public float Pixels(Vector3 centre, float length)
    {
        var depth = MathF.Max(Vector3.Dot(centre - Position, Forward), MathF.Max(NearClip, 1e-3f));
        return length * PixelsPerUnit / depth;
    }
}
