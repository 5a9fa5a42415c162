/*
 * Checks the drawn pictures of chapters, ants and voxel models by their pixels. PNG output is read
 * back through StbImageSharp, so the encoder is judged by a separate decoder, while other checks
 * read the Picture directly. Drawing the same thing twice must give the same bytes, and different
 * food, ants or poses must give different ones. The voxel tests go one step lower, to AntVoxelizer
 * and VoxelRenderer.
 */
using Formicary.Content.Models;
using Formicary.Content.Pictures;

namespace Formicary.Content.Tests.Models;

public class PictureTests
{
    /// <summary>
    /// Asks for four channels whatever the file holds, so the bytes run R, G, B, A, row by row, and
    /// pixel x, y starts at (y * w + x) * 4.
    /// </summary>
    static (int W, int H, byte[] Rgba) Decode(byte[] png)
    {
        var image = StbImageSharp.ImageResult.FromMemory(png, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        return (image.Width, image.Height, image.Data);
    }

    [Theory]
    [InlineData(1, 256, 256)]
    [InlineData(4, 200, 160)]
    public void chapter_picture_is_a_filled_card_of_the_asked_size(int chapter, int width, int height)
    {
        var png = ContentPictures.Chapter(chapter, width, height).ToPng();
        var (w, h, rgba) = Decode(png);
        Assert.Equal((width, height), (w, h));
        // Opaque in the middle, clear in the rounded corners.
        Assert.Equal(255, rgba[((h / 2) * w + w / 2) * 4 + 3]);
        Assert.Equal(0, rgba[3]);
        Assert.True(ContentPictures.Chapter(chapter, width, height).HasContent());
        Assert.Equal(png, ContentPictures.Chapter(chapter, width, height).ToPng());
        Assert.Equal("Chapter" + chapter, ContentPictures.ChapterName(chapter));
        // A chapter may show the food of one of its levels instead.
        var castle = ContentPictures.Chapter(chapter, FoodCatalog.Find("Castle")!, width, height);
        Assert.NotEqual(png, castle.ToPng());
    }

    [Fact]
    public void png_gives_back_every_pixel_exactly()
    {
        var picture = new Picture(5, 3);
        // Bytes differ between channels and between pixels, and wrap at 256: byte 4 is 148 + 11 =
        // 159, byte 7 is 270 - 256 = 14. Alpha varies too, so a channel swapped, dropped or
        // multiplied by alpha would show, as would exchanged sides of the 5 by 3 picture.
        for (int i = 0; i < picture.Rgba.Length; i++) picture.Rgba[i] = (byte)(i * 37 + (i >> 2) * 11);
        var (w, h, rgba) = Decode(picture.ToPng());
        Assert.Equal((5, 3), (w, h));
        Assert.Equal(picture.Rgba, rgba);
    }

    [Fact]
    public void every_ant_has_its_own_icon()
    {
        var icons = AntModels.RoleIds.Select(id => ContentPictures.AntIcon(id, 128)).ToList();
        Assert.All(icons, i => Assert.True(i.Width == 128 && i.Height == 128 && i.HasContent()));
        // Distinct compares arrays by reference, so the pixels are turned into strings to be
        // compared by content.
        Assert.Equal(icons.Count, icons.Select(i => Convert.ToBase64String(i.Rgba)).Distinct().Count());
        Assert.Equal("AntIcon107", ContentPictures.AntIconName(107));
    }

    [Fact]
    public void an_ant_can_be_drawn_in_a_pose_of_its_clips()
    {
        var ant = AntModels.Ordinary();
        var move = ant.Clip(AntModel.MoveClip)!;
        var rest = AntVoxelizer.Voxelize(ant, 40);
        var stride = AntVoxelizer.Voxelize(ant, 40, move, move.Length / 4f);
        Assert.NotEqual(rest.ToBytes(), stride.ToBytes());
        // The same ant is posed a second time, so a pose that left its mark on the ant would show
        // here.
        Assert.Equal(stride.ToBytes(), AntVoxelizer.Voxelize(ant, 40, move, move.Length / 4f).ToBytes());
    }

    [Fact]
    public void renderer_draws_the_model_lit_and_outlined_and_nothing_for_an_empty_one()
    {
        var grid = new VoxelGrid(4, 4, 4);
        grid.Add(VoxelShape.Box(new(-2, 0, -2), new(2, 4, 2)), Paints.Solid(VoxelColor.Hex(0xff0000)));
        var picture = VoxelRenderer.Render(grid.ToModel("cube", 0.1f), 64, 64);
        var center = picture[32, 32];
        Assert.True(center.R > 120 && center.G < 40 && center.B < 40 && center.A == 255, $"centre is {center}");
        // Lit faces differ, and a dark line runs round the shape.
        var column = Enumerable.Range(0, 64).Select(y => picture[32, y]).Where(c => c.A == 255).ToList();
        // Column 32 runs down through the middle of the cube; only its opaque pixels count, and
        // they must hold at least three shades of red.
        Assert.True(column.Select(c => c.R).Distinct().Count() > 2);
        Assert.Contains(column, c => c.R < 80 && c.G < 60);
        Assert.Equal(0, picture[0, 0].A);

        // A grid with nothing added gives a model without cubes, which must render to a blank
        // picture and not throw.
        var empty = VoxelRenderer.Render(new VoxelGrid(2, 2, 2).ToModel("none", 0.1f), 16, 16);
        Assert.False(empty.HasContent());
    }
}
