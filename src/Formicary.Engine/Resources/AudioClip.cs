/*
 * Holds decoded sound and converts it from and to WAV bytes. FromWav hands the bytes to TryDecode,
 * which walks the chunks, remembers the format chunk, passes the data chunk to DecodeSamples and
 * builds the clip through the public constructor. Failures travel back as a reason string, which
 * FromWav logs. ToWav goes the other way and writes a fixed 44-byte header followed by the
 * samples.
 */
using System.Buffers.Binary;
using System.Text;
using Formicary.Engine.Services;

namespace Formicary.Engine.Resources;

/// <summary>A sound: interleaved PCM samples in -1..1, decoded once from a WAV file.</summary>
public sealed class AudioClip
{
    /// <summary>
    /// Keeps the given array, not a copy, so later changes to it show in the clip. With 2 channels,
    /// 6 samples make 3 frames and 7 throw.
    /// </summary>
    public AudioClip(string name, int channels, int frequency, float[] samples)
    {
        if (channels <= 0 || frequency <= 0 || samples.Length % channels != 0)
            throw new ArgumentException($"AudioClip {name}: {samples.Length} samples do not make {channels} channels at {frequency} Hz.");
        Name = name;
        Channels = channels;
        Frequency = frequency;
        Samples = samples;
    }

    public string Name { get; }

    public int Channels { get; }

    /// <summary>Frames per second.</summary>
    public int Frequency { get; }

    /// <summary>Interleaved samples, <see cref="Channels"/> per frame.</summary>
    public float[] Samples { get; }

    public int FrameCount => Samples.Length / Channels;

    /// <summary>
    /// In seconds. The cast keeps the division in floating point: 22050 frames at 44100 Hz give
    /// 0.5, not 0.
    /// </summary>
    public float Length => (float)FrameCount / Frequency;

    /// <summary>Decodes a RIFF WAV file (integer PCM of 8 to 32 bits or 32-bit float); null with an error line when it cannot.</summary>
    public static AudioClip? FromWav(string name, byte[] wav)
    {
        var error = TryDecode(name, wav, out var clip);
        if (error == null) return clip;
        Log.Error($"AudioClip {name} is not a readable WAV file: {error}");
        return null;
    }

    /// <summary>Encodes the clip as 16-bit PCM WAV.</summary>
    public byte[] ToWav()
    {
        var dataBytes = Samples.Length * 2;
        // The RIFF header takes 12 bytes, the format chunk 24 and the data chunk's header 8. The
        // RIFF size leaves out its own first 8 bytes: 100 samples make a 244-byte file with a
        // stored size of 236.
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        Encoding.ASCII.GetBytes("RIFF", span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        Encoding.ASCII.GetBytes("WAVEfmt ", span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)Channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], Frequency);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], Frequency * Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        Encoding.ASCII.GetBytes("data", span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (var i = 0; i < Samples.Length; i++)
        {
            // A float WAV can hold samples outside -1..1, which would not fit a short. Full scale
            // is 32767 here but 32768 in DecodeSamples, so 1 reads back as about 0.99997.
            var s = Math.Clamp(Samples[i], -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], (short)MathF.Round(s * short.MaxValue));
        }
        return bytes;
    }

    /// <summary>
    /// Returns null with the clip set on success, otherwise the reason with the clip null.
    /// </summary>
    static string? TryDecode(string name, byte[] wav, out AudioClip? clip)
    {
        clip = null;
        var span = wav.AsSpan();
        if (span.Length < 12 || !span[..4].SequenceEqual("RIFF"u8) || !span[8..12].SequenceEqual("WAVE"u8))
            return "no RIFF WAVE header";
        int format = 0, channels = 0, rate = 0, bits = 0;
        var pos = 12;
        while (pos + 8 <= span.Length)
        {
            var id = span.Slice(pos, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(span[(pos + 4)..]);
            var body = pos + 8;
            // Subtracting avoids the overflow that body + size could cause; the loop condition
            // keeps body within the span.
            if (size < 0 || size > span.Length - body) return "a chunk runs past the end of the file";
            if (id.SequenceEqual("fmt "u8))
            {
                // The bit depth is the two bytes at offset 14, so 16 bytes are the least that can
                // be read.
                if (size < 16) return "the format chunk is too short";
                format = BinaryPrimitives.ReadInt16LittleEndian(span[body..]);
                channels = BinaryPrimitives.ReadInt16LittleEndian(span[(body + 2)..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(span[(body + 4)..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(span[(body + 14)..]);
                // WAVE_FORMAT_EXTENSIBLE keeps the real format in its sub-format field.
                if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadInt16LittleEndian(span[(body + 24)..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Zero channels would also make the remainder below divide by zero.
                if (channels <= 0 || rate <= 0) return "the data chunk comes before a valid format chunk";
                var samples = DecodeSamples(span.Slice(body, size), format, bits);
                if (samples == null) return $"format {format} with {bits} bits is not supported";
                // Drops a partial last frame, 7 stereo samples becoming 6; the constructor would
                // throw on it, and FromWav does not catch that.
                var whole = samples.Length - samples.Length % channels;
                if (whole != samples.Length) Array.Resize(ref samples, whole);
                clip = new AudioClip(name, channels, rate, samples);
                return null;
            }
            // Chunks are padded to an even length: a size of 5 moves on by 6.
            pos = body + size + (size & 1);
        }
        return "no data chunk";
    }

    static float[]? DecodeSamples(ReadOnlySpan<byte> data, int format, int bits)
    {
        var width = bits / 8;
        // Refuses depths that are not whole bytes, such as 12, and a width of 0, which would break
        // the division below.
        if (width <= 0 || bits % 8 != 0) return null;
        var count = data.Length / width;
        var samples = new float[count];
        if (format == 3 && bits == 32)
        {
            for (var i = 0; i < count; i++) samples[i] = BinaryPrimitives.ReadSingleLittleEndian(data[(i * 4)..]);
            return samples;
        }
        if (format != 1) return null;
        for (var i = 0; i < count; i++)
        {
            var s = data.Slice(i * width, width);
            // 8-bit samples are unsigned with silence at 128. For 24 bits, shifting up and back
            // down extends the sign: FF FF FF becomes -1, not 16777215.
            samples[i] = bits switch
            {
                8 => (s[0] - 128) / 128f,
                16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                24 => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                32 => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                _ => float.NaN,
            };
            // The integer cases cannot give NaN, so it marks a width without a case, such as 40
            // bits.
            if (float.IsNaN(samples[i])) return null;
        }
        return samples;
    }
}
