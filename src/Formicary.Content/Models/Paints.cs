namespace Formicary.Content.Models;

/// <summary>Colour functions for shapes: plain, gradients, stripes, speckles, noise and icing drips.</summary>
public static class Paints
{
    public static VoxelPaint Solid(VoxelColor c) => (_, _, _) => c;

    /// <summary>From <paramref name="bottom"/> at cell height y0 to <paramref name="top"/> at y1.</summary>
    public static VoxelPaint GradientY(VoxelColor bottom, VoxelColor top, float y0, float y1) =>
        (_, y, _) => VoxelColor.Lerp(bottom, top, (y + 0.5f - y0) / Math.Max(0.001f, y1 - y0));

    /// <summary>Horizontal bands of two colours, <paramref name="period"/> cells apart.</summary>
    public static VoxelPaint StripesY(VoxelColor a, VoxelColor b, int period, int width) =>
        (_, y, _) => Mod(y, period) < width ? b : a;

    /// <summary>Vertical ribs by angle around a centre axis (paper cups, swirls).</summary>
    public static VoxelPaint StripesAround(VoxelColor a, VoxelColor b, float cx, float cz, int count) =>
        (x, _, z) =>
        {
            float angle = MathF.Atan2(z + 0.5f - cz, x + 0.5f - cx);
            int band = (int)MathF.Floor((angle / (2 * MathF.PI) + 0.5f) * count * 2);
            return Mod(band, 2) == 0 ? a : b;
        };

    /// <summary>Diagonal stripes across the x+y direction (candles, sushi fish).</summary>
    public static VoxelPaint StripesDiagonal(VoxelColor a, VoxelColor b, int period, int width) =>
        (x, y, z) => Mod(x + y + z, period) < width ? b : a;

    /// <summary>Brightness jittered by up to ±amount, per cell.</summary>
    public static VoxelPaint Noise(VoxelPaint inner, float amount, int seed) =>
        (x, y, z) => inner(x, y, z).Scale(1f + (VoxelNoise.Value(x, y, z, seed) * 2f - 1f) * amount);

    public static VoxelPaint Noise(VoxelColor c, float amount, int seed) => Noise(Solid(c), amount, seed);

    /// <summary>Cells picked by the seed (about a <paramref name="density"/> share of them) take a speck colour.</summary>
    public static VoxelPaint Speckle(VoxelPaint inner, float density, int seed, params VoxelColor[] specks) =>
        (x, y, z) =>
        {
            uint h = VoxelNoise.Hash(x, y, z, seed);
            if ((h >> 8) * (1f / 16777216f) >= density) return inner(x, y, z);
            return specks[(int)(h & 0xFF) % specks.Length];
        };

    public static VoxelPaint Speckle(VoxelColor baseColor, float density, int seed, params VoxelColor[] specks) =>
        Speckle(Solid(baseColor), density, seed, specks);

    /// <summary>
    /// Icing over a body: cells above a wavy edge at height <paramref name="edgeY"/> take the icing, and drips
    /// (up to <paramref name="maxDrip"/> cells long) run down at angles chosen by the seed.
    /// </summary>
    public static VoxelPaint Drips(VoxelPaint icing, VoxelPaint below, float cx, float cz, float edgeY, float maxDrip, int drips, int seed) =>
        (x, y, z) =>
        {
            float angle = MathF.Atan2(z + 0.5f - cz, x + 0.5f - cx) / (2 * MathF.PI) + 0.5f;
            float t = angle * drips;
            int i = (int)MathF.Floor(t);
            float f = t - i;
            float len = maxDrip * (0.35f + 0.65f * VoxelNoise.Value(Mod(i, drips), seed));
            // A rounded drip profile across each sector.
            float shape = MathF.Max(0f, 1f - MathF.Pow((f - 0.5f) * 2.2f, 2));
            float edge = edgeY - len * shape;
            return y + 0.5f >= edge ? icing(x, y, z) : below(x, y, z);
        };

    /// <summary>Two colours in a spiral around a centre in the x-y plane (lollipop).</summary>
    public static VoxelPaint SpiralXY(VoxelColor a, VoxelColor b, float cx, float cy, float armWidth, int arms) =>
        (x, y, _) =>
        {
            float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
            float r = MathF.Sqrt(dx * dx + dy * dy);
            float angle = MathF.Atan2(dy, dx) / (2 * MathF.PI);
            float s = angle * arms + r / armWidth;
            return Mod((int)MathF.Floor(s * 2), 2) == 0 ? a : b;
        };

    /// <summary>Waffle diamonds: lines every <paramref name="period"/> cells along both diagonals.</summary>
    public static VoxelPaint Waffle(VoxelColor fill, VoxelColor line, int period) =>
        (x, y, z) =>
        {
            int u = Mod(x + z + y, period), v = Mod(x - z + y, period);
            return u == 0 || v == 0 ? line : fill;
        };

    public static int Mod(int a, int m)
    {
        int r = a % m;
        return r < 0 ? r + m : r;
    }
}
