using System.Numerics;

namespace Formicary.Engine.Rendering.Batching;

/// <summary>
/// An impostor's picture in the world: a square facing the camera, its corners from the lower left
/// round to the lower right, with the atlas coordinates of its cell.
/// </summary>
internal readonly record struct ImpostorQuad(Vector3 A, Vector3 B, Vector3 C, Vector3 D, Vector2 UvMin, Vector2 UvMax, float DistanceSquared)
{
    public static int FarToNear(ImpostorQuad a, ImpostorQuad b) => b.DistanceSquared.CompareTo(a.DistanceSquared);
}
