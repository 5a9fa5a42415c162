using Formicary.Engine.Text;
using Raylib_cs;

namespace Formicary.Engine.Raylib.Text;

/// <summary>The interface atlas's pages as textures, filtered for text and pictures drawn at fractional positions.</summary>
internal sealed class GlyphTextures : IGlyphPages, IDisposable
{
    readonly List<Texture2D> pages = new();
    readonly Action beforeClear;

    /// <param name="beforeClear">Sends what is queued to be drawn from the pages, before they go.</param>
    public GlyphTextures(Action beforeClear) => this.beforeClear = beforeClear;

    public Texture2D Page(int index) => pages[index];

    public unsafe void Add()
    {
        // Made without pixels: memory is taken only where pictures are written.
        var texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, GlyphAtlas.PageSize, GlyphAtlas.PageSize, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = GlyphAtlas.PageSize,
            Height = GlyphAtlas.PageSize,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        pages.Add(texture);
    }

    public void Write(int page, int x, int y, int width, int height, byte[] rgba) =>
        Raylib_cs.Raylib.UpdateTextureRec(pages[page], new Rectangle(x, y, width, height), rgba);

    public void Clear()
    {
        // Glyphs already queued this frame still sample the old pages: draw them before those go.
        beforeClear();
        Unload();
    }

    void Unload()
    {
        foreach (var p in pages) Raylib_cs.Raylib.UnloadTexture(p);
        pages.Clear();
    }

    public void Dispose() => Unload();
}
