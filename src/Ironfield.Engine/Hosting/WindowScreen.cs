using System.Runtime.InteropServices;
using Raylib_cs;
using Ironfield.Engine.Rendering;

namespace Ironfield.Engine.Hosting;

/// <summary>The window as the game's screen: its drawing size and what the current frame shows.</summary>
internal sealed unsafe class WindowScreen : IScreen
{
    public int Width => Raylib.GetRenderWidth();
    public int Height => Raylib.GetRenderHeight();

    public RgbImage Capture()
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            var pixels = new byte[image.Width * image.Height * 3];
            Marshal.Copy((nint)image.Data, pixels, 0, pixels.Length);
            return new RgbImage(image.Width, image.Height, pixels);
        }
        finally { Raylib.UnloadImage(image); }
    }

    public string TemporaryCacheFolder => CacheFolder.Get();
}
