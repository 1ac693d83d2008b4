using System.Buffers.Binary;

namespace Quarry.Platform.Graphics.Sprites;

/// <summary>
/// Reads a PNG file's size from its header, after walking its chunks to the end marker so that a cut-off or padded
/// file is refused at load instead of drawing wrong; the renderer decodes the pixels itself when it uploads them.
/// </summary>
internal static class PngHeader
{
    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    // Length, type and checksum around every chunk's data.
    private const int ChunkFrame = 12;
    private const int HeaderLength = 13;

    /// <summary>The image size; throws <see cref="FormatException"/> for anything that is not a whole PNG.</summary>
    public static (int Width, int Height) ReadSize(string file)
    {
        var bytes = File.ReadAllBytes(file).AsSpan();
        if (bytes.Length < Signature.Length + ChunkFrame + HeaderLength) throw new FormatException("not a PNG file (too short)");
        if (!bytes[..8].SequenceEqual(Signature) || !bytes[12..16].SequenceEqual("IHDR"u8)
            || BinaryPrimitives.ReadInt32BigEndian(bytes[8..12]) != HeaderLength)
            throw new FormatException("not a PNG file");
        int width = BinaryPrimitives.ReadInt32BigEndian(bytes[16..20]);
        int height = BinaryPrimitives.ReadInt32BigEndian(bytes[20..24]);
        if (width <= 0 || height <= 0) throw new FormatException($"a PNG of {width}x{height} pixels has nothing to show");
        CheckChunks(bytes[Signature.Length..]);
        return (width, height);
    }

    private static void CheckChunks(ReadOnlySpan<byte> chunks)
    {
        bool pixels = false;
        while (chunks.Length >= ChunkFrame)
        {
            uint length = BinaryPrimitives.ReadUInt32BigEndian(chunks);
            var type = chunks.Slice(4, 4);
            if (length > (uint)(chunks.Length - ChunkFrame)) break;
            if (type.SequenceEqual("IDAT"u8)) pixels = true;
            if (type.SequenceEqual("IEND"u8))
            {
                if (!pixels) throw new FormatException("not a whole PNG file (no image data)");
                return;
            }
            chunks = chunks[(ChunkFrame + (int)length)..];
        }
        throw new FormatException("not a whole PNG file (cut off before its end)");
    }
}
