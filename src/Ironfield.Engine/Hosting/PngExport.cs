/*
 * Checks a raw pixel array against its stated dimensions, pins it for the native image library to
 * encode, and hands back the PNG as a managed array.
 */
using Raylib_cs;

namespace Ironfield.Engine.Hosting;

/// <summary>PNG encoding of 24-bit RGB and 32-bit RGBA pictures through the image library; it needs no window.</summary>
internal static class PngExport
{
    public static byte[] EncodeRgb(int width, int height, byte[] rgb) => Encode(width, height, rgb, 3, PixelFormat.UncompressedR8G8B8);

    public static byte[] EncodeRgba(int width, int height, byte[] rgba) => Encode(width, height, rgba, 4, PixelFormat.UncompressedR8G8B8A8);

    private static unsafe byte[] Encode(int width, int height, byte[] data, int channels, PixelFormat format)
    {
        // The native encoder gets only a pointer and dimensions, so a short array would be read
        // past its end; 16x16 RGBA must be exactly 16 * 16 * 4 = 1024 bytes.
        if (width <= 0 || height <= 0 || data.Length != width * height * channels)
            throw new ArgumentException($"{width}x{height} with {channels} channels needs {width * height * channels} bytes, not {data.Length}");
        fixed (byte* pixels = data)
        {
            var image = new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = format };
            int size = 0;
            using var fileType = ".png".ToUtf8Buffer();
            byte* png = Raylib.ExportImageToMemory(image, fileType.AsPointer(), &size);
            if (png is null || size <= 0) throw new IOException("the picture could not be encoded as PNG");
            // The library owns this buffer, so the bytes are copied out before it is freed, even
            // if the copy throws.
            try { return new ReadOnlySpan<byte>(png, size).ToArray(); }
            finally { Raylib.MemFree(png); }
        }
    }
}
