namespace Formicary.Engine.Text;

/// <summary>The pages a <see cref="GlyphAtlas"/> fills: square RGBA pictures of <see cref="GlyphAtlas.PageSize"/> pixels, kept by a backend.</summary>
public interface IGlyphPages
{
    /// <summary>Makes a page after the last one; only what is written to it is ever read, so it need not be cleared.</summary>
    void Add();

    /// <summary>Puts a picture, RGBA rows from the top, into a page at a pixel position.</summary>
    void Write(int page, int x, int y, int width, int height, byte[] rgba);

    /// <summary>Drops every page; glyphs already queued for drawing must still show as they were.</summary>
    void Clear();
}
