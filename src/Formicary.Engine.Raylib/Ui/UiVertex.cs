using System.Numerics;
using System.Runtime.InteropServices;

namespace Formicary.Engine.Raylib.Ui;

/// <summary>
/// One vertex of the interface as its shader reads it: the screen position with the corner radius (in
/// pixels, 0 for square corners) as its third value, the texture coordinate, RGBA bytes, and where it
/// lies in its rounded rectangle: the offset from the centre and the half size, in pixels.
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
internal struct UiVertex
{
    public const int Size = 40;

    public Vector3 Position;
    public Vector2 Uv;
    public uint Color;
    public Vector4 Shape;

    /// <summary>The attributes of the bound buffer, in the slots raylib binds by name.</summary>
    public static void Layout()
    {
        GpuMesh.Attribute(0, 3, GpuMesh.GlFloat, false, Size, 0);
        GpuMesh.Attribute(1, 2, GpuMesh.GlFloat, false, Size, 12);
        GpuMesh.Attribute(3, 4, GpuMesh.GlUnsignedByte, true, Size, 20);
        GpuMesh.Attribute(4, 4, GpuMesh.GlFloat, false, Size, 24);
    }
}
