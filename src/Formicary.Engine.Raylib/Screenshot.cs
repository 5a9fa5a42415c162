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

    /// <summary>
    /// Writes the current frame as a PNG with raylib's own encoder, in native code: a full window is
    /// encoded in a fraction of the time the managed encoder takes on the frame's thread. The error text,
    /// or none when the file was written.
    /// </summary>
    public static string? Save(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"cannot write {path}: {e.Message}";
        }
        // The screen's pixels come opaque: raylib reads them with alpha set to full.
        var image = RL.LoadImageFromScreen();
        try
        {
            // The encoder goes by the file's extension: a picture asked for under another name is
            // encoded beside it and moved there.
            var png = full.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? full : full + ".png";
            if (!RL.ExportImage(image, png)) return $"cannot write {path}";
            if (png != full) File.Move(png, full, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot write {path}: {e.Message}";
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }
}
