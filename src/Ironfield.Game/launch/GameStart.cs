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
    /// <summary>What the run plays on; null when the texts cannot be read or the store cannot be used, said on stderr.</summary>
    public static Started? Run(LaunchPlan plan, (TextTable Table, string Language) texts, TextWriter stdout, TextWriter stderr)
    {
        if (!Languages.Use(texts.Table, texts.Language, stderr)) return null;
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
            runtime = GameLauncher.CreateRuntime(options, null, texts.Table, plan.ContentRoot);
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
            if (plan.Mode == LaunchMode.Session) ReplayRecorder.Prepare();
            return new Started(store, runtime, told, null);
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
