using System.Buffers.Binary;
using System.IO.Compression;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;

namespace Ironfield.Engine.Tests.Window;

public class ScreenTests
{
    /// <summary>Reads back what the encoder wrote: size, colour type and pixels.</summary>
    private static (int Width, int Height, byte ColourType, byte[] Rgb) Decode(byte[] png)
    {
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        int width = 0, height = 0;
        byte colour = 0;
        using var idat = new MemoryStream();
        for (int at = 8; at < png.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            var data = png.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                colour = data[9];
            }
            if (type == "IDAT") idat.Write(data);
            at += 12 + length;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var rows = raw.ToArray();
        int stride = width * 3;
        var rgb = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            byte filter = rows[y * (stride + 1)];
            for (int i = 0; i < stride; i++)
            {
                byte v = rows[y * (stride + 1) + 1 + i];
                byte up = y > 0 ? rgb[(y - 1) * stride + i] : (byte)0;
                rgb[y * stride + i] = filter switch { 0 => v, 2 => (byte)(v + up), _ => throw new InvalidDataException($"filter {filter}") };
            }
        }
        return (width, height, colour, rgb);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 3)]
    [InlineData(1920, 1080)]
    public void A_capture_encodes_as_a_png_of_its_size_without_alpha(int width, int height)
    {
        var image = new RgbImage(width, height);
        var random = new Random(width);
        random.NextBytes(image.Pixels);
        var (w, h, colour, rgb) = Decode(image.EncodePng());
        Assert.Equal((width, height), (w, h));
        Assert.Equal(2, colour);
        Assert.Equal(image.Pixels, rgb);
    }

    [Fact]
    public void The_headless_screen_is_1280_by_720_and_captures_a_frame_of_that_size()
    {
        using var runtime = new Runtime();
        PlatformSetup.RegisterContentKinds(runtime);
        var screen = runtime.Service<IScreen>();
        Assert.Equal((1280, 720), (screen.Width, screen.Height));
        var path = Path.Combine(screen.TemporaryCacheFolder, $"shot-{Guid.NewGuid():N}.png");
        try
        {
            screen.CaptureToPng(path);
            var (w, h, colour, _) = Decode(File.ReadAllBytes(path));
            Assert.Equal((1280, 720, (byte)2), (w, h, colour));
        }
        finally { File.Delete(path); }
    }

    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData("", "DISPLAY is not set")]
    [InlineData(":4242", "cannot connect to X display \":4242\"")]
    [InlineData("nonsense", "cannot connect")]
    public void Without_a_reachable_display_the_host_says_why_in_one_line(string? display, string expected)
    {
        var problem = DisplayProbe.Problem(display);
        Assert.NotNull(problem);
        Assert.Contains(expected, problem);
        Assert.DoesNotContain('\n', problem!);
    }
}
