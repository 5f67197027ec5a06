using Ironfield.Engine.Hosting;

namespace Ironfield.Game.Desktop;

/// <summary>The files a desktop wants of the game beside the program: its icons in every size.</summary>
public static class DesktopFiles
{
    /// <summary>--write-icons: the icons into <paramref name="folder"/>, each path on stdout; 1 with one line when they cannot be written.</summary>
    public static int WriteIcons(string folder, TextWriter stdout, TextWriter stderr)
    {
        try
        {
            foreach (var path in IconFiles.Write(folder, IronfieldApp.Identity.Name, GameIcon.Render, GameIcon.Sizes)) stdout.WriteLine(path);
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"ironfield: cannot write the icons to {folder} ({e.Message.ReplaceLineEndings(" ")})");
            return 1;
        }
    }
}
