namespace Formicary.Engine.Text;

/// <summary>
/// Where the interface's small pictures go on pages: glyphs, rasterised the first time a face, glyph
/// and pixel size is drawn, and any other picture placed with <see cref="Place"/> (sprites), so text
/// and pictures share draw calls. The pages themselves (textures) are the backend's. Shelves are filled
/// left to right; a full page starts another. Sizes that only pass by (a window being
/// resized, a text scaling up) could fill pages for ever, so past a limit the atlas starts afresh
/// (<see cref="Restarted"/>) and keeps what is drawn from then on.
/// </summary>
public sealed class GlyphAtlas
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

    readonly IGlyphPages pages;
    readonly Dictionary<(FontFace Face, int Glyph, int Size), Entry> entries = new();
    int pageCount;
    int shelfX;
    int shelfY;
    int shelfHeight;

    public GlyphAtlas(IGlyphPages pages) => this.pages = pages;

    public int GlyphCount => entries.Count;

    public int PageCount => pageCount;

    /// <summary>Raised after the atlas started afresh: every entry handed out before is gone.</summary>
    public event Action? Restarted;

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
        var e = Place(w, h, rgba);
        return new Entry(e.Page, e.X, e.Y, w, h, ox, oy);
    }

    /// <summary>
    /// Puts a picture (RGBA rows from the top) on a page and says where; a picture larger than a page
    /// allows takes no room and gets page -1. The atlas may start afresh to make room. The picture is
    /// written with a transparent frame a pixel wide in the padding round it, so filtering at its edge
    /// reads nothing else and a page need not be cleared when it is made.
    /// </summary>
    public Entry Place(int w, int h, byte[] rgba)
    {
        if (w <= 0 || h <= 0 || w > PageSize - 2 * Padding || h > PageSize - 2 * Padding) return new Entry(-1, 0, 0, 0, 0, 0, 0);
        if (pageCount == 0) NewPage();
        if (shelfX + w + Padding > PageSize)
        {
            shelfY += shelfHeight + Padding;
            shelfX = Padding;
            shelfHeight = 0;
        }
        if (shelfY + h + Padding > PageSize)
        {
            if (pageCount >= MaxPages) Restart();
            NewPage();
        }

        var x = shelfX;
        var y = shelfY;
        shelfX += w + Padding;
        shelfHeight = Math.Max(shelfHeight, h);
        pages.Write(pageCount - 1, x - Padding, y - Padding, w + 2 * Padding, h + 2 * Padding, Framed(rgba, w, h));
        return new Entry(pageCount - 1, x, y, w, h, 0, 0);
    }

    /// <summary>The picture inside a transparent frame of <see cref="Padding"/> pixels.</summary>
    static byte[] Framed(byte[] rgba, int w, int h)
    {
        var fw = w + 2 * Padding;
        var framed = new byte[fw * (h + 2 * Padding) * 4];
        for (var row = 0; row < h; row++)
            Buffer.BlockCopy(rgba, row * w * 4, framed, ((row + Padding) * fw + Padding) * 4, w * 4);
        return framed;
    }

    void Restart()
    {
        pages.Clear();
        pageCount = 0;
        entries.Clear();
        Restarted?.Invoke();
    }

    void NewPage()
    {
        pages.Add();
        pageCount++;
        shelfX = Padding;
        shelfY = Padding;
        shelfHeight = 0;
    }
}
