using Formicary.Engine.Text;
using Raylib_cs;
using RlImage = Raylib_cs.Image;

namespace Formicary.Engine.Raylib.Text;

/// <summary>The glyph atlas's pages as textures, filtered for text drawn at fractional positions.</summary>
internal sealed class GlyphTextures : IGlyphPages, IDisposable
{
    readonly List<Texture2D> pages = new();

    public Texture2D Page(int index) => pages[index];

    public unsafe void Add()
    {
        var blank = new byte[GlyphAtlas.PageSize * GlyphAtlas.PageSize * 4];
        Texture2D texture;
        fixed (byte* p = blank)
        {
            var image = new RlImage { Data = p, Width = GlyphAtlas.PageSize, Height = GlyphAtlas.PageSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = Raylib_cs.Raylib.LoadTextureFromImage(image);
        }
        Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        pages.Add(texture);
    }

    public void Write(int page, int x, int y, int width, int height, byte[] rgba) =>
        Raylib_cs.Raylib.UpdateTextureRec(pages[page], new Rectangle(x, y, width, height), rgba);

    public void Clear()
    {
        // Glyphs already queued this frame still sample the old pages: draw them before those go.
        Rlgl.DrawRenderBatchActive();
        Unload();
    }

    void Unload()
    {
        foreach (var p in pages) Raylib_cs.Raylib.UnloadTexture(p);
        pages.Clear();
    }

    public void Dispose() => Unload();
}
