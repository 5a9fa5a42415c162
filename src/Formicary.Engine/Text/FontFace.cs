using System.IO.MemoryMappedFiles;
using StbTrueTypeSharp;

namespace Formicary.Engine.Text;

/// <summary>
/// One face of a font file (a collection holds several), read and rasterised with stb_truetype. Ending
/// it unmaps the file; an ended face refuses to be read.
/// </summary>
public sealed class FontFace : IDisposable
{
    readonly StbTrueType.stbtt_fontinfo info;
    // The mapped file the rasteriser reads; kept as long as the face.
    readonly MemoryMappedFile file;
    readonly MemoryMappedViewAccessor view;
    readonly float ascent;
    readonly float descent;
    readonly float lineGap;
    bool disposed;

    FontFace(string path, int index, StbTrueType.stbtt_fontinfo info, MemoryMappedFile file, MemoryMappedViewAccessor view)
    {
        Path = path;
        Index = index;
        this.info = info;
        this.file = file;
        this.view = view;
        int a, d, g;
        unsafe { StbTrueType.stbtt_GetFontVMetrics(info, &a, &d, &g); }
        // Em-based sizes: a size of 40 means 40 units to the em, as font sizes usually do.
        var unit = EmScale(1f);
        ascent = a * unit;
        descent = d * unit;
        lineGap = g * unit;
    }

    public string Path { get; }

    public int Index { get; }

    public string Name => $"{System.IO.Path.GetFileName(Path)}#{Index}";

    /// <summary>Height above the baseline per unit of size.</summary>
    public float Ascent => ascent;

    /// <summary>Depth below the baseline per unit of size (negative).</summary>
    public float Descent => descent;

    public float LineHeight => ascent - descent + lineGap;

    /// <summary>
    /// Reads a face from a .ttf, .otf or .ttc file; null with the reason when it cannot. The file is
    /// mapped, not read: a CJK collection is tens of megabytes, of which a game's text touches a few
    /// pages, so only those take memory.
    /// </summary>
    public static unsafe FontFace? Load(string path, int index, out string? error)
    {
        error = null;
        MemoryMappedFile? file = null;
        MemoryMappedViewAccessor? view = null;
        byte* data = null;
        long length;
        try
        {
            length = new FileInfo(path).Length;
            if (length < 12 || length > int.MaxValue)
            {
                error = length == 0 ? "the file is empty" : length < 12 ? "not a font file" : "the file is too large";
                return null;
            }
            file = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
            view = file.CreateViewAccessor(0, length, MemoryMappedFileAccess.Read);
            view.SafeMemoryMappedViewHandle.AcquirePointer(ref data);
            data += view.PointerOffset;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e.Message;
            Release(file, view, data);
            return null;
        }
        var bytes = new ReadOnlySpan<byte>(data, (int)length);
        // Checked here, before any offset in it reaches the rasteriser.
        error = FontFileCheck.Problem(bytes, index);
        var count = error == null ? StbTrueType.stbtt_GetNumberOfFonts(data) : 0;
        if (error == null && (count <= 0 || index < 0 || index >= count)) error = count <= 0 ? "not a font file" : $"it holds {count} faces, not face {index}";
        var offset = error == null ? StbTrueType.stbtt_GetFontOffsetForIndex(data, index) : -1;
        var info = new StbTrueType.stbtt_fontinfo();
        if (error == null && (offset < 0 || StbTrueType.stbtt_InitFont(info, data, offset) == 0)) error = "the face could not be read";
        if (error != null)
        {
            Release(file, view, data);
            return null;
        }
        return new FontFace(path, index, info, file!, view!);
    }

    static unsafe void Release(MemoryMappedFile? file, MemoryMappedViewAccessor? view, byte* data)
    {
        if (data != null) view!.SafeMemoryMappedViewHandle.ReleasePointer();
        view?.Dispose();
        file?.Dispose();
    }

    /// <summary>The face's glyph for a character, 0 when it has none.</summary>
    public int GlyphOf(int codepoint)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        return StbTrueType.stbtt_FindGlyphIndex(info, codepoint);
    }

    /// <summary>The pen's advance after a glyph, per unit of size.</summary>
    public float Advance(int glyph)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        int advance, bearing;
        unsafe { StbTrueType.stbtt_GetGlyphHMetrics(info, glyph, &advance, &bearing); }
        return advance * EmScale(1f);
    }

    /// <summary>
    /// Renders a glyph at a pixel size into an 8-bit coverage bitmap. The offset places its top-left
    /// corner relative to the pen on the baseline, in pixels, y down.
    /// </summary>
    public byte[] Rasterise(int glyph, float pixelSize, out int width, out int height, out int offsetX, out int offsetY)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        var scale = EmScale(pixelSize);
        int x0, y0, x1, y1;
        unsafe { StbTrueType.stbtt_GetGlyphBitmapBox(info, glyph, scale, scale, &x0, &y0, &x1, &y1); }
        width = Math.Max(0, x1 - x0);
        height = Math.Max(0, y1 - y0);
        offsetX = x0;
        offsetY = y0;
        var pixels = new byte[width * height];
        if (width == 0 || height == 0) return pixels;
        unsafe
        {
            fixed (byte* p = pixels) StbTrueType.stbtt_MakeGlyphBitmap(info, p, width, height, width, scale, scale, glyph);
        }
        return pixels;
    }

    /// <summary>Unmaps the file; the rasteriser's view of it goes with it.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        view.SafeMemoryMappedViewHandle.ReleasePointer();
        view.Dispose();
        file.Dispose();
    }

    float EmScale(float size) => StbTrueType.stbtt_ScaleForMappingEmToPixels(info, size);

    public override string ToString() => Name;
}
