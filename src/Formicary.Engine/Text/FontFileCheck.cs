/*
 * Walks the big-endian headers of a font file and returns the first fault as a phrase, or null
 * when it finds none. Problem locates the face, FaceProblem goes through its table directory and
 * tables, and CmapProblem looks at the character map records. The order of the checks matters, as
 * a length is compared before the bytes it covers are read. FontFace.Load runs this on the mapped
 * file ahead of its stb_truetype calls.
 */
using System.Buffers.Binary;

namespace Formicary.Engine.Text;

/// <summary>
/// Checks a font file before the rasteriser reads it: the rasteriser trusts every offset in the file,
/// so an empty, cut or damaged file would make it read outside the data and bring the process down.
/// Checked: the collection header, the face's table directory, that each table lies inside the file,
/// and the tables and sizes the rasteriser reads without looking.
/// </summary>
public static class FontFileCheck
{
    /// <summary>Why face <paramref name="index"/> of the file cannot be read; none when it can.</summary>
    public static string? Problem(ReadOnlySpan<byte> data, int index)
    {
        if (data.Length < 12) return data.Length == 0 ? "the file is empty" : "not a font file";
        var offset = 0L;
        if (data[..4].SequenceEqual("ttcf"u8))
        {
            var count = U32(data, 8);
            // The 4L makes the sum a long, so a huge count cannot wrap; 3 faces need 12 + 12 = 24
            // bytes.
            if (count == 0 || 12 + 4L * count > data.Length) return "a collection whose face list is cut";
            if (index < 0 || index >= count) return $"it holds {count} faces, not face {index}";
            offset = U32(data, 12 + 4 * index);
        }
        else if (index != 0)
        {
            return $"it holds 1 face, not face {index}";
        }
        return FaceProblem(data, offset);
    }

    static string? FaceProblem(ReadOnlySpan<byte> data, long face)
    {
        if (face + 12 > data.Length) return "the face lies past the end of the file";
        var version = U32(data, face);
        if (version is not (0x00010000u or 0x74727565u or 0x4F54544Fu)) return "not a font file";
        var tableCount = U16(data, face + 4);
        // A 12-byte header, then 16 bytes a table: 10 tables need 172 bytes from the face's start.
        if (face + 12 + 16L * tableCount > data.Length) return "its table directory is cut";
        var tables = new Dictionary<uint, (long Offset, long Length)>();
        for (var i = 0; i < tableCount; i++)
        {
            var record = face + 12 + 16L * i;
            var (offset, length) = ((long)U32(data, record + 8), (long)U32(data, record + 12));
            // Offsets count from the start of the file, not of the face; as longs, two large
            // values cannot wrap to a small sum.
            if (offset + length > data.Length) return "a table runs past the end of the file (the file is cut)";
            // When a tag is repeated, the first record is kept.
            tables.TryAdd(U32(data, record), (offset, length));
        }
        // The least lengths cover the fixed positions read below, such as the two bytes at 34 in
        // hhea, which end at 36.
        foreach (var (tag, least) in new[] { ("cmap", 4L), ("head", 54L), ("hhea", 36L), ("hmtx", 4L), ("maxp", 6L) })
        {
            if (!tables.TryGetValue(Tag(tag), out var t)) return $"it has no {tag} table";
            if (t.Length < least) return $"its {tag} table is too short";
        }
        var glyphs = U16(data, tables[Tag("maxp")].Offset + 4);
        var metrics = U16(data, tables[Tag("hhea")].Offset + 34);
        if (metrics == 0 || 4L * metrics > tables[Tag("hmtx")].Length) return "its metrics are cut";
        if (CmapProblem(data, tables[Tag("cmap")]) is { } cmap) return cmap;
        if (tables.ContainsKey(Tag("CFF "))) return null;
        if (!tables.TryGetValue(Tag("glyf"), out var glyf) || !tables.TryGetValue(Tag("loca"), out var loca)) return "it has neither glyf and loca nor CFF outlines";
        var longOffsets = U16(data, tables[Tag("head")].Offset + 50) != 0;
        var entry = longOffsets ? 4 : 2;
        // There is one location more than there are glyphs, the last marking the end: 100 glyphs
        // with short entries need 202 bytes.
        if ((glyphs + 1L) * entry > loca.Length) return "its glyph locations are cut";
        for (var g = 0; g <= glyphs; g++)
        {
            var at = loca.Offset + (long)g * entry;
            // Short entries hold half the byte offset, so 300 means byte 600.
            var end = longOffsets ? U32(data, at) : U16(data, at) * 2L;
            if (end > glyf.Length) return "a glyph lies past the end of its table";
        }
        return null;
    }

    static string? CmapProblem(ReadOnlySpan<byte> data, (long Offset, long Length) cmap)
    {
        var count = U16(data, cmap.Offset + 2);
        if (4 + 8L * count > cmap.Length) return "its cmap table is cut";
        for (var i = 0; i < count; i++)
        {
            // Records of 8 bytes follow a 4-byte header, with the offset in their last four:
            // record 1's is read at 16.
            var sub = U32(data, cmap.Offset + 4 + 8L * i + 4);
            if (sub + 4 > cmap.Length) return "a character map lies past the end of its table";
        }
        return null;
    }

    /// <summary>
    /// Packs the first letter into the top byte, to match a tag read by U32: "cmap" gives
    /// 0x636D6170.
    /// </summary>
    static uint Tag(string tag) => (uint)tag[0] << 24 | (uint)tag[1] << 16 | (uint)tag[2] << 8 | tag[3];

    /// <summary>
    /// Callers compare the position with the data's length first, so the cast to int loses nothing.
    /// </summary>
    static uint U32(ReadOnlySpan<byte> data, long at) => BinaryPrimitives.ReadUInt32BigEndian(data[(int)at..]);

    static int U16(ReadOnlySpan<byte> data, long at) => BinaryPrimitives.ReadUInt16BigEndian(data[(int)at..]);
}
