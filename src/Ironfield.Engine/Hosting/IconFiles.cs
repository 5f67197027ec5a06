using System.Buffers.Binary;
using Ironfield.Engine.Core;
using Raylib_cs;

namespace Ironfield.Engine.Hosting;

/// <summary>
/// A program's icon as the desktops want it: PNG files for each size (the Linux menus) and one Windows icon
/// file with every size up to 256 inside, each entry a PNG, as Windows has read them since Vista; and on a window.
/// </summary>
public static class IconFiles
{
    /// <summary>Writes "NAME-SIZE.png" for each size and "NAME.ico" into <paramref name="folder"/>; the written paths.</summary>
    public static IReadOnlyList<string> Write(string folder, string name, Func<int, byte[]> render, IEnumerable<int> sizes)
    {
        Directory.CreateDirectory(folder);
        var written = new List<string>();
        var pngs = new List<(int Size, byte[] Png)>();
        foreach (var size in sizes.Order())
        {
            var png = PngExport.EncodeRgba(size, size, render(size));
            var path = Path.Combine(folder, $"{name}-{size}.png");
            File.WriteAllBytes(path, png);
            written.Add(path);
            pngs.Add((size, png));
        }
        var ico = Path.Combine(folder, $"{name}.ico");
        File.WriteAllBytes(ico, Ico(pngs.Where(p => p.Size <= 256).ToList()));
        written.Add(ico);
        return written;
    }

    /// <summary>An icon file: a 6-byte header, a 16-byte entry for each picture, then the pictures.</summary>
    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> pictures)
    {
        int offset = 6 + 16 * pictures.Count;
        var file = new byte[offset + pictures.Sum(p => p.Png.Length)];
        var span = file.AsSpan();
        BinaryPrimitives.WriteUInt16LittleEndian(span[2..], 1); // an icon, not a cursor
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], (ushort)pictures.Count);
        for (int i = 0; i < pictures.Count; i++)
        {
            var (size, png) = pictures[i];
            var entry = span.Slice(6 + 16 * i, 16);
            entry[0] = (byte)(size >= 256 ? 0 : size); // 0 stands for 256
            entry[1] = (byte)(size >= 256 ? 0 : size);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1); // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32); // bits a pixel
            BinaryPrimitives.WriteUInt32LittleEndian(entry[8..], (uint)png.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[12..], (uint)offset);
            png.CopyTo(span[offset..]);
            offset += png.Length;
        }
        return file;
    }

    /// <summary>The program's icon in the sizes window managers pick from, for <see cref="ShowOnWindow"/>; drawn without the window, so on any thread.</summary>
    internal static (int Size, byte[] Pixels)[] ForWindow(AppIdentity app) =>
        app.Icon is { } render ? [.. WindowSizes.Select(size => (size, render(size)))] : [];

    private static readonly int[] WindowSizes = [16, 32, 48, 64, 128];

    /// <summary>Puts the icon on the open window.</summary>
    internal static unsafe void ShowOnWindow((int Size, byte[] Pixels)[] icon)
    {
        if (icon.Length == 0) return;
        int[] sizes = [.. icon.Select(i => i.Size)];
        var pixels = icon.Select(i => i.Pixels).ToArray();
        var handles = pixels.Select(p => System.Runtime.InteropServices.GCHandle.Alloc(p, System.Runtime.InteropServices.GCHandleType.Pinned)).ToArray();
        try
        {
            var images = stackalloc Image[sizes.Length];
            for (int i = 0; i < sizes.Length; i++)
                images[i] = new Image { Data = (void*)handles[i].AddrOfPinnedObject(), Width = sizes[i], Height = sizes[i], Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            // The platform copies the pixels.
            Raylib.SetWindowIcons(images, sizes.Length);
        }
        finally
        {
            foreach (var handle in handles) handle.Free();
        }
    }
}
