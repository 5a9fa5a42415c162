using System.Numerics;
using Formicary.Engine.Core;
using Formicary.Engine.Hosting;

namespace Formicary.Engine.UI;

/// <summary>
/// A text in its rectangle: size in canvas units, colour, alignment and wrapping. It can report the
/// width its text wants, and with <see cref="FitWidth"/> its rectangle follows that width.
/// </summary>
public sealed class Label : Graphic
{
    // Null while the text is only in the buffer and nobody has asked for it as a string.
    [SceneField] string? text = "";
    [SceneField] float fontSize = 36f;
    [SceneField] TextAlign alignment = TextAlign.UpperLeft;
    [SceneField] bool wrap = true;
    [SceneField] bool fitWidth;
    [SceneField] float fitPadding;
    [SceneField] float lineSpacing = 1f;

    // The text set from characters: labels whose figures change often take their text here without a
    // new string each time.
    char[] chars = [];
    int charCount;
    bool inBuffer;
    bool keepEndInView;
    readonly TextLayout layout = new();
    readonly TextLayout unwrapped = new();
    bool dirty = true;
    bool unwrappedDirty = true;
    Vector2 laidMin;
    Vector2 laidSize;
    IFontMetrics? laidMetrics;
    IFontMetrics? unwrappedMetrics;

    /// <summary>What measures text in the current host; the backend puts its fonts here, headless runs keep the fallback.</summary>
    public static IFontMetrics Metrics
    {
        get => EngineContext.Current.LabelMetrics;
        set => EngineContext.Current.LabelMetrics = value;
    }

    public Label()
    {
        RaycastTarget = false;
    }

    /// <summary>The text; one set by <see cref="SetText"/> becomes a string only when read here.</summary>
    public string Text
    {
        get => text ??= new string(chars, 0, charCount);
        set
        {
            value ??= "";
            var same = value.AsSpan().SequenceEqual(TextSpan);
            text = value;
            inBuffer = false;
            if (!same) Invalidate();
        }
    }

    /// <summary>The text's characters, without making a string.</summary>
    public ReadOnlySpan<char> TextSpan => inBuffer ? chars.AsSpan(0, charCount) : text.AsSpan();

    /// <summary>
    /// Sets the text from characters into a buffer the label keeps, allocating nothing once the buffer
    /// has grown: for figures that change every second or every payment.
    /// </summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(TextSpan)) return;
        if (chars.Length < value.Length) chars = new char[Math.Max(value.Length, Math.Max(16, chars.Length * 2))];
        value.CopyTo(chars);
        charCount = value.Length;
        inBuffer = true;
        text = null;
        Invalidate();
    }

    // A copy or a template takes the text from the string field.
    protected internal override void BeforeFieldsRead() => _ = Text;

    public float FontSize
    {
        get => fontSize;
        set
        {
            var v = MathF.Max(1f, value);
            if (v == fontSize) return;
            fontSize = v;
            Invalidate();
        }
    }

    public TextAlign Alignment
    {
        get => alignment;
        set
        {
            alignment = value;
            dirty = true;
        }
    }

    /// <summary>Whether long lines wrap at the rectangle's width; otherwise they run past it.</summary>
    public bool Wrap
    {
        get => wrap;
        set
        {
            wrap = value;
            dirty = true;
        }
    }

    /// <summary>Keeps the rectangle's width at the text's preferred width.</summary>
    public bool FitWidth
    {
        get => fitWidth;
        set
        {
            fitWidth = value;
            ApplyFit();
        }
    }

    /// <summary>A line wider than the rectangle is aligned to its right edge, so its end shows (text fields).</summary>
    internal bool KeepEndInView
    {
        get => keepEndInView;
        set
        {
            keepEndInView = value;
            dirty = true;
        }
    }

    /// <summary>Room left on each side of the text when the width follows it.</summary>
    public float FitPadding
    {
        get => fitPadding;
        set
        {
            fitPadding = MathF.Max(0f, value);
            ApplyFit();
        }
    }

    public float LineSpacing
    {
        get => lineSpacing;
        set
        {
            lineSpacing = MathF.Max(0.1f, value);
            Invalidate();
        }
    }

    /// <summary>The width of the text on one line per paragraph, unwrapped.</summary>
    public float PreferredWidth
    {
        get
        {
            EnsureUnwrapped();
            return unwrapped.Width;
        }
    }

    /// <summary>The height of the text as laid out at the current width.</summary>
    public float PreferredHeight
    {
        get
        {
            EnsureLayout();
            return layout.LineHeight * layout.LineCount;
        }
    }

    public int LineCount
    {
        get
        {
            EnsureLayout();
            return layout.LineCount;
        }
    }

    /// <summary>The characters as placed in the rectangle, current for this frame.</summary>
    public IReadOnlyList<TextGlyph> Glyphs
    {
        get
        {
            EnsureLayout();
            return layout.Glyphs;
        }
    }

    /// <summary>The caret's place (on the baseline) before the character at a UTF-16 index, or after the last.</summary>
    public Vector2 CaretPosition(int index)
    {
        EnsureLayout();
        var glyphs = layout.Glyphs;
        for (var i = 0; i < glyphs.Count; i++)
            if (glyphs[i].SourceIndex >= index) return glyphs[i].Position;
        if (glyphs.Count > 0)
        {
            var last = glyphs[^1];
            return last.Position + new Vector2(last.Advance, 0f);
        }
        // An empty text: where a first character would go.
        var (min, size) = Rect.LocalRect;
        var top = TextLayout.Top(min, size, alignment, layout.LineHeight);
        return new Vector2(TextLayout.Left(min, size, alignment, 0f), top - Metrics.Ascent(fontSize));
    }

    void Invalidate()
    {
        dirty = true;
        unwrappedDirty = true;
        ApplyFit();
    }

    void ApplyFit()
    {
        if (!fitWidth || SceneObject.RectTransform is not { } rect) return;
        var w = PreferredWidth + 2f * fitPadding;
        if (MathF.Abs(rect.Size.X - w) > 0.01f) rect.SetSize(0, w);
    }

    void EnsureUnwrapped()
    {
        if (!unwrappedDirty && unwrappedMetrics == Metrics) return;
        unwrappedMetrics = Metrics;
        unwrapped.Layout(TextSpan, fontSize, lineSpacing, float.MaxValue, false, Metrics);
        unwrappedDirty = false;
    }

    void EnsureLayout()
    {
        if (fitWidth && unwrappedMetrics != Metrics) ApplyFit();
        var (min, size) = Rect.LocalRect;
        if (!dirty && size == laidSize && min == laidMin && laidMetrics == Metrics) return;
        laidMin = min;
        laidSize = size;
        laidMetrics = Metrics;
        layout.Layout(TextSpan, fontSize, lineSpacing, size.X, wrap, Metrics);
        var align = keepEndInView && layout.Width > size.X ? (TextAlign)((int)alignment / 3 * 3 + 2) : alignment;
        layout.Place(min, size, align, Metrics.Ascent(fontSize));
        dirty = false;
    }
}
