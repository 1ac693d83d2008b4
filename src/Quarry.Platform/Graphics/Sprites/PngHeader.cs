using System.Buffers.Binary;

namespace Quarry.Platform.Graphics.Sprites;

/// <summary>Reads a PNG file's size from its header; the renderer decodes the pixels itself when it uploads them.</summary>
internal static class PngHeader
{
    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The image size; throws <see cref="FormatException"/> for anything that is not a PNG.</summary>
    public static (int Width, int Height) ReadSize(string file)
    {
        Span<byte> head = stackalloc byte[24];
        using (var stream = File.OpenRead(file))
        {
            if (stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) < head.Length)
                throw new FormatException("not a PNG file (too short)");
        }
        if (!head[..8].SequenceEqual(Signature) || !head[12..16].SequenceEqual("IHDR"u8))
            throw new FormatException("not a PNG file");
        int width = BinaryPrimitives.ReadInt32BigEndian(head[16..20]);
        int height = BinaryPrimitives.ReadInt32BigEndian(head[20..24]);
        if (width <= 0 || height <= 0) throw new FormatException($"a PNG of {width}x{height} pixels has nothing to show");
        return (width, height);
    }
}
