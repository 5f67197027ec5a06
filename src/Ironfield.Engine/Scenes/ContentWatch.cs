using System.Diagnostics;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Scenes;

/// <summary>
/// A level designer's loop: when a scene or template file of the content folder changes on disk, the scene in play
/// is loaded again from its start, where scene loads happen at the end of a frame. A file that does not load leaves
/// the old scene playing and its file:line is told; the next good edit loads.
/// </summary>
public sealed class ContentWatch : IDisposable
{
    public const string PhaseName = "content reload";

    // Editors save in several steps (a temp file, a rename, a touch): the reload waits for them to settle.
    private static readonly long Settle = Stopwatch.Frequency / 6;

    private readonly Runtime _runtime;
    private readonly FileSystemWatcher _watcher;
    private readonly Action<string> _tellFault;
    private readonly Action _tellMended;
    private long _changedAt;
    private string? _changed;
    private bool _broken;

    private ContentWatch(Runtime runtime, Action<string> tellFault, Action tellMended)
    {
        _runtime = runtime;
        _tellFault = tellFault;
        _tellMended = tellMended;
        _watcher = new FileSystemWatcher(runtime.Content.Root, "*.json")
        {
            IncludeSubdirectories = true,
            NotifyFilter = NotifyFilters.LastWrite | NotifyFilters.FileName | NotifyFilters.Size,
        };
        _watcher.Changed += Noted;
        _watcher.Created += Noted;
        _watcher.Renamed += Noted;
        _watcher.EnableRaisingEvents = true;
    }

    /// <summary>Starts watching <see cref="ContentLibrary.Root"/>; <paramref name="tellFault"/> hears a file that does not load, <paramref name="tellMended"/> the load after it.</summary>
    public static ContentWatch Start(Runtime runtime, Action<string> tellFault, Action tellMended)
    {
        var watch = new ContentWatch(runtime, tellFault, tellMended);
        runtime.Phases.Insert(PhaseName, before: "scene requests", watch.ReloadIfChanged);
        runtime.Log.Write($"watching {runtime.Content.Root} for changed scenes and templates", LogLevel.Notice);
        return watch;
    }

    private void Noted(object sender, FileSystemEventArgs e)
    {
        Volatile.Write(ref _changed, e.FullPath);
        Interlocked.Exchange(ref _changedAt, Stopwatch.GetTimestamp());
    }

    private void ReloadIfChanged()
    {
        long at = Interlocked.Read(ref _changedAt);
        if (at == 0 || Stopwatch.GetTimestamp() - at < Settle) return;
        if (Interlocked.CompareExchange(ref _changedAt, 0, at) != at) return;  // changed again meanwhile: wait on
        if (_runtime.Scenes.ActiveScene is not { } scene) return;

        var file = Path.GetRelativePath(Path.GetDirectoryName(_runtime.Content.Root)!, Volatile.Read(ref _changed) ?? "").Replace('\\', '/');
        _runtime.Log.Write($"{file} changed: loading {scene.Name} again", LogLevel.Notice);
        _runtime.Content.ForgetTemplates();
        try
        {
            _runtime.Scenes.LoadNow(scene.Name);
        }
        catch (Exception e) when (e is SceneFormatException or FileNotFoundException)
        {
            _broken = true;
            _runtime.Log.Write(e.Message, LogLevel.Error);
            _tellFault(e.Message);
            return;
        }
        if (_broken) _tellMended();
        _broken = false;
    }

    public void Dispose() => _watcher.Dispose();
}
