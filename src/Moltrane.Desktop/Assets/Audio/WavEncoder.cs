using System.Buffers.Binary;

namespace Moltrane.Desktop.Assets.Audio;

/// <summary>Writes 16-bit mono PCM as a RIFF/WAVE file image (for streamed music and for listening to clips).</summary>
public static class WavEncoder
{
    public const int HeaderBytes = 44;

    public static byte[] Encode(short[] samples, int sampleRate = SoundClip.SampleRate)
    {
        var b = new byte[HeaderBytes + samples.Length * 2];
        Write(samples, sampleRate, b);
        return b;
    }

    /// <summary>Writes the file image into <paramref name="s"/>, which holds <see cref="HeaderBytes"/> plus two bytes a sample.</summary>
    public static void Write(ReadOnlySpan<short> samples, int sampleRate, Span<byte> s)
    {
        var data = samples.Length * 2;
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + data);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], data);
        var body = s.Slice(HeaderBytes, data);
        if (BitConverter.IsLittleEndian) System.Runtime.InteropServices.MemoryMarshal.AsBytes(samples).CopyTo(body);
        else
            for (var i = 0; i < samples.Length; i++)
                BinaryPrimitives.WriteInt16LittleEndian(body[(i * 2)..], samples[i]);
    }
}
