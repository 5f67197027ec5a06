using Ironfield.Engine.Core;
using Ironfield.Engine.Storage;
using Ironfield.Game.Cli;
using Ironfield.Game.Flow;

namespace Ironfield.Game.Launch;

/// <summary>What the player must know about their saved progress, in the log and on the screen.</summary>
internal static class StoreNotices
{
    /// <summary>
    /// Logs what the player must know about their saved progress and returns it for the screen: a damaged
    /// store and what was kept, saves that cannot be made, tables the game cannot read. A save that fails
    /// later in the run is told the same way, once.
    /// </summary>
    public static List<string> Tell(Runtime runtime, PrefStore store)
    {
        var lines = new List<string>();
        if (store.RecoveryNote is { } note)
        {
            lines.Add(note);
            var restored = RestoreLostTables(store);
            if (restored.Count > 0) lines.Add($"Restored the initial text of {string.Join(", ", restored)}, which could not be read back.");
        }
        if (store.SaveError is { } unsaved) lines.Add(NotSaving(unsaved));
        // A key the stage start writes afresh is never met as it stands; naming it would only alarm.
        var problems = ProgressCheck.Problems(store).Where(p => !GameManager.WritesAtStart(store, p[..p.IndexOf(':')])).ToList();
        if (problems.Count > 0)
            lines.Add($"Saved progress has a table the game cannot read ({string.Join("; ", problems)}); run \"ironfield prefs check\".");
        foreach (var line in lines) runtime.Log.Write(line, LogLevel.Warning);

        bool toldOnScreen = store.SaveError is not null;
        store.SaveFailed += error =>
        {
            runtime.Log.Write(NotSaving(error), LogLevel.Warning);
            if (toldOnScreen) return;
            toldOnScreen = true;
            PlayerNotices.Of(runtime).Show(NotSaving(error));
        };
        store.SaveResumed += () => runtime.Log.Write($"Progress is being saved to {store.Path} again.", LogLevel.Notice);
        return lines;
    }

    private static string NotSaving(string error) => $"Progress is not being saved. {error} The game will keep trying.";

    /// <summary>A salvaged store that was set up but lost a table gets that table's initial text, so the game can start.</summary>
    private static List<string> RestoreLostTables(PrefStore store)
    {
        var restored = new List<string>();
        if (!store.HasKey("Reg")) return restored;
        foreach (var key in ProgressCheck.Tables)
        {
            if (store.TypeOf(key) == PrefType.String) continue;
            store.SetString(key, ProgressCheck.InitialText(key)!);
            restored.Add(key);
        }
        if (restored.Count > 0) store.Save();
        return restored;
    }
}
