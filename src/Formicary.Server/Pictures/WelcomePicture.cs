namespace Formicary.Server.Pictures;

/// <summary>
/// The welcome notice's picture, drawn once at start: a sky, a meadow, an anthill and a line of ants
/// carrying crumbs to it. Drawn in code so the server needs no file beside it.
/// </summary>
public static class WelcomePicture
{
    public const int SmallWidth = 256, SmallHeight = 256;
    public const int BigWidth = 960, BigHeight = 540;

    public static byte[] Small() => Draw(SmallWidth, SmallHeight, ants: 3);

    public static byte[] Big() => Draw(BigWidth, BigHeight, ants: 7);

    static byte[] Draw(int width, int height, int ants)
    {
        var rgb = new byte[width * height * 3];
        var horizon = height * 0.55;
        var hillX = width * 0.22;
        var hillRadius = Math.Min(width, height) * 0.22;
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            var (r, g, b) = y < horizon ? Sky(y / horizon) : Meadow((y - horizon) / (height - horizon), x, y);
            // The anthill: a brown dome standing on the horizon, darker at its entrance.
            var dx = (x - hillX) / hillRadius;
            var dy = (y - horizon) / (hillRadius * 0.8);
            if (dx * dx + dy * dy < 1 && y < horizon + hillRadius * 0.15)
            {
                (r, g, b) = (150, 96, 52);
                var ex = (x - hillX) / (hillRadius * 0.18);
                var ey = (y - (horizon - hillRadius * 0.05)) / (hillRadius * 0.14);
                if (ex * ex + ey * ey < 1) (r, g, b) = (60, 36, 20);
            }
            var i = (y * width + x) * 3;
            rgb[i] = r;
            rgb[i + 1] = g;
            rgb[i + 2] = b;
        }
        for (var a = 0; a < ants; a++)
        {
            var t = (a + 1.0) / (ants + 1);
            var ax = hillX + hillRadius * 1.1 + t * (width * 0.9 - hillX - hillRadius * 1.1);
            var ay = horizon + (height - horizon) * (0.35 + 0.25 * Math.Sin(t * Math.PI * 2));
            Ant(rgb, width, height, ax, ay, Math.Min(width, height) / 40.0);
        }
        return Png.Encode(width, height, rgb);
    }

    static (byte, byte, byte) Sky(double t) => ((byte)(120 + 90 * t), (byte)(180 + 50 * t), (byte)(240 - 10 * t));

    // A meadow with a gentle stripe of lighter grass, so it does not look like a flat fill.
    static (byte, byte, byte) Meadow(double t, int x, int y)
    {
        var stripe = ((x / 9 + y / 5) % 7 == 0) ? 18 : 0;
        return ((byte)(70 + 30 * t + stripe), (byte)(150 - 30 * t + stripe), (byte)(60 + stripe / 2));
    }

    // Three dark body segments, a crumb carried above the head, and legs.
    static void Ant(byte[] rgb, int width, int height, double cx, double cy, double unit)
    {
        Disc(rgb, width, height, cx - unit * 1.6, cy, unit * 1.1, (40, 24, 16));
        Disc(rgb, width, height, cx, cy, unit * 0.7, (40, 24, 16));
        Disc(rgb, width, height, cx + unit * 1.2, cy - unit * 0.2, unit * 0.8, (40, 24, 16));
        Disc(rgb, width, height, cx + unit * 1.5, cy - unit * 1.6, unit * 0.9, (250, 214, 120));
        for (var leg = -1; leg <= 1; leg++)
        for (var s = 0; s < 12; s++)
        {
            Disc(rgb, width, height, cx + leg * unit * 0.6 + s * unit * 0.04, cy + unit * 0.5 + s * unit * 0.08, unit * 0.12, (40, 24, 16));
        }
    }

    static void Disc(byte[] rgb, int width, int height, double cx, double cy, double radius, (byte R, byte G, byte B) color)
    {
        var x0 = Math.Max(0, (int)(cx - radius));
        var x1 = Math.Min(width - 1, (int)(cx + radius) + 1);
        var y0 = Math.Max(0, (int)(cy - radius));
        var y1 = Math.Min(height - 1, (int)(cy + radius) + 1);
        for (var y = y0; y <= y1; y++)
        for (var x = x0; x <= x1; x++)
        {
            var dx = x - cx;
            var dy = y - cy;
            if (dx * dx + dy * dy > radius * radius) continue;
            var i = (y * width + x) * 3;
            rgb[i] = color.R;
            rgb[i + 1] = color.G;
            rgb[i + 2] = color.B;
        }
    }
}
