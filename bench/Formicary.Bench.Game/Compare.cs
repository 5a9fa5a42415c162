/*
 * Decodes two images to RGBA, optionally cuts and enlarges the same region of each, and compares
 * them pixel by pixel. Run writes one PNG with three panels, first image, second image and
 * difference, and prints the summary figures. It returns 0 when the comparison was made, however
 * much the images differ, and 1 when their sizes do not match.
 */
using StbImageSharp;
using StbImageWriteSharp;

namespace Formicary.Bench.Game;

/// <summary>
/// Two screenshots of the same scene side by side with their difference, and how much they differ: to
/// check that a faster way of drawing keeps the look.
/// </summary>
static class Compare
{
    /// <param name="crop">X,Y,W,H,SCALE: only that part of both, enlarged, to look at small things.</param>
    public static int Run(string before, string after, string output, string? crop = null)
    {
        var a = Load(before, crop);
        var b = Load(after, crop);
        // With a crop both results measure W*SCALE by H*SCALE, so only uncropped images can fail
        // here.
        if (a.Width != b.Width || a.Height != b.Height)
        {
            Console.Error.WriteLine($"compare: {a.Width}x{a.Height} against {b.Width}x{b.Height}");
            return 1;
        }
        int w = a.Width, h = a.Height;
        // Three panels side by side at 4 bytes a pixel: two 540x960 shots need 1620 * 960 * 4 =
        // 6,220,800 bytes.
        var sheet = new byte[w * 3 * h * 4];
        long sum = 0;
        var differing = 0;
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var i = (y * w + x) * 4;
                var d = 0;
                // The largest gap among red, green and blue; alpha is ignored. (10, 200, 30)
                // against (14, 190, 30) gives 10: shade 40, and not counted as differing.
                for (var c = 0; c < 3; c++) d = Math.Max(d, Math.Abs(a.Data[i + c] - b.Data[i + c]));
                sum += d;
                if (d > 24) differing++;
                for (var c = 0; c < 4; c++)
                {
                    sheet[(y * w * 3 + x) * 4 + c] = a.Data[i + c];
                    sheet[(y * w * 3 + w + x) * 4 + c] = b.Data[i + c];
                }
                // The difference, amplified: black where they agree.
                var shade = (byte)Math.Min(255, d * 4);
                var k = (y * w * 3 + 2 * w + x) * 4;
                sheet[k] = sheet[k + 1] = sheet[k + 2] = shade;
                // Opaque whatever the sources' alpha, so the difference stays visible.
                sheet[k + 3] = 255;
            }
        using (var stream = File.Create(output))
            new ImageWriter().WritePng(sheet, w * 3, h, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
        Console.WriteLine($"{before} against {after}: mean difference {sum / (double)(w * h):F2} of 255, {differing / (double)(w * h):P2} of the pixels differ by more than 24; side by side in {output}");
        return 0;
    }

    static ImageResult Load(string path, string? crop)
    {
        var image = ImageResult.FromMemory(File.ReadAllBytes(path), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        if (crop == null) return image;
        // Needs five integers; a missing or malformed one throws.
        var c = crop.Split(',').Select(int.Parse).ToArray();
        var (x, y, w, h, scale) = (c[0], c[1], c[2], c[3], c[4]);
        var data = new byte[w * scale * h * scale * 4];
        for (var oy = 0; oy < h * scale; oy++)
            for (var ox = 0; ox < w * scale; ox++)
            {
                // Integer division repeats each source pixel SCALE times: with x 100 and scale 4,
                // columns 0 to 3 read 100 and column 4 reads 101. Clamping repeats the edge pixel
                // where the region leaves the image.
                var sx = Math.Clamp(x + ox / scale, 0, image.Width - 1);
                var sy = Math.Clamp(y + oy / scale, 0, image.Height - 1);
                Array.Copy(image.Data, (sy * image.Width + sx) * 4, data, (oy * w * scale + ox) * 4, 4);
            }
        return new ImageResult { Width = w * scale, Height = h * scale, Comp = image.Comp, SourceComp = image.SourceComp, Data = data };
    }
}
