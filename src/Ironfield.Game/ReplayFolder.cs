using System.Globalization;
using Ironfield.Engine.Core;

namespace Ironfield.Game;

/// <summary>
/// Where windowed sessions leave their replays: "replays" in the program's state folder
/// ($XDG_STATE_HOME/ironfield, else ~/.local/state/ironfield; local application data on Windows).
/// Only the newest <see cref="Kept"/> stay.
/// </summary>
public static class ReplayFolder
{
    public const int Kept = 20;
    public const string Extension = ".replay";

    /// <summary>The folder, or null where there is no home to keep state in.</summary>
    public static string? Get() => AppIdentity.Current.Folders.State is { } state ? Path.Combine(state, "replays") : null;

    /// <summary>A new file name in <paramref name="folder"/>, after making room so that with it no more than <see cref="Kept"/> remain.</summary>
    public static string NewFile(string folder, DateTime now)
    {
        Directory.CreateDirectory(folder);
        // Names sort by time: the oldest go first.
        var old = Directory.GetFiles(folder, "*" + Extension).Order(StringComparer.Ordinal).ToList();
        foreach (var f in old.Take(Math.Max(0, old.Count - (Kept - 1))))
        {
            try { File.Delete(f); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        var stem = now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, stem + Extension);
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"{stem}-{n}{Extension}");
        return path;
    }
}
