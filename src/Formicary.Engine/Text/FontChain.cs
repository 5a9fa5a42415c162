using Formicary.Engine.Services;
using Formicary.Engine.UI;

namespace Formicary.Engine.Text;

/// <summary>
/// The faces text is drawn with, asked in order for each character: a Latin face first (good digits
/// and letters), then a CJK face, then, for a character neither has, any installed face that has it.
/// Its measures are those the labels lay out with. Ending it unmaps its font files; an ended chain
/// measures with the stand-in metrics and finds no face.
/// </summary>
public sealed class FontChain : IFontMetrics, IDisposable
{
    public const string LatinPattern = "sans-serif";
    public const string CjkPattern = "sans-serif:lang=zh-cn";

    // Where Debian's font packages put them, for systems without fontconfig's tools.
    static readonly string[] KnownLatin = ["/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf"];
    static readonly string[] KnownCjk =
    [
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
        "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc",
    ];

    readonly List<FontFace> faces = new();
    readonly Dictionary<int, (int Face, int Glyph)> lookups = new();
    readonly HashSet<string> tried = new();
    readonly bool searchSystem;
    bool disposed;

    FontChain(bool searchSystem) => this.searchSystem = searchSystem;

    public IReadOnlyList<FontFace> Faces => faces;

    /// <summary>The face whose line measures the labels use.</summary>
    public FontFace? Primary => faces.Count > 0 ? faces[0] : null;

    public bool HasCjk { get; private set; }

    /// <summary>
    /// The chain for this system: the named font file first (when given), then fontconfig's Latin and
    /// CJK faces. Logs what it found, and a plain warning when no face draws Chinese.
    /// </summary>
    public static FontChain Create(string? fontFile = null, bool searchSystem = true)
    {
        var chain = new FontChain(searchSystem);
        if (fontFile != null)
        {
            if (!chain.TryAdd(fontFile, 0, out var error))
                Log.Error($"Font {fontFile} could not be loaded ({error}); using the system fonts.");
        }
        if (searchSystem)
        {
            chain.AddFirstOf(FontFinder.Match(LatinPattern), KnownLatin);
            chain.AddFirstOf(FontFinder.Match(CjkPattern), KnownCjk);
        }
        chain.HasCjk = chain.FaceFor('获') != null;
        if (chain.faces.Count == 0)
            Log.Error("No font was found (fontconfig's fc-match gave none); text will not be drawn. Install fonts-dejavu and fonts-noto-cjk, or name a font with --font FILE.");
        else if (!chain.HasCjk)
            Log.Error("No font with Chinese characters was found; Chinese text will show as empty boxes. Install a CJK font (for example the package fonts-noto-cjk) or name one with --font FILE.");
        else
            Log.Info($"Fonts: {string.Join(", ", chain.faces)}");
        return chain;
    }

    /// <summary>
    /// Draws a Latin and a Chinese character and throws the pictures away, so the first text on the
    /// screen finds the rasteriser's code compiled and the outlines read: for a thread that would wait
    /// anyway (the window opening), before the chain goes to the drawer.
    /// </summary>
    public void WarmUp()
    {
        foreach (var c in "A获")
            if (Lookup(c) is { } g) g.Face.Rasterise(g.Glyph, 24f, out _, out _, out _, out _);
    }

    /// <summary>A chain of just the given faces, searching nothing else; it owns them from now on.</summary>
    public static FontChain Of(params FontFace[] faces)
    {
        var chain = new FontChain(false);
        chain.faces.AddRange(faces);
        chain.HasCjk = chain.FaceFor('获') != null;
        return chain;
    }

    /// <summary>The face and glyph that draw a character; none when no face has it.</summary>
    public (FontFace Face, int Glyph)? Lookup(int codepoint)
    {
        if (!lookups.TryGetValue(codepoint, out var hit))
        {
            hit = Find(codepoint);
            lookups[codepoint] = hit;
        }
        return hit.Face < 0 ? null : (faces[hit.Face], hit.Glyph);
    }

    public FontFace? FaceFor(int codepoint) => Lookup(codepoint)?.Face;

    public float Advance(int codepoint, float size)
    {
        if (Lookup(codepoint) is { } g) return g.Face.Advance(g.Glyph) * size;
        // A missing character keeps the room of a box, as the box is what shows.
        return Primary is { } p ? p.Advance(0) * size : FallbackFontMetrics.Instance.Advance(codepoint, size);
    }

    public float Ascent(float size) => Primary is { } p ? p.Ascent * size : FallbackFontMetrics.Instance.Ascent(size);

    public float LineHeight(float size) => Primary is { } p ? p.LineHeight * size : FallbackFontMetrics.Instance.LineHeight(size);

    (int Face, int Glyph) Find(int codepoint)
    {
        for (var i = 0; i < faces.Count; i++)
        {
            var glyph = faces[i].GlyphOf(codepoint);
            if (glyph != 0) return (i, glyph);
        }
        if (!searchSystem || faces.Count == 0 || disposed) return (-1, 0);
        // A rare script: ask fontconfig once for this character and keep the face for next time.
        foreach (var (path, index) in FontFinder.WithCharacter(codepoint))
        {
            if (!TryAdd(path, index, out _)) continue;
            var glyph = faces[^1].GlyphOf(codepoint);
            if (glyph != 0) return (faces.Count - 1, glyph);
        }
        return (-1, 0);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var face in faces) face.Dispose();
        faces.Clear();
        lookups.Clear();
    }

    void AddFirstOf((string Path, int Index)? matched, string[] known)
    {
        if (matched is { } m && TryAdd(m.Path, m.Index, out _)) return;
        foreach (var path in known)
            if (File.Exists(path) && TryAdd(path, 0, out _)) return;
    }

    bool TryAdd(string path, int index, out string? error)
    {
        error = null;
        if (!tried.Add($"{path}#{index}")) return false;
        var face = FontFace.Load(path, index, out error);
        if (face == null) return false;
        faces.Add(face);
        return true;
    }
}
