/*
 * Tests the path from font file to measured text. FontFace.Load opens one face of a file, or
 * returns null with the reason; FontChain.Create puts a named font ahead of the system's and logs
 * an error for one it can't load. FaceFor then picks the face for a character, and Advance
 * measures with it. The last test follows faces and chains past their Dispose, watching the
 * process's memory mappings.
 */
using Formicary.Engine.Services;
using Formicary.Engine.Text;
using Formicary.Engine.UI;

namespace Formicary.Engine.Tests.Text;

/// <summary>Font discovery and lookup; needs the fonts CI installs (DejaVu and Noto CJK), no window.</summary>
public class FontChainTests
{
    const string Latin = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    const string Collection = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc";

    /// <summary>The error lines an action logs, which the test then checks.</summary>
    static List<string> CaptureErrors(Action action)
    {
        // The fixture lasts only for this call, so a chain made by the action is used after its
        // host has ended.
        using var e = new EngineFixture();
        // Accepts errors of any text, which is why callers must check the returned list.
        e.Logged.ExpectErrors();
        action();
        return e.Errors;
    }

    [Fact]
    public void a_face_of_a_collection_loads_and_draws_chinese_glyphs()
    {
        var face = FontFace.Load(Collection, 2, out var error);
        Assert.Null(error);
        Assert.NotNull(face);
        // Glyph 0 is a font's picture for missing characters, so another number shows that the
        // face has this one.
        Assert.NotEqual(0, face.GlyphOf('获'));
        var bitmap = face.Rasterise(face.GlyphOf('获'), 32, out var w, out var h, out _, out var top);
        // A Chinese glyph nearly fills its square, so at size 32 both sides come out near 32
        // pixels.
        Assert.InRange(w, 20, 34);
        Assert.InRange(h, 20, 34);
        // Top is measured downwards from the baseline, so a negative value lies above it.
        Assert.True(top < 0, "the glyph sits above the baseline");
        Assert.Contains(bitmap, b => b == 255);

        // A face number past the end of the collection gives null and a reason, not an exception.
        Assert.Null(FontFace.Load(Collection, 99, out error));
        Assert.Contains("faces", error);
        Assert.Null(FontFace.Load("/nonexistent/font.ttf", 0, out error));
        Assert.NotNull(error);
    }

    /// <summary>
    /// Each row gives a healthy font, the damage done to its bytes and the exact reason expected.
    /// The cuts stop at different depths: 11 bytes are one short of the 12-byte header, 200 hold
    /// the header but only eleven whole 16-byte table entries, and a file short of its last byte is
    /// refused as well.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> DamagedFonts => new()
    {
        { Latin, _ => Array.Empty<byte>(), "the file is empty" },
        { Latin, b => b[..11], "not a font file" },
        { Latin, b => b[..200], "its table directory is cut" },
        { Latin, b => b[..(b.Length / 2)], "a table runs past the end of the file (the file is cut)" },
        { Latin, b => b[..^1], "a table runs past the end of the file (the file is cut)" },
        { Collection, b => b[..16], "a collection whose face list is cut" },
        { Collection, b => b[..4096], "a table runs past the end of the file (the file is cut)" },
        { Latin, b => { var c = (byte[])b.Clone(); c[0] = 0x42; return c; }, "not a font file" },
    };

