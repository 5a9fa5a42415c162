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
        string? problem = "no PNG signature";
        var sprite = IsPng(png) ? Decode(name, png, MaxSide, out problem) : null;
        if (sprite != null) return sprite;
        Log.Error($"Sprite {name} is not a readable picture: {problem}");
        return null;
    }

    /// <summary>
    /// Decodes a PNG or a JPEG of at most <paramref name="maxSide"/> pixels a side, without logging, so
    /// that any thread may call it: null with the reason in <paramref name="problem"/> when the bytes are
    /// not such a picture, are cut short, or hold a larger one. The size is read from the header before
    /// anything is decoded.
    /// </summary>
    public static Sprite? Decode(string name, byte[] bytes, int maxSide, out string? problem)
    {
        maxSide = Math.Min(maxSide, MaxSide);
        problem = IsPng(bytes) ? PngProblem(bytes, maxSide)
            : IsJpeg(bytes) ? JpegProblem(bytes, maxSide)
            : "neither a PNG nor a JPEG picture";
        if (problem != null) return null;
        try
        {
            var image = StbImageSharp.ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            return new Sprite(name, image.Width, image.Height, image.Data);
        }
        // The decoder's own failures: whatever it throws on a damaged stream is this picture's fault.
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or IOException or OverflowException or NullReferenceException)
        {
            problem = e.Message;
            return null;
        }
    }

    static bool IsPng(ReadOnlySpan<byte> bytes) => bytes.Length >= 8 && bytes[..8].SequenceEqual(PngSignature);

    static bool IsJpeg(ReadOnlySpan<byte> bytes) => bytes.Length >= 3 && bytes[0] == 0xFF && bytes[1] == 0xD8 && bytes[2] == 0xFF;

    static string SizeProblem(long width, long height, int maxSide) =>
        $"a size of {width}x{height}, not from 1x1 to {maxSide}x{maxSide}";

    // What the decoder is not asked to find out itself: a first IHDR chunk of a sane size, and chunks
    // that all lie inside the file.
    static string? PngProblem(ReadOnlySpan<byte> png, int maxSide)
    {
        if (png.Length < 33) return "a PNG cut short before its header ends";
        if (!png.Slice(12, 4).SequenceEqual("IHDR"u8)) return "no IHDR chunk first";
        var width = BinaryPrimitives.ReadUInt32BigEndian(png[16..]);
        var height = BinaryPrimitives.ReadUInt32BigEndian(png[20..]);
        if (width is 0 || width > maxSide || height is 0 || height > maxSide) return SizeProblem(width, height, maxSide);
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

    // The decoder reads the size from the frame header; a JPEG cut short lacks its end marker, which the
    // decoder would not miss: it fills the rest with grey.
    static string? JpegProblem(byte[] jpeg, int maxSide)
    {
        var end = jpeg.Length;
        while (end > 2 && jpeg[end - 1] == 0) end--;
        if (end < 4 || jpeg[end - 2] != 0xFF || jpeg[end - 1] != 0xD9) return "a JPEG without its end marker (cut short)";
        StbImageSharp.ImageInfo? info;
        try
        {
            using var stream = new MemoryStream(jpeg, writable: false);
            info = StbImageSharp.ImageInfo.FromStream(stream);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or IOException or OverflowException or NullReferenceException)
        {
            return e.Message;
        }
        if (info is not { } i) return "a JPEG whose frame header cannot be read";
        if (i.Width <= 0 || i.Width > maxSide || i.Height <= 0 || i.Height > maxSide) return SizeProblem(i.Width, i.Height, maxSide);
        return null;
    }
}
