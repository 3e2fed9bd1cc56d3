/*
 * Checks the bytes WavFile.Encode makes from an AudioClip: first the header fields at their fixed
 * offsets, then how float samples become 16-bit numbers.
 */
using System.Buffers.Binary;
using System.Text;
using Platform;
using Platform.Raylib;

namespace DesktopTests;

public sealed class WavFileTests
{
    [Fact]
    public void A_clip_becomes_a_mono_16_bit_pcm_wav_image()
    {
        // 100 samples of two bytes make 200 bytes of data, after a 44-byte header.
        var clip = new AudioClip("beep", new float[100], 22050);
        byte[] wav = WavFile.Encode(clip);

        Assert.Equal(44 + 200, wav.Length);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(wav, 0, 4));
        // The RIFF size leaves out its own tag and the size field, so here it is 244 - 8 = 236.
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(wav, 8, 8));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(20))); // PCM
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22))); // channels
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        Assert.Equal(22050 * 2, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(28))); // bytes a second
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));
        Assert.Equal("data", Encoding.ASCII.GetString(wav, 36, 4));
        Assert.Equal(200, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
    }

    /// <summary>
    /// The scale is 32767 on both sides, so -1 gives -32767 and not -32768. 0.5 gives 16383.5,
    /// which must come out as 16384; values beyond 1 are held at the limit, and NaN becomes
    /// silence.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, short.MaxValue)]
    [InlineData(-1f, -short.MaxValue)]
    [InlineData(0.5f, 16384)]
    [InlineData(3f, short.MaxValue)]
    [InlineData(-3f, -short.MaxValue)]
    [InlineData(float.NaN, 0)]
    public void Samples_are_scaled_and_clamped(float sample, short expected)
    {
        // The leading 0.25 (8191.75, rounded to 8192) shows that an odd sample leaves its
        // neighbour alone and that the second one starts at byte 46.
        byte[] wav = WavFile.Encode(new AudioClip("one", [0.25f, sample], 8000));
        Assert.Equal(8192, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44)));
        Assert.Equal(expected, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(46)));
    }
}
