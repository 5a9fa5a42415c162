using StbImageWriteSharp;
using RL = Raylib_cs.Raylib;

namespace Formicary.Engine.Raylib;

/// <summary>Reads the frame being drawn and writes it as a PNG.</summary>
public static unsafe class Screenshot
{
    /// <summary>The pixels of the current frame, RGBA rows from the top, alpha forced opaque.</summary>
    public static (int Width, int Height, byte[] Rgba) Capture()
    {
        var image = RL.LoadImageFromScreen();
        try
        {
            var n = image.Width * image.Height * 4;
            var rgba = new byte[n];
            new ReadOnlySpan<byte>(image.Data, n).CopyTo(rgba);
            for (var i = 3; i < n; i += 4) rgba[i] = 255;
            return (image.Width, image.Height, rgba);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    /// <summary>Writes the current frame; the error text, or none when the file was written.</summary>
    public static string? Save(string path)
    {
        try
        {
            var (w, h, rgba) = Capture();
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using var stream = File.Create(path);
            new ImageWriter().WritePng(rgba, w, h, ColorComponents.RedGreenBlueAlpha, stream);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"cannot write {path}: {e.Message}";
        }
    }
}
