/*
 * Checks how SpriteAtlas places sprites in a GlyphAtlas whose page writes are captured by
 * RecordedPages. The first Get for a sprite and look writes its pixels with a border around them
 * and returns their place; later ones answer from what is remembered, until the atlas clears its
 * pages. The tests therefore compare the returned entry with the recorded writes, whose bytes show
 * what was placed and whose count shows whether it was placed again.
 */
using Formicary.Engine.Resources;
using Formicary.Engine.Tests.Text;
using Formicary.Engine.Text;
using Formicary.Engine.UI;

namespace Formicary.Engine.Tests.UI;

/// <summary>Sprites share the interface atlas's pages with the glyphs.</summary>
public sealed class SpriteAtlasTests
{
    /// <summary>
    /// At size 8 each pixel has its own pair of red and green (0 to 70 in steps of 10), so a
    /// shifted or swapped pixel is noticed. Blue stays at 200, so no pixel starts out grey.
    /// </summary>
    static Sprite Checker(string name, int size)
    {
        var rgba = new byte[size * size * 4];
        for (var i = 0; i < size * size; i++)
        {
            var x = i % size;
            var y = i / size;
            rgba[i * 4] = (byte)(x * 10);
            rgba[i * 4 + 1] = (byte)(y * 10);
            rgba[i * 4 + 2] = 200;
            rgba[i * 4 + 3] = (byte)((x + y) % 2 == 0 ? 255 : 128);
        }
        return new Sprite(name, size, size, rgba);
    }

    [Fact]
    public void a_sprite_is_placed_once_with_its_edges_repeated_around_it_and_its_grey_look_apart()
    {
        var pages = new RecordedPages();
        var atlas = new GlyphAtlas(pages);
        var sprites = new SpriteAtlas(atlas);
        var sprite = Checker("c", 8);

        var e = sprites.Get(sprite, grey: false);
        Assert.Equal((0, 8, 8), (e.Page, e.Width, e.Height));
        Assert.Equal(e, sprites.Get(sprite, grey: false));
        // The sprite, its repeated edge, and the atlas's transparent frame round both.
        var write = Assert.Single(pages.Writes, w => w.Width == 12);
        // 12 is the 8 pixels plus one of edge and one of frame on both sides, so the write starts
        // 2 before the entry's corner.
        Assert.Equal((e.X - 2, e.Y - 2, 12), (write.X, write.Y, write.Height));
        Assert.Equal(0, write.Rgba[3]);
        // Row 0 of the edge repeats the sprite's first row; its first column repeats column 0.
        byte At(int x, int y, int c) => write.Rgba[((y + 1) * 12 + x + 1) * 4 + c];
        // At skips the frame, so indices 0 and 9 are the repeated edge and 1 to 8 the sprite:
        // At(9, 4) must equal column 7 of row 3.
        for (var x = 1; x <= 8; x++)
            for (var c = 0; c < 4; c++)
            {
                Assert.Equal(sprite.Rgba[(x - 1) * 4 + c], At(x, 0, c));
                Assert.Equal(sprite.Rgba[(7 * 8 + x - 1) * 4 + c], At(x, 9, c));
            }
        Assert.Equal(sprite.Rgba[3], At(0, 0, 3));
        Assert.Equal(sprite.Rgba[(3 * 8 + 7) * 4], At(9, 4, 0));

        var grey = sprites.Get(sprite, grey: true);
        Assert.NotEqual((e.X, e.Y), (grey.X, grey.Y));
        var greyWrite = pages.Writes[^1];
        // A pixel of the picture itself, inside the frame and the edge: brightness alone.
        var inside = (4 * 12 + 5) * 4;
        // Column 5, row 4 of the write is sprite pixel (3, 2), whose colour was 30, 20, 200 before
        // greying.
        Assert.Equal(greyWrite.Rgba[inside], greyWrite.Rgba[inside + 1]);
        Assert.Equal(greyWrite.Rgba[inside + 1], greyWrite.Rgba[inside + 2]);
        Assert.NotEqual(0, greyWrite.Rgba[inside + 3]);
        Assert.Equal(2, pages.Writes.Count);
    }

    [Fact]
    public void a_sprite_larger_than_a_page_takes_no_room_and_a_fresh_start_forgets_the_placed_ones()
    {
        var pages = new RecordedPages();
        var atlas = new GlyphAtlas(pages);
        var sprites = new SpriteAtlas(atlas);
        // Four rows of four-byte pixels make PageSize * 16 bytes. The sprite is just as wide as a
        // page, so its border alone makes it too wide.
        var huge = new Sprite("huge", GlyphAtlas.PageSize, 4, new byte[GlyphAtlas.PageSize * 16]);
        Assert.Equal(-1, sprites.Get(huge, grey: false).Page);

        var small = Checker("small", 8);
        sprites.Get(small, grey: false);
        // Pictures of most of a page each, until the atlas has to start afresh.
        var big = Checker("big", 600);
        // Each picture is a new sprite with its own name, though they share one pixel array.
        for (var i = 0; i < GlyphAtlas.MaxPages + 1; i++) sprites.Get(new Sprite("big" + i, 600, 600, big.Rgba), grey: false);
        Assert.True(pages.Clears > 0);
        var writes = pages.Writes.Count;
        // A place still remembered from before the clear would be returned without a write,
        // leaving the count unchanged.
        var again = sprites.Get(small, grey: false);
        Assert.InRange(again.Page, 0, atlas.PageCount - 1);
        Assert.Equal(writes + 1, pages.Writes.Count);
    }
}
