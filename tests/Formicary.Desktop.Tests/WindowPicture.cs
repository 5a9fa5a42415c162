using System.Numerics;
using Formicary.Engine.Core;

namespace Formicary.Desktop.Tests;

/// <summary>A screenshot of the window as PNG bytes read back, for checking what a player sees.</summary>
public sealed class WindowPicture
{
    readonly StbImageSharp.ImageResult png;

    public WindowPicture(string path) =>
        png = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(path), StbImageSharp.ColorComponents.RedGreenBlueAlpha);

    public int W => png.Width;

    public int H => png.Height;

    public Color At(Vector2 p)
    {
        var i = ((int)p.Y * png.Width + (int)p.X) * 4;
        return Color.FromBytes(png.Data[i], png.Data[i + 1], png.Data[i + 2]);
    }

    /// <summary>Pixels of a screen rectangle (clipped to the picture) near a colour.</summary>
    public int Count((Vector2 Min, Vector2 Max) box, Color color) => Count(box, c => Distance(c, color) < 40f);

    /// <summary>Pixels of a screen rectangle (clipped to the picture) of a kind.</summary>
    public int Count((Vector2 Min, Vector2 Max) box, Func<Color, bool> wanted)
    {
        var n = 0;
        for (var y = Math.Max(0, (int)box.Min.Y); y < Math.Min(png.Height, (int)box.Max.Y); y++)
            for (var x = Math.Max(0, (int)box.Min.X); x < Math.Min(png.Width, (int)box.Max.X); x++)
                if (wanted(At(new Vector2(x, y)))) n++;
        return n;
    }

    /// <summary>Pixels of a screen rectangle that differ clearly from the same pixels of <paramref name="other"/>.</summary>
    public int Differs(WindowPicture other, (Vector2 Min, Vector2 Max) box)
    {
        var n = 0;
        for (var y = Math.Max(0, (int)box.Min.Y); y < Math.Min(png.Height, (int)box.Max.Y); y++)
            for (var x = Math.Max(0, (int)box.Min.X); x < Math.Min(png.Width, (int)box.Max.X); x++)
                if (Distance(At(new Vector2(x, y)), other.At(new Vector2(x, y))) > 60f) n++;
        return n;
    }

    /// <summary>How far apart two colours are, in 0-255 steps.</summary>
    public static float Distance(Color a, Color b) =>
        MathF.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B)) * 255f;
}
