using System.Numerics;
using System.Runtime.InteropServices;
using Formicary.Engine.Core;

namespace Formicary.Engine.Rendering.Batching;

/// <summary>One vertex as the world shader reads it: position, normal (zero for unlit) and RGBA bytes.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
internal struct Vertex
{
    public const int Size = 28;

    public Vector3 Position;
    public Vector3 Normal;
    public uint Color;

    public static uint Pack(Color c) =>
        Core.Color.ToByte(c.R) | (uint)Core.Color.ToByte(c.G) << 8 | (uint)Core.Color.ToByte(c.B) << 16 | (uint)Core.Color.ToByte(c.A) << 24;
}
