/*
 * Passes a managed RGB array to Raylib's in-memory PNG export and returns the result as a managed
 * array, so a caller has nothing native to free.
 */
using Raylib_cs;

namespace Ironfield.Engine.Hosting;

/// <summary>PNG encoding of 24-bit RGB pictures through the image library; it needs no window.</summary>
internal static class PngExport
{
    public static unsafe byte[] EncodeRgb(int width, int height, byte[] rgb)
    {
        if (width <= 0 || height <= 0 || rgb.Length != width * height * 3)
            throw new ArgumentException($"{width}x{height} RGB needs {width * height * 3} bytes, not {rgb.Length}");
        // Pinned because the native encoder reads the array through a raw pointer, and the
        // collector must not move it meanwhile.
        fixed (byte* pixels = rgb)
        {
            var image = new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8 };
            int size = 0;
            using var fileType = ".png".ToUtf8Buffer();
            byte* png = Raylib.ExportImageToMemory(image, fileType.AsPointer(), &size);
            if (png is null || size <= 0) throw new IOException("the picture could not be encoded as PNG");
            // Copied before the native buffer is freed, and freed even if the copy throws.
            try { return new ReadOnlySpan<byte>(png, size).ToArray(); }
            finally { Raylib.MemFree(png); }
        }
    }
}
