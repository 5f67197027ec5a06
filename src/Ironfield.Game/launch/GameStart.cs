using System.Runtime.ExceptionServices;
using Ironfield.Engine.Core;
using Ironfield.Engine.Replays;
using Ironfield.Engine.Scenes;
using Ironfield.Engine.Storage;
using Ironfield.Engine.UI;
using Ironfield.Game.Flow;
using Ironfield.Game.Settings;

namespace Ironfield.Game.Launch;

/// <summary>The work of a start that needs no window: the texts read, the store opened, the engine and the settings set up.</summary>
internal static class GameStart
{
    /// <summary>
    /// The first use of the database library, the game's behaviour table and a recording's JSON: tens of
    /// milliseconds each, needing neither the texts nor a file, so done beside the texts' reading.
    /// </summary>
    public static void LoadLibraries(LaunchPlan plan)
    {
        PrefStore.LoadLibrary();
        ComponentTypes.Register(typeof(GameLauncher).Assembly);
        if (plan.Mode == LaunchMode.Session) ReplayRecorder.Prepare();
    }

    /// <summary>What the run plays on, once <paramref name="libraries"/> are loaded; null when the store cannot be used, said on stderr.</summary>
    public static Started? Run(LaunchPlan plan, TextTable texts, Task libraries, TextWriter stdout, TextWriter stderr)
    {
        libraries.GetAwaiter().GetResult();
        var options = plan.Options;
        var replay = plan.Replay;
        PrefStore store;
        try { store = replay is null ? PrefStore.Open(options.Store ?? StorePaths.DefaultPath()) : ReplaySession.OpenCopy(replay.Start, plan.ReplayStore!); }
        catch (PrefStoreException e)
        {
            stderr.WriteLine($"ironfield: {e.Message}");
            return null;
        }
        Runtime? runtime = null;
        try
        {
            runtime = GameLauncher.CreateRuntime(options, null, texts, plan.ContentRoot);
            GameLog.Attach(runtime, options, stdout, stderr, autopilot: plan.Pilot is not null);
            runtime.SetService(store);
            runtime.SetService(new BriefingRule(plan.Briefing));
            Difficulty.Of(runtime).Override = plan.Difficulty;
            // A scene that cannot be loaded leaves the game nowhere to go (on the boot screen for ever, say):
            // the run ends with the file's line, as when the first scene cannot be loaded.
            runtime.Scenes.LoadFailed += (_, e) => ExceptionDispatchInfo.Throw(e);
            IReadOnlyList<string> told = replay is null ? StoreNotices.Tell(runtime, store) : replay.Start.Notices ?? [];
            // A replay plays as it was recorded, whatever the player has chosen since.
            var settings = replay is null ? GameSettings.Open(runtime, GameSettings.DefaultPath())
                : replay.Start.Settings is { } recorded ? GameSettings.Recorded(runtime, recorded) : GameSettings.Open(runtime, null);
            settings.LanguageOverride = options.Language;
            settings.Apply();
            if (replay is null) told = [.. told, .. settings.Problems];
            if (options.Watch) WatchContent(runtime);
            // Written down from here, while the window opens: the store and the settings as the session begins.
            var recorder = plan.Mode == LaunchMode.Session ? ReplaySession.Record(ReplayFolder.Get(), options, options.Seed!.Value, store, told, stderr, settings.Current) : null;
            return new Started(store, runtime, told, recorder, null);
        }
        catch
        {
            runtime?.Dispose();
            store.Dispose();
            throw;
        }
    }

    // The designer's loop: a broken edit is told on the screen, and its notice goes with the edit that mends it.
    private static void WatchContent(Runtime runtime)
    {
        var notices = PlayerNotices.Of(runtime);
        runtime.Own(() => ContentWatch.Start(runtime, notices.Show, notices.Clear));
    }
}
