using System.Diagnostics;

namespace Ironfield.Game.Tests.Support;

/// <summary>
/// A program started by a test keeps its settings, store, logs, replays and cache under a home of its own, so
/// that tests running side by side never read or move each other's files.
/// </summary>
public static class OwnFolders
{
    public static readonly IReadOnlyList<(string Variable, string Folder)> Kinds =
        [("XDG_STATE_HOME", "state"), ("XDG_CONFIG_HOME", "config"), ("XDG_DATA_HOME", "data"), ("XDG_CACHE_HOME", "cache")];

    /// <summary>Points every folder of <paramref name="start"/>'s program under <paramref name="home"/>.</summary>
    public static void Give(ProcessStartInfo start, string home)
    {
        foreach (var (variable, folder) in Kinds) start.Environment[variable] = Path.Combine(home, folder);
    }
}
