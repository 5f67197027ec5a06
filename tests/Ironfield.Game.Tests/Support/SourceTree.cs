namespace Ironfield.Game.Tests.Support;

/// <summary>The repository the tests were built from, for checks on its files.</summary>
internal static class SourceTree
{
    public static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Ironfield.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the tests do not run inside the source tree");
    }
}
