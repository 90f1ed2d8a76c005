using System.Buffers.Binary;

namespace Tollvane.Engine.Audio;

/// <summary>Writes a clip as a 16-bit mono PCM WAV file in memory.</summary>
public static class WavEncoder
{
    private const int HeaderBytes = 44;

    /// <summary>
    /// The clip as WAV bytes. <paramref name="pinned"/> puts them where the collector never moves them, for a
    /// native reader that keeps their address after the call returns.
    /// </summary>
    public static byte[] Encode(AudioClip clip, bool pinned = false)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var dataBytes = clip.samples * 2;
        var wav = pinned ? GC.AllocateUninitializedArray<byte>(HeaderBytes + dataBytes, pinned: true) : new byte[HeaderBytes + dataBytes];
        var span = wav.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], HeaderBytes - 8 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], clip.frequency);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], clip.frequency * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        var samples = clip.Data;
        for (var i = 0; i < samples.Length; i++)
        {
            var value = (short)(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(span[(HeaderBytes + (i * 2))..], value);
        }

        return wav;
    }
}
