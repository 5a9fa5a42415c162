using System.Buffers.Binary;
using Formicary.Engine.Services;

namespace Formicary.Engine.Resources;

/// <summary>A picture: RGBA pixels, 8 bits a channel, rows from the top. Decoded once.</summary>
public sealed class Sprite
{
    static long versionCounter;

    public Sprite(string name, int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
            throw new ArgumentException($"Sprite {name}: {rgba.Length} bytes do not make {width}x{height} RGBA pixels.");
        Name = name;
        Width = width;
        Height = height;
        Rgba = rgba;
        Id = Interlocked.Increment(ref versionCounter);
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public byte[] Rgba { get; }

    /// <summary>A unique id, so a backend can cache its texture.</summary>
    public long Id { get; }

    /// <summary>The widest and tallest picture decoded: a damaged header must not ask for gigabytes.</summary>
    public const int MaxSide = 8192;

    static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Decodes a PNG; null with an error line when it is not one or cannot be read.</summary>
    public static Sprite? FromPng(string name, byte[] png)
    {
        var problem = PngProblem(png);
        if (problem != null)
        {
            Log.Error($"Sprite {name} is not a readable picture: {problem}");
            return null;
        }
        try
        {
            var image = StbImageSharp.ImageResult.FromMemory(png, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            return new Sprite(name, image.Width, image.Height, image.Data);
        }
        // The decoder's own failures: whatever it throws on a damaged stream is this picture's fault.
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or IOException or OverflowException or NullReferenceException)
        {
            Log.Error($"Sprite {name} is not a readable picture: {e.Message}");
            return null;
        }
    }

    // What the decoder is not asked to find out itself: the signature, a first IHDR chunk of a sane size,
    // and chunks that all lie inside the file.
    static string? PngProblem(ReadOnlySpan<byte> png)
    {
        if (png.Length < 33 || !png[..8].SequenceEqual(PngSignature)) return "no PNG signature";
        if (!png.Slice(12, 4).SequenceEqual("IHDR"u8)) return "no IHDR chunk first";
        var width = BinaryPrimitives.ReadUInt32BigEndian(png[16..]);
        var height = BinaryPrimitives.ReadUInt32BigEndian(png[20..]);
        if (width is 0 or > MaxSide || height is 0 or > MaxSide) return $"a size of {width}x{height}, not from 1x1 to {MaxSide}x{MaxSide}";
        var at = 8L;
        while (at + 12 <= png.Length)
        {
            var length = BinaryPrimitives.ReadUInt32BigEndian(png[(int)at..]);
            if (at + 12 + length > png.Length) return "a chunk that runs past the end of the file";
            if (png.Slice((int)at + 4, 4).SequenceEqual("IEND"u8)) return null;
            at += 12 + length;
        }
        return "no IEND chunk";
    }
}
