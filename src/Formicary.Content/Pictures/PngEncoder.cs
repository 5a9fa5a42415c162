/*
 * Builds a PNG in memory: the signature, then the header, pixel and end chunks in the order the
 * format requires. Encode filters and compresses the rows, and WriteChunk frames each chunk with
 * its length and a checksum taken from a table built once.
 */
using System.IO.Compression;

namespace Formicary.Content.Pictures;

/// <summary>
/// Writes RGBA pixels as a PNG: each row filtered by its left neighbour, compressed with the runtime's zlib.
/// Much faster than a managed deflater, and the same pixels always give the same bytes.
/// </summary>
public static class PngEncoder
{
    static readonly byte[] signature = { 137, 80, 78, 71, 13, 10, 26, 10 };
    static readonly uint[] crcTable = MakeCrcTable();

    /// <summary>
    /// The array must hold exactly four bytes per pixel, so 2x2 needs 16; anything else throws
    /// before output starts.
    /// </summary>
    public static byte[] Encode(byte[] rgba, int width, int height)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
            throw new ArgumentException($"{rgba.Length} bytes do not make {width}x{height} RGBA pixels.");
        using var output = new MemoryStream();
        output.Write(signature);

        // The last three bytes stay zero, which selects the standard compression and filter
        // methods and no interlacing.
        var header = new byte[13];
        WriteBigEndian(header, 0, (uint)width);
        WriteBigEndian(header, 4, (uint)height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        WriteChunk(output, "IHDR", header);

        // Filter "Sub" on every row: flat colour runs become zeros, which compress well.
        int stride = width * 4;
        // One extra byte per row holds that row's filter type.
        var filtered = new byte[(stride + 1) * height];
        for (int y = 0; y < height; y++)
        {
            int src = y * stride, dst = y * (stride + 1);
            filtered[dst] = 1;
            // Four bytes back is the same channel of the pixel to the left; the first pixel has
            // none and is stored as it is. Differences wrap, so 5 - 10 is stored as 251 and a
            // reader adds it back modulo 256.
            for (int i = 0; i < stride; i++)
                filtered[dst + 1 + i] = (byte)(rgba[src + i] - (i >= 4 ? rgba[src + i - 4] : 0));
        }
        using (var packed = new MemoryStream())
        {
            // Closing the zlib stream writes its last block and checksum, so it must end before
            // the packed bytes are read.
            using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(filtered);
            WriteChunk(output, "IDAT", packed.ToArray());
        }
        WriteChunk(output, "IEND", Array.Empty<byte>());
        return output.ToArray();
    }

    /// <summary>
    /// The length counts the data alone, while the checksum covers type and data.
    /// </summary>
    static void WriteChunk(Stream output, string type, byte[] data)
    {
        var length = new byte[4];
        WriteBigEndian(length, 0, (uint)data.Length);
        output.Write(length);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        output.Write(typeBytes);
        output.Write(data);
        uint crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        var crcBytes = new byte[4];
        WriteBigEndian(crcBytes, 0, crc);
        output.Write(crcBytes);
    }

    /// <summary>
    /// Returns the running value without the final inversion, so that calls can be chained over
    /// several arrays.
    /// </summary>
    static uint Crc(uint crc, byte[] data)
    {
        foreach (var b in data) crc = crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    /// <summary>
    /// PNG stores numbers with the highest byte first: 256 becomes 0, 0, 1, 0.
    /// </summary>
    static void WriteBigEndian(byte[] buffer, int offset, uint value)
    {
        buffer[offset] = (byte)(value >> 24);
        buffer[offset + 1] = (byte)(value >> 16);
        buffer[offset + 2] = (byte)(value >> 8);
        buffer[offset + 3] = (byte)value;
    }
}
