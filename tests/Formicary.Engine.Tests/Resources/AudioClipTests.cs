/*
 * Checks AudioClip's WAV reading and writing. Wav assembles files byte by byte, so the tests can
 * pick each sample format and also produce headers that no sound file would have. Good files must
 * decode to floats between -1 and 1, and bad ones must give null and exactly one error line.
 */
using System.Text;
using Formicary.Engine.Resources;

namespace Formicary.Engine.Tests.Resources;

public class AudioClipTests
{
    /// <summary>
    /// Lays out a 44-byte header and then the data, at a fixed 22050 Hz. The arguments are not
    /// checked, which lets DamagedHeaders pass a negative bit depth.
    /// </summary>
    static byte[] Wav(int format, int channels, int bits, byte[] data)
    {
        var s = new MemoryStream();
        var w = new BinaryWriter(s);
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        // This size counts what follows the first eight bytes: 44 - 8 = 36, plus the data.
        w.Write(36 + data.Length);
        w.Write(Encoding.ASCII.GetBytes("WAVEfmt "));
        w.Write(16);
        w.Write((short)format);
        w.Write((short)channels);
        w.Write(22050);
        w.Write(22050 * channels * bits / 8);
        w.Write((short)(channels * bits / 8));
        w.Write((short)bits);
        w.Write(Encoding.ASCII.GetBytes("data"));
        w.Write(data.Length);
        w.Write(data);
        return s.ToArray();
    }

    /// <summary>
    /// Integer samples are divided by half their range. Eight-bit data is unsigned around 128, so
    /// 255 gives 127/128; wider data is signed and little-endian, so 00 40 is 16384 / 32768 = 0.5.
    /// Format 3 holds floats, which are taken as they are.
    /// </summary>
    public static TheoryData<int, int, byte[], float[]> Formats => new()
    {
        { 1, 8, new byte[] { 0, 128, 255 }, new[] { -1f, 0f, 127 / 128f } },
        { 1, 16, new byte[] { 0x00, 0x80, 0x00, 0x40 }, new[] { -1f, 0.5f } },
        { 1, 24, new byte[] { 0x00, 0x00, 0xC0, 0xFF, 0xFF, 0x7F }, new[] { -0.5f, 8388607 / 8388608f } },
        { 3, 32, BitConverter.GetBytes(0.25f).Concat(BitConverter.GetBytes(-0.75f)).ToArray(), new[] { 0.25f, -0.75f } },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void pcm_and_float_wav_files_decode_to_samples(int format, int bits, byte[] data, float[] expected)
    {
        var clip = AudioClip.FromWav("c", Wav(format, 1, bits, data))!;

        Assert.Equal(22050, clip.Frequency);
        Assert.Equal(expected.Length, clip.Samples.Length);
        for (var i = 0; i < expected.Length; i++) Assert.Equal(expected[i], clip.Samples[i], 5);
    }

    [Fact]
    public void a_clip_written_as_wav_reads_back_with_its_shape()
    {
        var clip = new AudioClip("stereo", 2, 44100, new[] { 0f, 1f, -1f, 0.5f });
        var back = AudioClip.FromWav("stereo", clip.ToWav())!;

        // Four interleaved samples over two channels make two frames.
        Assert.Equal((2, 44100, 2), (back.Channels, back.Frequency, back.FrameCount));
        Assert.Equal(0.5f, back.Samples[3], 3);
    }

    /// <summary>
    /// One input is too short for any header; the other has a proper opening but no chunks after
    /// it.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 0, 0, 0, 0, (byte)'W', (byte)'A', (byte)'V', (byte)'E' })]
    public void a_file_that_is_not_a_wav_gives_none_and_an_error_line(byte[] bytes)
    {
        using var f = new BundleFixture();
        f.ExpectError("AudioClip noise is not a readable WAV file");
        Assert.Null(AudioClip.FromWav("noise", bytes));
        Assert.Contains("noise", Assert.Single(f.Errors));
    }

    public static TheoryData<byte[]> DamagedHeaders()
    {
        var hugeData = Wav(1, 1, 16, new byte[4]);
        // A data size so large that the end it names lies beyond what a 32-bit offset holds.
        BitConverter.GetBytes(0x7FFFFFF0).CopyTo(hugeData, 40);
        // Minus 16 bits gives a block size of -2.
        return new() { hugeData, Wav(1, 1, -16, new byte[4]) };
    }

    [Theory]
    [MemberData(nameof(DamagedHeaders))]
    public void a_wav_whose_header_holds_impossible_sizes_gives_none_and_an_error_line(byte[] bytes)
    {
        using var f = new BundleFixture();
        f.ExpectError("AudioClip noise is not a readable WAV file");
        Assert.Null(AudioClip.FromWav("noise", bytes));
        Assert.Contains("noise", Assert.Single(f.Errors));
    }
}
