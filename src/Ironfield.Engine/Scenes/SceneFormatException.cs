namespace Ironfield.Engine.Scenes;

/// <summary>A content file that cannot be used, with the file, line and object path where it goes wrong.</summary>
public sealed class SceneFormatException(string file, int line, string objectPath, string problem)
    : Exception(Compose(file, line, objectPath, problem))
{
    public string File { get; } = file;
    public int Line { get; } = line;
    public string ObjectPath { get; } = objectPath;
    public string Problem { get; } = problem;

    private static string Compose(string file, int line, string path, string problem) =>
        string.IsNullOrEmpty(path) ? $"{file}:{line}: {problem}" : $"{file}:{line}: {path}: {problem}";
}
