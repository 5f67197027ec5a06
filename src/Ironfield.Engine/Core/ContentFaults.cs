namespace Ironfield.Engine.Core;

/// <summary>
/// Faults in the content that play goes on past (a font that does not read, a missing picture). Each is
/// logged once and kept; listeners hear of it too, so a game can put it on the screen.
/// </summary>
public sealed class ContentFaults
{
    private readonly Runtime _runtime;
    private readonly List<string> _told = new();

    private ContentFaults(Runtime runtime) => _runtime = runtime;

    /// <summary>The runtime's record, made on first use.</summary>
    public static ContentFaults Of(Runtime runtime)
    {
        if (runtime.GetService<ContentFaults>() is { } faults) return faults;
        faults = new ContentFaults(runtime);
        runtime.SetService(faults);
        return faults;
    }

    public IReadOnlyList<string> Told => _told;

    public event Action<string>? Reported;

    /// <summary>Logs the line and tells the listeners, the first time it is reported.</summary>
    public void Report(string line)
    {
        if (_told.Contains(line)) return;
        _told.Add(line);
        _runtime.Log.Write(line, LogLevel.Warning);
        Reported?.Invoke(line);
    }

    /// <summary>How a content file is named to the player: "content/fonts/…", from the content folder's parent.</summary>
    public static string Name(Runtime runtime, string path) =>
        Path.GetRelativePath(Path.GetDirectoryName(runtime.Content.Root)!, path).Replace('\\', '/');
}
