using System.Numerics;
using System.Runtime.InteropServices;

namespace Formicary.Engine.Raylib;

/// <summary>One vertex as the world shader reads it: position, normal (zero for unlit) and RGBA bytes.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
internal struct Vertex
{
    public const int Size = 28;

    public Vector3 Position;
    public Vector3 Normal;
    public uint Color;

    public static uint Pack(Color c) =>
        Engine.Color.ToByte(c.R) | (uint)Engine.Color.ToByte(c.G) << 8 | (uint)Engine.Color.ToByte(c.B) << 16 | (uint)Engine.Color.ToByte(c.A) << 24;
}
