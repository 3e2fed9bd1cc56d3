/*
 * Turns a clip's float samples into a 44-byte RIFF header followed by little-endian 16-bit
 * samples. Encode allocates exactly SizeOf bytes and passes them to Write, which also fills a
 * caller's own buffer and leaves any bytes beyond the image untouched.
 */
using System.Buffers.Binary;

namespace Platform.Raylib;

/// <summary>Writes a clip as a mono 16-bit PCM WAV file image, the one format raylib reads from memory everywhere.</summary>
internal static class WavFile
{
    public const int HeaderBytes = 44;

    public static int SizeOf(AudioClip clip) => HeaderBytes + (clip.Samples.Length * 2);

    public static byte[] Encode(AudioClip clip)
    {
        var bytes = new byte[SizeOf(clip)];
        Write(clip, bytes);
        return bytes;
    }

    public static void Write(AudioClip clip, Span<byte> target)
    {
        ArgumentNullException.ThrowIfNull(clip);
        int dataBytes = clip.Samples.Length * 2;
        // Checked before the first write, so a target that is too short is left unchanged.
        if (target.Length < HeaderBytes + dataBytes)
        {
            throw new ArgumentException($"The WAV image of \"{clip.Name}\" needs {HeaderBytes + dataBytes} bytes.", nameof(target));
        }

        "RIFF"u8.CopyTo(target);
        // Counts the bytes after this field, 44 - 8 = 36 of header plus the data: 100 samples give
        // 236.
        BinaryPrimitives.WriteInt32LittleEndian(target[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(target[8..]);
        "fmt "u8.CopyTo(target[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(target[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(target[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(target[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(target[24..], clip.SampleRate);
        // Bytes per second, at two bytes per mono sample: 44100 Hz gives 88200.
        BinaryPrimitives.WriteInt32LittleEndian(target[28..], clip.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(target[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(target[34..], 16);
        "data"u8.CopyTo(target[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(target[40..], dataBytes);

        Span<byte> data = target[HeaderBytes..];
        float[] samples = clip.Samples;
        for (int i = 0; i < samples.Length; i++)
        {
            float s = samples[i];
            // Clamp passes NaN through, so it is turned into silence first.
            s = float.IsNaN(s) ? 0 : Math.Clamp(s, -1f, 1f);
            // Full scale is symmetric: -1 becomes -32767, and 0.5 becomes 16384.
            BinaryPrimitives.WriteInt16LittleEndian(data[(i * 2)..], (short)MathF.Round(s * short.MaxValue));
        }
    }
}
