using System.Numerics;

namespace Formicary.Game.World;

/// <summary>Geometry shared by the stage and the ants.</summary>
public static class AntUtility
{
    /// <summary>The distance between two points on the floor plane, both heights ignored.</summary>
    public static float DistanceXZ(Vector3 point, Vector3 target)
    {
        var dx = point.X - target.X;
        var dz = point.Z - target.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
