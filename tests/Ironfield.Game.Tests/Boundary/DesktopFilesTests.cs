/*
 * Draws the icons afresh into a temporary directory and compares them byte for byte with those in
 * desktop/icons, so a change to the drawing fails here until they are written again. It also reads
 * the icon file's own table, samples the drawn pixels, and checks the menu entry against the
 * program's identity.
 */
using System.Buffers.Binary;
using Ironfield.Game.Desktop;
using Ironfield.Game.Tests.Support;

namespace Ironfield.Game.Tests.Boundary;

/// <summary>The icon and menu entry the release folders carry are the ones the game draws and names.</summary>
public sealed class DesktopFilesTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ironfield-icons-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_committed_icons_are_what_the_game_draws_in_every_size()
    {
        var written = new StringWriter();
        Assert.Equal(0, DesktopFiles.WriteIcons(_dir, written, TextWriter.Null));
        var committed = Path.Combine(SourceTree.Root(), "desktop", "icons");
        // The writer prints a path for each file, so its output gives both the names and the order
        // that are checked next.
        var files = written.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(Path.GetFileName).ToList();
        Assert.Equal([.. GameIcon.Sizes.Select(s => $"ironfield-{s}.png"), "ironfield.ico"], files);
        foreach (var file in files)
            Assert.True(File.ReadAllBytes(Path.Combine(_dir, file!)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(committed, file!))),
                $"desktop/icons/{file} is not what the game draws; run: dotnet run --project src/Ironfield.Game -- --write-icons desktop/icons");

        // Windows reads sizes up to 256 from the icon file, each entry a PNG of its size.
        var ico = File.ReadAllBytes(Path.Combine(committed, "ironfield.ico"));
        // An icon file opens with 6 bytes, the image count at offset 4, followed by 16 bytes per
        // image. The first of those is the width, where 0 means 256 because a byte stops at 255.
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        var sizes = Enumerable.Range(0, count).Select(i => ico[6 + 16 * i] == 0 ? 256 : ico[6 + 16 * i]).ToList();
        Assert.Equal(GameIcon.Sizes.Where(s => s <= 256), sizes);
        for (int i = 0; i < count; i++)
        {
            int offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(ico.AsSpan(6 + 16 * i + 12));
            // 0x89 is the first byte of a PNG. Its width lies 16 bytes in, after the 8-byte
            // signature and the header chunk's length and type, and is big-endian, unlike the
            // numbers in the icon table.
            Assert.Equal(0x89, ico[offset]);
            Assert.Equal(sizes[i], BinaryPrimitives.ReadInt32BigEndian(ico.AsSpan(offset + 16)));
        }
    }

    [Fact]
    public void The_icon_is_opaque_inside_its_tile_and_clear_at_its_corners()
    {
        var pixels = GameIcon.Render(64);
        // Four bytes per pixel, row by row, with alpha last: (32, 32) is pixel 2080, so its alpha
        // is at byte 8323.
        byte Alpha(int x, int y) => pixels[(y * 64 + x) * 4 + 3];
        Assert.Equal(0, Alpha(0, 0));
        Assert.Equal(0, Alpha(63, 63));
        Assert.Equal(255, Alpha(32, 32));
        // Not one colour: the tank stands out from the tile.
        Assert.True(Enumerable.Range(0, 64 * 64).Select(i => (pixels[i * 4], pixels[i * 4 + 1], pixels[i * 4 + 2])).Distinct().Count() > 20);
    }

    [Fact]
    public void The_menu_entry_starts_the_program_with_its_icon()
    {
        var entry = File.ReadAllLines(Path.Combine(SourceTree.Root(), "desktop", "ironfield.desktop"));
        Assert.Equal("[Desktop Entry]", entry[0]);
        // Splitting into two parts at most keeps a value that itself contains an equals sign
        // whole; a key that appears twice makes ToDictionary throw, which fails the test.
        var keys = entry.Skip(1).Where(l => l.Contains('=')).ToDictionary(l => l.Split('=', 2)[0], l => l.Split('=', 2)[1]);
        Assert.Equal("Application", keys["Type"]);
        Assert.Equal("Ironfield", keys["Name"]);
        Assert.Equal(IronfieldApp.Identity.Name, keys["Exec"]);
        Assert.Equal(IronfieldApp.Identity.Name, keys["Icon"]);
        Assert.Equal(IronfieldApp.Identity.Title, keys["StartupWMClass"]);
    }
}
