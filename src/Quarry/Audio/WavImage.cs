/*
 * Builds a 44-byte RIFF header and the little-endian samples after it in one new array; the music
 * loop copies that into native memory and has raylib read it as a .wav.
 */
using System.Buffers.Binary;

namespace Quarry.Desktop.Audio;

/// <summary>A mono 16-bit PCM WAV file in memory, for raylib's stream decoder.</summary>
internal static class WavImage
{
    private const int HeaderSize = 44;

    public static byte[] Encode(ReadOnlySpan<short> pcm, int sampleRate)
    {
        int dataSize = pcm.Length * 2;
        var image = new byte[HeaderSize + dataSize];
        var span = image.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out its own first 8 bytes: 100 samples make dataSize 200, so 236 is
        // written into a 244-byte image.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], HeaderSize - 8 + dataSize);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        // Bytes per second, like the 2 bytes per frame below, follows from one 16-bit channel and
        // must change with either.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataSize);
        for (int i = 0; i < pcm.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(span[(HeaderSize + 2 * i)..], pcm[i]);
        return image;
    }
}
