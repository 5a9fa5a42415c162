using Formicary.Content.Models;

namespace Formicary.Content.Pictures;

/// <summary>An RGBA picture, rows from the top, that content code draws into and writes as PNG.</summary>
public sealed class Picture
{
    public Picture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A picture needs pixels.");
        Width = width;
        Height = height;
        Rgba = new byte[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Rgba { get; }

    public VoxelColor this[int x, int y]
    {
        get
        {
            int i = (y * Width + x) * 4;
            return new VoxelColor(Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
        }
        set
        {
            int i = (y * Width + x) * 4;
            Rgba[i] = value.R;
            Rgba[i + 1] = value.G;
            Rgba[i + 2] = value.B;
            Rgba[i + 3] = value.A;
        }
    }

    /// <summary>Draws a colour over the pixel with its alpha times <paramref name="coverage"/>.</summary>
    public void Blend(int x, int y, VoxelColor c, float coverage = 1f)
    {
        if (x < 0 || y < 0 || x >= Width || y >= Height) return;
        float a = c.A / 255f * Math.Clamp(coverage, 0f, 1f);
        if (a <= 0f) return;
        int i = (y * Width + x) * 4;
        float da = Rgba[i + 3] / 255f;
        float oa = a + da * (1f - a);
        for (int k = 0; k < 3; k++)
        {
            float src = k == 0 ? c.R : k == 1 ? c.G : c.B;
            float dst = Rgba[i + k];
            Rgba[i + k] = (byte)Math.Clamp((int)MathF.Round((src * a + dst * da * (1f - a)) / oa), 0, 255);
        }
        Rgba[i + 3] = (byte)Math.Clamp((int)MathF.Round(oa * 255f), 0, 255);
    }

    /// <summary>Draws another picture over this one with its top-left corner at (x, y).</summary>
    public void DrawOver(Picture other, int x, int y)
    {
        for (int j = 0; j < other.Height; j++)
            for (int i = 0; i < other.Width; i++)
            {
                var c = other[i, j];
                if (c.A > 0) Blend(x + i, y + j, c);
            }
    }

    /// <summary>True when some pixel is not fully transparent and not all pixels are the same.</summary>
    public bool HasContent()
    {
        uint first = BitConverter.ToUInt32(Rgba, 0);
        bool varied = false, visible = false;
        for (int i = 0; i < Rgba.Length; i += 4)
        {
            if (Rgba[i + 3] != 0) visible = true;
            if (BitConverter.ToUInt32(Rgba, i) != first) varied = true;
            if (visible && varied) return true;
        }
        return false;
    }

    public byte[] ToPng() => PngEncoder.Encode(Rgba, Width, Height);
}
