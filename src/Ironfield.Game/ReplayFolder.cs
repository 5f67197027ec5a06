using System.Globalization;

namespace Ironfield.Game;

/// <summary>
/// Where windowed sessions leave their replays: $XDG_STATE_HOME/ironfield/replays when that is absolute,
/// else ~/.local/state/ironfield/replays (local application data on Windows). Only the newest
/// <see cref="Kept"/> stay.
/// </summary>
public static class ReplayFolder
{
    public const int Kept = 20;
    public const string Extension = ".replay";

    public static string Get() => Get(Environment.GetEnvironmentVariable, OperatingSystem.IsWindows());

    internal static string Get(Func<string, string?> env, bool windows)
    {
        if (windows) return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Ironfield", "replays");
        if (env("XDG_STATE_HOME") is { Length: > 0 } xdg && Path.IsPathFullyQualified(xdg)) return Path.Combine(xdg, "ironfield", "replays");
        var home = env("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "state", "ironfield", "replays");
    }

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