    [Theory]
    [MemberData(nameof(DamagedFonts))]
    public void an_empty_cut_or_damaged_font_file_is_refused_and_the_system_fonts_are_used(string source, Func<byte[], byte[]> damage, string problem)
    {
        var file = Path.Combine(Path.GetTempPath(), $"formicary-font-{Guid.NewGuid():N}.ttf");
        File.WriteAllBytes(file, damage(File.ReadAllBytes(source)));
        try
        {
            Assert.Null(FontFace.Load(file, 0, out var error));
            Assert.Equal(problem, error);

            // Set inside the lambda, which the compiler can't follow; CaptureErrors has run it by
            // the time it returns.
            FontChain chain = null!;
            var errors = CaptureErrors(() => chain = FontChain.Create(file));
            // The whole list is compared, so a second error line would fail the test too.
            Assert.Equal(new[] { $"Font {file} could not be loaded ({problem}); using the system fonts." }, errors);
            Assert.True(chain.HasCjk);
            Assert.DoesNotContain(chain.Faces, f => f.Path == file);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void the_system_chain_takes_digits_from_the_latin_face_and_chinese_from_the_cjk_face()
    {
        FontChain chain = null!;
        var errors = CaptureErrors(() => chain = FontChain.Create());
        Assert.Empty(errors);
        Assert.True(chain.HasCjk);
        // The first face has the digit and is taken, though the CJK font has digits as well.
        Assert.Equal(chain.Faces[0], chain.FaceFor('1'));
        var cjk = chain.FaceFor('获');
        Assert.NotNull(cjk);
        // The first face lacks this character, so the search moves on to a later one.
        Assert.NotEqual(chain.Faces[0], cjk);
        Assert.EndsWith(".ttc", cjk.Path);
        // Labels measured with the chain get the faces' own advances.
        Assert.Equal(cjk.Advance(cjk.GlyphOf('获')) * 40f, chain.Advance('获', 40f), 3);
        Assert.True(chain.Advance('1', 40f) < chain.Advance('获', 40f));
    }

    [Fact]
    public void a_font_without_chinese_says_so_plainly_and_a_bad_font_file_falls_back_to_the_system()
    {
        var errors = CaptureErrors(() =>
        {
            // Without the system search the chain holds just the Latin file, so the Chinese
            // character finds no face and the lack is logged.
            var latinOnly = FontChain.Create(Latin, searchSystem: false);
            Assert.False(latinOnly.HasCjk);
            Assert.Null(latinOnly.FaceFor('获'));
        });
        Assert.Contains(errors, e => e.Contains("No font with Chinese characters") && e.Contains("--font FILE"));

        var missing = Path.Combine(Path.GetTempPath(), "no-such-font.ttf");
        FontChain chain = null!;
        errors = CaptureErrors(() => chain = FontChain.Create(missing));
        Assert.Contains(errors, e => e.Contains(missing));
        Assert.True(chain.HasCjk);
    }

    [Fact]
    public void a_named_font_comes_first_in_the_chain()
    {
        // This collection has both digits and Chinese, so its face answers for both characters,
        // unlike the system chain, where they come from different faces.
        var chain = FontChain.Create(Collection);
        Assert.Equal(Collection, chain.Faces[0].Path);
        Assert.Equal(chain.Faces[0], chain.FaceFor('1'));
        Assert.Equal(chain.Faces[0], chain.FaceFor('获'));
    }

    /// <summary>Mappings of the given file in this process.</summary>
    static int Mapped(string path) => File.ReadLines("/proc/self/maps").Count(l => l.EndsWith(path, StringComparison.Ordinal));

    [Fact]
    public void a_chain_made_and_ended_many_times_leaves_no_font_mapped_and_an_ended_chain_measures_without_its_faces()
    {
        // A copy of its own, so no other test's fonts are counted.
        var file = Path.Combine(Path.GetTempPath(), $"formicary-font-{Guid.NewGuid():N}.ttf");
        File.Copy(Latin, file);
        try
        {
            // Declared outside the loop so that the last chain, already ended, can be measured
            // below.
            FontChain? chain = null;
            for (var i = 0; i < 20; i++)
            {
                chain = FontChain.Create(file, searchSystem: false);
                // Checked in every round, so a mapping left behind shows at once and not as a
                // total at the end.
                Assert.Equal(1, Mapped(file));
                Assert.True(chain.Advance('A', 10f) > 0f);
                chain.Dispose();
                Assert.Equal(0, Mapped(file));
            }
            var face = FontFace.Load(file, 0, out _)!;
            face.Dispose();
            // A second Dispose must be harmless, while using the face afterwards must throw.
            face.Dispose();
            Assert.Throws<ObjectDisposedException>(() => face.GlyphOf('A'));
            // The glyph number is written out because GlyphOf would itself throw on the ended
            // face.
            Assert.Throws<ObjectDisposedException>(() => face.Rasterise(36, 20f, out _, out _, out _, out _));
            // Labels laid out after the end measure with the stand-in metrics, not with released memory.
            Assert.Empty(chain!.Faces);
            Assert.Null(chain.FaceFor('A'));
            Assert.Equal(FallbackFontMetrics.Instance.LineHeight(10f), chain.LineHeight(10f));
            Assert.Equal(FallbackFontMetrics.Instance.Advance('A', 10f), chain.Advance('A', 10f));
        }
        finally
        {
            File.Delete(file);
        }
    }
}
