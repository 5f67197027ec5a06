/*
 * Builds a complete PNG in memory from tightly packed RGB rows, using only the base library.
 * EncodeRgb writes the signature, then the header, one compressed data chunk and the end chunk, in
 * the order PNG requires. WriteChunk frames each of them with its length, type and checksum, which
 * Crc works out from CrcTable.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Ironfield.Engine.Hosting;

/// <summary>Writes 24-bit RGB pictures as PNG files (no alpha channel), for captures without a window library.</summary>
public static class PngEncoder
{
    public static byte[] EncodeRgb(int width, int height, ReadOnlySpan<byte> rgb)
    {
        // Rows carry no padding, so a 2x2 picture has a stride of 6 and must come as exactly 12
        // bytes.
        int stride = width * 3;
        if (width <= 0 || height <= 0 || rgb.Length != stride * height)
            throw new ArgumentException($"{width}x{height} RGB needs {stride * height} bytes, not {rgb.Length}");

        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;  // bits per channel
        header[9] = 2;  // colour type: RGB
        WriteChunk(png, "IHDR", header);

        using (var packed = new MemoryStream())
        {
            // Must be disposed before packed is read, as that writes out the last compressed
            // bytes; leaveOpen keeps packed usable afterwards.
            using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
            {
                // Filter "up" squeezes flat areas well at almost no cost.
                var row = new byte[stride + 1];
                row[0] = 2;
                for (int y = 0; y < height; y++)
                {
                    var line = rgb.Slice(y * stride, stride);
                    // The top row has nothing above it, which PNG counts as zeros, so its plain
                    // bytes are already the filtered ones.
                    if (y == 0) line.CopyTo(row.AsSpan(1));
                    else
                    {
                        var above = rgb.Slice((y - 1) * stride, stride);
                        // The difference wraps at 256: 10 below 250 is stored as 16, and a reader
                        // gets 250 + 16 = 266, which wraps back to 10.
                        for (int i = 0; i < stride; i++) row[i + 1] = (byte)(line[i] - above[i]);
                    }
                    z.Write(row);
                }
            }
            // GetBuffer spares a copy but may be longer than what was written, hence the cut to
            // Length.
            WriteChunk(png, "IDAT", packed.GetBuffer().AsSpan(0, (int)packed.Length));
        }
        WriteChunk(png, "IEND", ReadOnlySpan<byte>.Empty);
        return png.ToArray();
    }

    private static void WriteChunk(Stream s, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        Span<byte> name = stackalloc byte[4];
        for (int i = 0; i < 4; i++) name[i] = (byte)type[i];
        s.Write(name);
        s.Write(data);
        // The checksum covers type and data but not the length. Both inversions stay out of Crc so
        // that its calls can be chained.
        uint crc = Crc(Crc(0xFFFFFFFFu, name), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        s.Write(word);
    }

    /// <summary>
    /// Each entry is its index after eight shift steps: 128 shifts down to 1 in seven, and the
    /// eighth gives 0xEDB88320.
    /// </summary>
    private static readonly uint[] CrcTable = Enumerable.Range(0, 256).Select(n =>
    {
        uint c = (uint)n;
        for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    private static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }
}
