using Ironfield.Engine.Scenes;

namespace Ironfield.Game.Tests.Support;

/// <summary>A copy of the game's content folder in <c>dir/content</c>, to be spoilt by a test.</summary>
public static class ContentCopy
{
    public static string Make(string dir, Action<string> spoil)
    {
        var source = ContentLibrary.DefaultRoot();
        var root = Path.Combine(dir, "content");
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(root, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        spoil(root);
        return root;
    }
}
