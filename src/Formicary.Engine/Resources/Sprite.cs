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

    /// <summary>Decodes a PNG (or any format the decoder reads); null with an error line when it cannot.</summary>
    public static Sprite? FromPng(string name, byte[] png)
    {
        try
        {
            var image = StbImageSharp.ImageResult.FromMemory(png, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            return new Sprite(name, image.Width, image.Height, image.Data);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException)
        {
            Log.Error($"Sprite {name} is not a readable picture: {e.Message}");
            return null;
        }
    }
}
