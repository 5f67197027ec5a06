using System.Globalization;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Replays;
using Ironfield.Engine.Storage;
using Ironfield.Game.Settings;

namespace Ironfield.Game;

/// <summary>The game's side of replays: what a windowed session writes down at its start, and the store a replay runs on.</summary>
public static class ReplaySession
{
    /// <summary>Starts writing the session down in the replay folder; null, with one line on stderr, when it cannot.</summary>
    public static ReplayRecorder? Record(string? folder, HostOptions options, int seed, PrefStore store, IReadOnlyList<string> notices, TextWriter stderr, PlayerSettings? settings = null)
    {
        if (folder is null)
        {
            stderr.WriteLine("ironfield: this session is not recorded: there is no home folder to keep replays in");
            return null;
        }
        var start = new ReplayStart
        {
            Seed = seed,
            Scene = options.Scene ?? GameLauncher.FirstScene,
            Width = options.WindowWidth,
            Height = options.WindowHeight,
            Store = store.Entries().Select(e => new StoredValue(e.Key, e.Type, e.Value)).ToArray(),
            Notices = notices.Count > 0 ? notices.ToArray() : null,
            Settings = settings is null ? null : SettingsFile.ToText(settings),
            Flags = Flow.RunFlags.Of(options),
        };
#pragma warning disable RS0030 // a recording is named by the local time it began; the world never reads it
        try { return new ReplayRecorder(ReplayFolder.NewFile(folder, DateTime.Now), start); }
#pragma warning restore RS0030
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"ironfield: this session is not recorded: {e.Message.ReplaceLineEndings(" ")}");
            return null;
        }
    }

    /// <summary>A new store in a folder of its own holding the values the recorded session began with: never the player's.</summary>
    public static PrefStore OpenCopy(ReplayStart start, string folder)
    {
        Directory.CreateDirectory(folder);
        var store = PrefStore.Open(Path.Combine(folder, "prefs.db"));
        foreach (var v in start.Store)
        {
            switch (v.Type)
            {
                case PrefType.Int: store.SetInt(v.Key, int.Parse(v.Value, CultureInfo.InvariantCulture)); break;
                case PrefType.Float: store.SetFloat(v.Key, float.Parse(v.Value, CultureInfo.InvariantCulture)); break;
                default: store.SetString(v.Key, v.Value); break;
            }
        }
        store.Save();
        return store;
    }
}
