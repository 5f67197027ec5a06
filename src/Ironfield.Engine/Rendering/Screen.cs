using System.Numerics;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Rendering;

/// <summary>An image of three 8-bit channels a pixel (red, green, blue), rows from the top.</summary>
public sealed class RgbImage
{
    public RgbImage(int width, int height, byte[]? pixels = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"an image needs a size, not {width}x{height}");
        pixels ??= new byte[checked(width * height * 3)];
        if (pixels.Length != width * height * 3) throw new ArgumentException($"{width}x{height} RGB needs {width * height * 3} bytes, not {pixels.Length}");
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
}

/// <summary>The window (or a stand-in for it): its size, camera rays through it, and captures of what it shows.</summary>
public interface IScreen
{
    /// <summary>Drawing size in pixels.</summary>
    int Width { get; }
    int Height { get; }

    /// <summary>The display's pixels per logical pixel: how much larger than its pixels the interface must be to look its size.</summary>
    float Scale => 1f;

    /// <summary>What the last drawn frame shows; call it from a routine that waited for the end of the frame.</summary>
    RgbImage Capture();

    /// <summary>A folder for throw-away files (a shared picture), created if need be.</summary>
    string TemporaryCacheFolder { get; }
}

/// <summary>The scale factors a display may have: a value outside is a fault of whatever reported it.</summary>
public static class ScreenScale
{
    public const float Smallest = 0.5f, Largest = 4f;

    public static bool Usable(float scale) => float.IsFinite(scale) && scale is >= Smallest and <= Largest;
}

public static class ScreenExtensions
{
    public static Vector2 Size(this IScreen screen) => new(screen.Width, screen.Height);

    public static WorldRay PointToRay(this IScreen screen, Camera camera, Vector2 point) => camera.ScreenPointToRay(point, screen.Size());
}

/// <summary>The screen of a host without a window: a fixed size, and captures that show nothing.</summary>
public sealed class VirtualScreen : IScreen
{
    public VirtualScreen(int width = 1280, int height = 720, float scale = 1f)
    {
        Width = width;
        Height = height;
        Scale = scale;
    }

    public int Width { get; }
    public int Height { get; }
    public float Scale { get; }
    public RgbImage Capture() => new(Width, Height);
    public string TemporaryCacheFolder => CacheFolder.Get();
}

internal static class CacheFolder
{
    /// <summary>The program's cache folder (<see cref="AppFolders.Cache"/>), made if need be; the system's temp folder when there is no home.</summary>
    public static string Get() => Get(AppIdentity.Current.Folders);

    internal static string Get(AppFolders folders)
    {
        var dir = folders.Cache ?? Path.Combine(Path.GetTempPath(), folders.App.Name);
        Directory.CreateDirectory(dir);
        return dir;
    }
}

internal static class AtomicFile
{
    /// <summary>Write beside, flush, then rename over: a reader never sees half a file.</summary>
    public static void Write(string path, byte[] bytes)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // A name of this write's own: two games writing the same file never share or remove each other's temp.
        var temp = $"{full}.{Guid.NewGuid():N}.tmp";
        try
        {
            using (var f = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
            {
                f.Write(bytes);
                f.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        finally
        {
            File.Delete(temp);
        }
    }
}
