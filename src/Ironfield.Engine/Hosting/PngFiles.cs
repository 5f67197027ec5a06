using Ironfield.Engine.Rendering;

namespace Ironfield.Engine.Hosting;

/// <summary>Pictures as PNG: the encoder is the image library's, so it lives with the host, not with the screen it reads.</summary>
public static class PngFiles
{
    public static byte[] EncodePng(this RgbImage image) => PngExport.EncodeRgb(image.Width, image.Height, image.Pixels);

    /// <summary>Captures the frame and writes it as PNG, replacing any file of that name.</summary>
    public static void CaptureToPng(this IScreen screen, string path) => AtomicFile.Write(path, screen.Capture().EncodePng());
}
