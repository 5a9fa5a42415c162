using Raylib_cs;
using RlImage = Raylib_cs.Image;

namespace Formicary.Engine.Raylib.Text;

/// <summary>
/// Glyph pictures in textures, rasterised the first time a face, glyph and pixel size is drawn and
/// kept. Shelves are filled left to right; a full page starts another. Sizes that only pass by (a
/// window being resized, a text scaling up) could fill pages for ever, so past a limit the atlas
/// starts afresh and keeps what is drawn from then on.
/// </summary>
public sealed class GlyphAtlas : IDisposable
{
    public const int PageSize = 1024;
    public const int MaxPages = 8;
    const int Padding = 1;

    /// <summary>A glyph in a page: its texture rectangle and its offset from the pen (pixels, y down).</summary>
    public readonly struct Entry
    {
        public Entry(int page, int x, int y, int width, int height, int offsetX, int offsetY)
        {
            Page = page;
            X = x;
            Y = y;
            Width = width;
            Height = height;
            OffsetX = offsetX;
            OffsetY = offsetY;
        }

        public int Page { get; }
        public int X { get; }
        public int Y { get; }
        public int Width { get; }
        public int Height { get; }
        public int OffsetX { get; }
        public int OffsetY { get; }
    }

    readonly List<Texture2D> pages = new();
    readonly Dictionary<(FontFace Face, int Glyph, int Size), Entry> entries = new();
    int shelfX;
    int shelfY;
    int shelfHeight;

    public int GlyphCount => entries.Count;

    public int PageCount => pages.Count;

    public Texture2D Page(int index) => pages[index];

    /// <summary>The glyph at a whole pixel size, rasterised now if this is its first use.</summary>
    public Entry Get(FontFace face, int glyph, int pixelSize)
    {
        var key = (face, glyph, pixelSize);
        if (entries.TryGetValue(key, out var entry)) return entry;
        entry = Add(face, glyph, pixelSize);
        entries[key] = entry;
        return entry;
    }

    Entry Add(FontFace face, int glyph, int pixelSize)
    {
        var coverage = face.Rasterise(glyph, pixelSize, out var w, out var h, out var ox, out var oy);
        if (w == 0 || h == 0) return new Entry(-1, 0, 0, 0, 0, ox, oy);
        var stride = w;
        w = Math.Min(w, PageSize - 2 * Padding);
        h = Math.Min(h, PageSize - 2 * Padding);
        if (pages.Count == 0) NewPage();
        if (shelfX + w + Padding > PageSize)
        {
            shelfY += shelfHeight + Padding;
            shelfX = Padding;
            shelfHeight = 0;
        }
        if (shelfY + h + Padding > PageSize)
        {
            if (pages.Count >= MaxPages) Restart();
            NewPage();
        }

        var x = shelfX;
        var y = shelfY;
        shelfX += w + Padding;
        shelfHeight = Math.Max(shelfHeight, h);

        // White with the coverage as alpha, so the vertex colour tints it.
        var rgba = new byte[w * h * 4];
        for (var row = 0; row < h; row++)
        {
            for (var col = 0; col < w; col++)
            {
                var i = (row * w + col) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                rgba[i + 3] = coverage[row * stride + col];
            }
        }
        Raylib_cs.Raylib.UpdateTextureRec(pages[^1], new Rectangle(x, y, w, h), rgba);
        return new Entry(pages.Count - 1, x, y, w, h, ox, oy);
    }

    void Restart()
    {
        // Glyphs already queued this frame still sample the old pages: draw them before those go.
        Rlgl.DrawRenderBatchActive();
        foreach (var p in pages) Raylib_cs.Raylib.UnloadTexture(p);
        pages.Clear();
        entries.Clear();
    }

    unsafe void NewPage()
    {
        var blank = new byte[PageSize * PageSize * 4];
        Texture2D texture;
        fixed (byte* p = blank)
        {
            var image = new RlImage { Data = p, Width = PageSize, Height = PageSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = Raylib_cs.Raylib.LoadTextureFromImage(image);
        }
        Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        pages.Add(texture);
        shelfX = Padding;
        shelfY = Padding;
        shelfHeight = 0;
    }

    public void Dispose()
    {
        foreach (var p in pages) Raylib_cs.Raylib.UnloadTexture(p);
        pages.Clear();
        entries.Clear();
    }
}
