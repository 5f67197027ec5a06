using Raylib_cs;
using Ironfield.Engine.Rendering;

namespace Ironfield.Engine.Hosting;

/// <summary>The window as the game's screen: its drawing size, its display's scale and what the current frame shows.</summary>
internal sealed unsafe class WindowScreen : IScreen
{
    public int Width => Raylib.GetRenderWidth();
    public int Height => Raylib.GetRenderHeight();
    public float Scale { get; set; } = 1f;

    // Raylib's own capture multiplies the drawing size by the scale factor once more, and reads past the picture.
    public RgbImage Capture()
    {
        int w = Width, h = Height;
        byte* rgba = Rlgl.ReadScreenPixels(w, h);
        try
        {
            var pixels = new byte[w * h * 3];
            for (int i = 0, o = 0; o < pixels.Length; i += 4, o += 3)
            {
                pixels[o] = rgba[i];
                pixels[o + 1] = rgba[i + 1];
                pixels[o + 2] = rgba[i + 2];
            }
            return new RgbImage(w, h, pixels);
        }
        finally { Raylib.MemFree(rgba); }
    }

    public string TemporaryCacheFolder => CacheFolder.Get();
}
