namespace Formicary.Engine.Rendering.Batching;

/// <summary>
/// A box face in world space, rounded to a fine grid: its axis and side, its plane and its rectangle.
/// Two boxes touch along a face when one's key equals the other's with the side flipped.
/// </summary>
internal readonly struct FaceKey : IEquatable<FaceKey>
{
    public readonly int AxisSide;
    public readonly long Plane, A0, A1, B0, B1;

    public FaceKey(int axisSide, long plane, long a0, long a1, long b0, long b1)
    {
        AxisSide = axisSide;
        Plane = plane;
        A0 = a0;
        A1 = a1;
        B0 = b0;
        B1 = b1;
    }

    public FaceKey Opposite => new(AxisSide ^ 1, Plane, A0, A1, B0, B1);

    public bool Equals(FaceKey o) =>
        AxisSide == o.AxisSide && Plane == o.Plane && A0 == o.A0 && A1 == o.A1 && B0 == o.B0 && B1 == o.B1;

    public override bool Equals(object? obj) => obj is FaceKey k && Equals(k);

    public override int GetHashCode() => HashCode.Combine(AxisSide, Plane, A0, A1, B0, B1);
}
