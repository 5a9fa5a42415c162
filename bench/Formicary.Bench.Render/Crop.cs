/*
 * Enlarges by nearest neighbour: each output pixel takes the four bytes of one source pixel,
 * unblended, so small details keep hard edges.
 */
namespace Formicary.Bench.Render;

/// <summary>Writes an enlarged part of a screenshot, to look at small things such as ants' legs.</summary>
static class Crop
{
    public static void Write(string png, string output, int x, int y, int w, int h, int scale)
    {
        var image = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(png), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        var ow = w * scale;
        var oh = h * scale;
        var data = new byte[ow * oh * 4];
        for (var oy = 0; oy < oh; oy++)
            for (var ox = 0; ox < ow; ox++)
            {
                // Integer division repeats a source pixel scale times: with x 10 and scale 4, ox 0
                // to 3 read column 10 and ox 4 reads 11. Clamping repeats the border where the
                // rectangle leaves the picture.
                var sx = Math.Clamp(x + ox / scale, 0, image.Width - 1);
                var sy = Math.Clamp(y + oy / scale, 0, image.Height - 1);
                Array.Copy(image.Data, (sy * image.Width + sx) * 4, data, (oy * ow + ox) * 4, 4);
            }
        using var stream = File.Create(output);
        new StbImageWriteSharp.ImageWriter().WritePng(data, ow, oh, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
    }
}
