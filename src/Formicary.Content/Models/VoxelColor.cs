using Formicary.Engine.Core;

namespace Formicary.Content.Models;

/// <summary>An opaque-by-default colour with 8-bit channels: compact and exact, so models compare byte for byte.</summary>
public readonly record struct VoxelColor(byte R, byte G, byte B, byte A = 255)
{
    /// <summary>From 0xRRGGBB.</summary>
    public static VoxelColor Hex(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    public static VoxelColor Lerp(VoxelColor a, VoxelColor b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new VoxelColor(Mix(a.R, b.R, t), Mix(a.G, b.G, t), Mix(a.B, b.B, t), Mix(a.A, b.A, t));
    }

    /// <summary>Brightness scaled by k (1 keeps it), clamped per channel.</summary>
    public VoxelColor Scale(float k) => new(Clamp(R * k), Clamp(G * k), Clamp(B * k), A);

    public Color ToColor() => Color.FromBytes(R, G, B, A);

    static byte Mix(byte a, byte b, float t) => (byte)Math.Clamp((int)MathF.Round(a + (b - a) * t), 0, 255);

    static byte Clamp(float v) => (byte)Math.Clamp((int)MathF.Round(v), 0, 255);
}
