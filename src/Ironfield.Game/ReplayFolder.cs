using System.Globalization;
using Ironfield.Engine.Core;

namespace Ironfield.Game;

/// <summary>
/// Where windowed sessions leave their replays: "replays" in the program's state folder
/// ($XDG_STATE_HOME/ironfield, else ~/.local/state/ironfield; local application data on Windows).
/// Only the newest <see cref="Kept"/> stay, and no more of them than fit in <see cref="MaxBytes"/>.
/// </summary>
public static class ReplayFolder
{
    public const int Kept = 20;
    public const long MaxBytes = 100L * 1024 * 1024;
    public const string Extension = ".replay";

    /// <summary>The folder, or null where there is no home to keep state in.</summary>
    public static string? Get() => AppIdentity.Current.Folders.State is { } state ? Path.Combine(state, "replays") : null;

    /// <summary>A new file name in <paramref name="folder"/>, after making room so that with it no more than <see cref="Kept"/> remain.</summary>
    public static string NewFile(string folder, DateTime now, long maxBytes = MaxBytes)
    {
        Directory.CreateDirectory(folder);
        Trim(folder, maxBytes, room: 1);
        var stem = now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, stem + Extension);
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"{stem}-{n}{Extension}");
        return path;
    }

    /// <summary>
    /// Deletes the oldest replays until at most <see cref="Kept"/> less <paramref name="room"/> remain and they
    /// take no more than <paramref name="maxBytes"/>: at a session's start, and again at its end, when its own has grown.
    /// </summary>
    public static void Trim(string folder, long maxBytes = MaxBytes, int room = 0)
    {
        if (!Directory.Exists(folder)) return;
        // Names sort by time: the oldest go first.
        var files = new DirectoryInfo(folder).GetFiles("*" + Extension).OrderBy(f => f.Name, StringComparer.Ordinal).ToList();
        long bytes = files.Sum(f => f.Length);
        int count = files.Count;
        // The session that has just ended keeps its replay, whatever its size.
        foreach (var f in room == 0 ? files.SkipLast(1) : files)
        {
            if (count <= Kept - room && bytes <= maxBytes) break;
            long length = f.Length;
            try { f.Delete(); }
            catch (IOException) { continue; }
            catch (UnauthorizedAccessException) { continue; }
            count--;
            bytes -= length;
        }
    }
}
