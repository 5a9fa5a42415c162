/*
 * Turns raw pixels into a complete PNG in memory. Encode writes the signature, then the header,
 * the compressed rows and an empty end chunk, in the order the format demands. Each passes through
 * Chunk, which frames it with its length and a table-driven checksum.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Formicary.Server.Pictures;

/// <summary>Writes 8-bit RGB pixels as a PNG file: one IDAT chunk, no row filter.</summary>
public static class Png
{
    static readonly uint[] CrcTable = MakeCrcTable();

    public static byte[] Encode(int width, int height, byte[] rgb)
    {
        // Rows are packed without padding, so a 2 by 2 picture needs exactly 12 bytes.
        if (rgb.Length != width * height * 3) throw new ArgumentException("expected three bytes per pixel", nameof(rgb));
        using var file = new MemoryStream();
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 2; // colour type: RGB
        Chunk(file, "IHDR", header);
        Chunk(file, "IDAT", Compress(width, height, rgb));
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    static byte[] Compress(int width, int height, byte[] rgb)
    {
        using var packed = new MemoryStream();
        // Closing the zlib stream writes its final block and checksum, so it must come before
        // ToArray.
        using (var zlib = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            for (var y = 0; y < height; y++)
            {
                // Each row starts with its filter type; 0 means the bytes follow unchanged.
                zlib.WriteByte(0);
                zlib.Write(rgb, y * width * 3, width * 3);
            }
        }
        return packed.ToArray();
    }

    static void Chunk(Stream file, string type, byte[] data)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        file.Write(number);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        file.Write(typeBytes);
        file.Write(data);
        // The checksum covers type and data, not the length; the running value carries across both
        // and is inverted once at the end.
        var crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(number, crc);
        file.Write(number);
    }

    static uint Crc(uint crc, byte[] bytes)
    {
        foreach (var b in bytes) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            // One step per bit: 128 shifts down to 1 in seven, and the eighth gives 0xEDB88320.
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
