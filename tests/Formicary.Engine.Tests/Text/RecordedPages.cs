/*
 * Lets GlyphAtlas run without a graphics device. A page must be added before it is written to;
 * Clear drops pages and writes, while MostPages and Clears count on across it.
 */
using Formicary.Engine.Text;

namespace Formicary.Engine.Tests.Text;

/// <summary>Atlas pages that keep where each glyph picture went instead of making textures.</summary>
public sealed class RecordedPages : IGlyphPages
{
    public int Count;
    public int MostPages;
    public int Clears;
    public readonly List<(int Page, int X, int Y, int Width, int Height, byte[] Rgba)> Writes = new();

    public void Add()
    {
        Count++;
        MostPages = Math.Max(MostPages, Count);
    }

    public void Write(int page, int x, int y, int width, int height, byte[] rgba)
    {
        Assert.InRange(page, 0, Count - 1);
        // Keeps the caller's array itself, so later changes to it would show here.
        Writes.Add((page, x, y, width, height, rgba));
    }

    public void Clear()
    {
        Count = 0;
        Clears++;
        Writes.Clear();
    }
}
