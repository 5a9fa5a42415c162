using StbImageSharp;
using StbImageWriteSharp;

namespace Formicary.Bench.Game;

/// <summary>
/// Two screenshots of the same scene side by side with their difference, and how much they differ: to
/// check that a faster way of drawing keeps the look.
/// </summary>
static class Compare
{
    public static int Run(string before, string after, string output)
    {
        var a = ImageResult.FromMemory(File.ReadAllBytes(before), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        var b = ImageResult.FromMemory(File.ReadAllBytes(after), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        if (a.Width != b.Width || a.Height != b.Height)
        {
            Console.Error.WriteLine($"compare: {a.Width}x{a.Height} against {b.Width}x{b.Height}");
            return 1;
        }
        int w = a.Width, h = a.Height;
        var sheet = new byte[w * 3 * h * 4];
        long sum = 0;
        var differing = 0;
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var i = (y * w + x) * 4;
                var d = 0;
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
                sheet[k + 3] = 255;
            }
        using (var stream = File.Create(output))
            new ImageWriter().WritePng(sheet, w * 3, h, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
        Console.WriteLine($"{before} against {after}: mean difference {sum / (double)(w * h):F2} of 255, {differing / (double)(w * h):P2} of the pixels differ by more than 24; side by side in {output}");
        return 0;
    }
}
