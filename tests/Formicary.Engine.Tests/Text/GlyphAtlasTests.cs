using Formicary.Engine.Text;

namespace Formicary.Engine.Tests.Text;

/// <summary>Where glyph pictures go in the atlas; needs the CJK font CI installs, no window.</summary>
public sealed class GlyphAtlasTests
{
    static readonly FontFace Face = FontChain.Create().FaceFor('获') ?? throw new InvalidOperationException("no CJK font on this machine");

    [Fact]
    public void glyphs_are_packed_inside_their_page_without_overlapping_and_kept_for_their_next_use()
    {
        var pages = new RecordedPages();
        var atlas = new GlyphAtlas(pages);
        var entries = new List<GlyphAtlas.Entry>();
        // Enough big glyphs to fill more than one page.
        foreach (var c in "获取后持续生效十分钟蚂蚁搬运食物回家")
            for (var size = 120; size <= 200; size += 20)
                entries.Add(atlas.Get(Face, Face.GlyphOf(c), size));

        Assert.True(pages.Count >= 2, $"{pages.Count} pages");
        Assert.Equal(entries.Count, pages.Writes.Count);
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            var w = pages.Writes[i];
            // Written with a transparent frame a pixel wide round it, inside the page.
            Assert.Equal((e.Page, e.X - 1, e.Y - 1, e.Width + 2, e.Height + 2), (w.Page, w.X, w.Y, w.Width, w.Height));
            Assert.True(w.X >= 0 && w.Y >= 0 && w.X + w.Width <= GlyphAtlas.PageSize && w.Y + w.Height <= GlyphAtlas.PageSize, $"glyph {i} leaves its page");
            Assert.Equal(w.Width * w.Height * 4, w.Rgba.Length);
            for (var k = 0; k < w.Rgba.Length; k += 4)
            {
                var (col, row) = (k / 4 % w.Width, k / 4 / w.Width);
                var frame = col == 0 || row == 0 || col == w.Width - 1 || row == w.Height - 1;
                // White with the coverage as alpha, so the vertex colour tints it; nothing in the frame.
                if (frame) Assert.Equal(0, w.Rgba[k + 3]);
                else Assert.Equal((255, 255, 255), (w.Rgba[k], w.Rgba[k + 1], w.Rgba[k + 2]));
            }
            Assert.Contains(w.Rgba.Where((_, k) => k % 4 == 3), b => b == 255);
            for (var j = 0; j < i; j++)
            {
                var o = entries[j];
                // Frames may share a pixel of padding; pictures may not touch one another's.
                var apart = o.Page != e.Page || o.X + o.Width < e.X || e.X + e.Width < o.X || o.Y + o.Height < e.Y || e.Y + e.Height < o.Y;
                Assert.True(apart, $"glyphs {j} and {i} are not a pixel apart");
            }
        }

        var writes = pages.Writes.Count;
        Assert.Equal(entries[3], atlas.Get(Face, Face.GlyphOf('获'), 180));
        Assert.Equal(writes, pages.Writes.Count);
    }

    [Fact]
    public void the_atlas_starts_afresh_instead_of_growing_past_its_page_limit()
    {
        var pages = new RecordedPages();
        var atlas = new GlyphAtlas(pages);
        var glyph = Face.GlyphOf('获');
        // Big glyphs at ever new sizes, as a text growing in a tween would ask for.
        for (var size = 100; size < 700; size++)
        {
            var e = atlas.Get(Face, glyph, size);
            Assert.InRange(e.Page, 0, GlyphAtlas.MaxPages - 1);
            Assert.True(e.Width > size / 2, $"size {size}: {e.Width} wide");
        }
        Assert.Equal(GlyphAtlas.MaxPages, pages.MostPages);
        Assert.True(pages.Clears > 0);
        Assert.Equal(pages.Count, atlas.PageCount);
        Assert.True(atlas.GlyphCount < 600, "old sizes were kept");
        // What is asked for again after a fresh start comes from the cache.
        var writes = pages.Writes.Count;
        var again = atlas.Get(Face, glyph, 699);
        Assert.Equal(again, atlas.Get(Face, glyph, 699));
        Assert.Equal(writes, pages.Writes.Count);
    }

    [Fact]
    public void a_glyph_without_a_picture_takes_no_room()
    {
        var pages = new RecordedPages();
        var atlas = new GlyphAtlas(pages);
        var e = atlas.Get(Face, Face.GlyphOf(' '), 40);
        Assert.Equal(-1, e.Page);
        Assert.Empty(pages.Writes);
    }
}
