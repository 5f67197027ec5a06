using System.Runtime.ExceptionServices;
using Ironfield.Engine.Audio;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Input;
using Ironfield.Engine.Scenes;
using Ironfield.Engine.Storage;
using Ironfield.Engine.Replays;
using Ironfield.Engine.UI;
using Ironfield.Game.Autopilot;
using Ironfield.Game.Cli;
using Ironfield.Game.Flow;
using Ironfield.Game.Settings;

namespace Ironfield.Game;

/// <summary>The command line: reads the options, opens the saved progress and runs the first scene in a host.</summary>
public static class GameLauncher
{
    public const string FirstScene = "Boot";

    /// <summary>The game's texts are written in Japanese; a system that asks for no language the game has gets English.</summary>
    public const string SourceLanguage = "ja";
    public const string DefaultLanguage = "en";

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr) => Run(args, stdout, stderr, contentRoot: null);

    /// <summary>The same on another content folder, for trying broken content.</summary>
    internal static int Run(string[] args, TextWriter stdout, TextWriter stderr, string? contentRoot)
    {
        IronfieldApp.RegisterProcess();
        if (args.Length > 0 && args[0] == "prefs") return PrefsCommand.Run(args[1..], stdout, stderr);
        // Without its content the game has no texts, no scenes and nothing to say but that.
        var content = contentRoot ?? ContentLibrary.DefaultRoot();
        if (!Directory.Exists(Path.Combine(content, "scenes")))
        {
            stderr.WriteLine($"ironfield: no game content in {content} (the folder \"content\" belongs beside the program)");
            return 1;
        }

        HostOptions options;
        InputScript? script;
        ReplayFile? replay;
        PilotMode? pilotMode;
        Task<(TextTable, string)> texts;
        Task<string?>? display;
        try
        {
            options = HostOptions.Parse(args);
            if (options.ShowHelp || options.ShowVersion)
            {
                stdout.Write(options.ShowHelp ? HostOptions.Help : BuildVersion.Line + "\n");
                return 0;
            }
            if (options.WriteIcons is { } folder) return Desktop.DesktopFiles.WriteIcons(folder, stdout, stderr);
            options.CheckOutputs();
            if (!options.Headless) ComposeTable.SkipUnlessChosen();
            if (!options.Headless && AppIdentity.Current.Folders.Cache is { } cache)
            {
                if (CacheFolder.Problem(cache) is { } unwritable)
                {
                    stderr.WriteLine($"ironfield: cannot write the cache folder {cache} ({unwritable}); the graphics driver keeps no shader cache this time, so the first frames may be slow");
                    DriverShaderCache.TurnOff();
                }
                else DriverShaderCache.KeepIn(Path.Combine(cache, "shaders"));
            }
            // Asking the display takes milliseconds: it answers on a worker while the rest is read.
            display = options.Headless ? null : OpeningWindow.CheckDisplay();
            // Choosing the language is the first use of much of the runtime's library, milliseconds that a
            // window need not wait for: it waits for the answer only once it has opened.
            var asked = options;
            Func<(TextTable, string)> pick = () => PickTexts(asked, SystemLanguage.Preferred(), content);
            texts = options.Headless ? Task.FromResult(pick()) : Task.Run(pick);
            script = options.InputFile is { } file ? InputScript.Load(file) : null;
            replay = options.Replay is { } recorded ? ReplayFile.Read(recorded) : null;
            pilotMode = options.Autopilot is { } mode ? PilotModes.Parse(mode) : null;
            if (options.Skill is { } skill) PilotSkills.Parse(skill);
            Difficulty.OverrideFor(options, null);
        }
        catch (FormatException e) { return Usage(e, stderr); }
        catch (SceneFormatException e)
        {
            stderr.WriteLine($"ironfield: {e.Message}");
            return 1;
        }

        // The autopilot ends its own run; a frame count is then a limit, not a need.
        if (options.Headless && options.Frames is null && replay is null && pilotMode is null)
        {
            // A damaged language file is told first, as ever: the texts are read before the flags are weighed.
#pragma warning disable RS0030 // no frame runs yet: nothing can be said before the texts are read
            var (table, language) = texts.Result;
#pragma warning restore RS0030
            if (!UseTexts(table, language, stderr)) return 1;
            stderr.WriteLine("ironfield: --headless needs --frames N (how many frames to run)");
            return 2;
        }

        if (replay is not null)
        {
            var start = replay.Start;
            options = options with { Seed = start.Seed, Scene = start.Scene, WindowWidth = start.Width, WindowHeight = start.Height };
        }
        // A windowed session is written down, so it needs a seed it can write down. It need not be unguessable:
        // the cryptographic generator would load the system's crypto library, milliseconds before the first frame.
#pragma warning disable RS0030 // the seed itself: chosen once, before the world exists, and written down
        else if (!options.Headless && options.Seed is null) options = options with { Seed = Random.Shared.Next(int.MaxValue) };
#pragma warning restore RS0030

        var replayStore = Path.Combine(Path.GetTempPath(), $"ironfield-replay-{Guid.NewGuid():N}");
        try { return Run(options, display, script, replay, pilotMode, texts, contentRoot, replayStore, stdout, stderr); }
        finally
        {
            if (Directory.Exists(replayStore)) Directory.Delete(replayStore, recursive: true);
        }
    }

    /// <summary>The saved progress and the engine, set up and told what the player must know before the first frame.</summary>
    private sealed record Started(PrefStore Store, Runtime Runtime, IReadOnlyList<string> Told);

    private static int Usage(FormatException e, TextWriter stderr)
    {
        foreach (var line in e.Message.Split('\n')) stderr.WriteLine($"ironfield: {line}");
        stderr.WriteLine(HostOptions.Usage);
        return 2;
    }

    private static int Run(HostOptions options, Task<string?>? display, InputScript? script, ReplayFile? replay, PilotMode? pilotMode, Task<(TextTable, string)> texts, string? contentRoot, string replayStore, TextWriter stdout, TextWriter stderr)
    {
        // The texts, the store, the engine and the settings are set up on a worker thread while the window opens,
        // hidden until they are ready, so that a start that fails on them still shows no window.
        var startOptions = options;
#pragma warning disable RS0030 // a continuation runs once its task is done
        var starting = texts.ContinueWith(picked => Start(startOptions, replay, pilotMode, picked.Result, contentRoot, replayStore, stdout, stderr),
#pragma warning restore RS0030
            CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);
        OpeningWindow? opening = null;
        HostException? noWindow = null;
        if (!options.Headless)
        {
            // A replay opens the window it was recorded in, a run with --window that size, others the settings' size.
            if (replay is null && !options.WindowSizeGiven && GameSettings.DefaultPath() is { } settingsFile)
            {
                var asked = SettingsFile.Peek(settingsFile);
                options = options with { WindowWidth = asked.WindowWidth, WindowHeight = asked.WindowHeight };
            }
            try { opening = OpeningWindow.Open(options.WindowWidth, options.WindowHeight, contentRoot ?? ContentLibrary.DefaultRoot(), display); }
            catch (HostException e) { noWindow = e; }
        }
        try { texts.GetAwaiter().GetResult(); }
        catch (Exception e)
        {
            opening?.Close();
            if (e is FormatException format) return Usage(format, stderr);
            throw;
        }
        Started? started;
        try { started = starting.GetAwaiter().GetResult(); }
        catch
        {
            opening?.Close();
            throw;
        }
        if (started is null)
        {
            opening?.Close();
            return 1;
        }
        var (store, runtime, told) = started;
        using (store)
        using (runtime)
        using (var sound = options.AudioOut is { } wav ? SoundOut(runtime, wav) : null)
        using (var signals = new StopSignals(runtime))
        {
            WindowHost? window = null;
            if (opening is not null)
            {
                try { window = WindowHost.Open(opening, options, runtime, script); }
                catch (HostException e) { noWindow = e; }
            }
            if (noWindow is not null)
            {
                stderr.WriteLine($"ironfield: {noWindow.Message} (use --headless --frames N to run without a window)");
                return 1;
            }
            int code;
            FrameHost host = (FrameHost?)window ?? new HeadlessHost(runtime, options.FixedDt ?? HeadlessHost.DefaultFrameTime, script) { FrameLimit = options.Frames };
            using (window)
            using (var recorder = window is not null && replay is null && pilotMode is null ? ReplaySession.Record(ReplayFolder.Get(), options, options.Seed!.Value, store, told, stderr, GameSettings.Of(runtime).Current) : null)
            {
                host.Recorder = recorder;
                host.Player = replay is null ? null : new ReplayPlayer(replay, runtime);
                try
                {
                    runtime.Scenes.LoadNow(options.Scene ?? (pilotMode is null ? FirstScene : "Main"));
                    var notices = PlayerNotices.Of(runtime);
                    foreach (var line in told) notices.Show(line);
                    ShowContentFaults(runtime, notices);
                    if (pilotMode is { } flying) code = AutopilotRun.Fly(runtime, host, flying, stdout, watched: window is not null, PilotSkills.Parse(options.Skill ?? ""), options.Seed ?? 0);
                    else code = window?.Run() ?? RunHeadless((HeadlessHost)host);
                }
                catch (Exception e) when (e is SceneFormatException or FileNotFoundException)
                {
                    stderr.WriteLine($"ironfield: {e.Message}");
                    code = 1;
                }
                recorder?.Finish(runtime);
                if (recorder is { Written: true })
                {
                    runtime.Log.Write($"replay written: {recorder.Path}");
                    ReplayFolder.Trim(Path.GetDirectoryName(recorder.Path)!);
                }
                if (host.Player is { } player)
                {
                    var (matches, verdict) = player.Verdict();
                    runtime.Log.Write(verdict, matches ? LogLevel.Notice : LogLevel.Error);
                    if (!matches && code == 0) code = 1;
                }
            }
            // A demonstration left running gives the player's store back before it is saved.
            AttractSession.Of(runtime)?.End();
            // Progress the game meant to keep is saved as it happens; a normal exit also keeps the rest.
            if (!store.Save()) stderr.WriteLine($"ironfield: {store.SaveError}");
            if (options.Dump is { } dump)
            {
                try { SceneDump.Write(runtime, dump); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    stderr.WriteLine($"ironfield: cannot write the dump to {dump} ({e.Message.ReplaceLineEndings(" ")})");
                    return 1;
                }
            }
            return signals.ExitCode(code);
        }
    }

    /// <summary>
    /// Reads the texts, opens the store and sets up the engine and the settings, and for a session to be
    /// recorded the recorder's JSON; null when the texts cannot be read or the store cannot be used, said on stderr.
    /// </summary>
    private static Started? Start(HostOptions options, ReplayFile? replay, PilotMode? pilotMode, (TextTable Table, string Language) texts, string? contentRoot, string replayStore, TextWriter stdout, TextWriter stderr)
    {
        if (!UseTexts(texts.Table, texts.Language, stderr)) return null;
        PrefStore store;
        try { store = replay is null ? PrefStore.Open(options.Store ?? StorePaths.DefaultPath()) : ReplaySession.OpenCopy(replay.Start, replayStore); }
        catch (PrefStoreException e)
        {
            stderr.WriteLine($"ironfield: {e.Message}");
            return null;
        }
        Runtime? runtime = null;
        try
        {
            runtime = CreateRuntime(options, null, texts.Table, contentRoot);
            GameLog.Attach(runtime, options, stdout, stderr, autopilot: pilotMode is not null);
            runtime.SetService(store);
            var recordedFlags = replay is null ? null : replay.Start.Flags ?? [];
            runtime.SetService(BriefingRule.For(options, recordedFlags));
            // Read now, so that a damaged table ends the start in one line rather than a stage start.
            Difficulty.Of(runtime).Override = Difficulty.OverrideFor(options, recordedFlags);
            // A scene that cannot be loaded leaves the game nowhere to go (on the boot screen for ever, say):
            // the run ends with the file's line, as when the first scene cannot be loaded.
            runtime.Scenes.LoadFailed += (_, e) => ExceptionDispatchInfo.Throw(e);
            IReadOnlyList<string> told = replay is null ? TellAboutTheStore(runtime, store) : replay.Start.Notices ?? [];
            // A replay plays as it was recorded, whatever the player has chosen since.
            var settings = replay is null ? GameSettings.Open(runtime, GameSettings.DefaultPath())
                : replay.Start.Settings is { } recorded ? GameSettings.Recorded(runtime, recorded) : GameSettings.Open(runtime, null);
            settings.LanguageOverride = options.Language;
            settings.Apply();
            if (replay is null) told = [.. told, .. settings.Problems];
            if (options.Watch) WatchContent(runtime);
            if (!options.Headless && replay is null && pilotMode is null) ReplayRecorder.Prepare();
            return new Started(store, runtime, told);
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

    /// <summary>
    /// Logs what the player must know about their saved progress and returns it for the screen: a damaged
    /// store and what was kept, saves that cannot be made, tables the game cannot read. A save that fails
    /// later in the run is told the same way, once.
    /// </summary>
    private static List<string> TellAboutTheStore(Runtime runtime, PrefStore store)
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

    /// <summary>Content faults that play goes on past are logged; a debug build also puts them on the screen, for whoever edits the content.</summary>
    [System.Diagnostics.Conditional("DEBUG")]
    private static void ShowContentFaults(Runtime runtime, PlayerNotices notices)
    {
        var faults = ContentFaults.Of(runtime);
        foreach (var line in faults.Told) notices.Show(line);
        faults.Reported += notices.Show;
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

    /// <summary>A headless run's mix, written to the file as each frame ends.</summary>
    private static WavRecorder SoundOut(Runtime runtime, string path) => WavRecorder.Record(runtime, path);

    private static int RunHeadless(HeadlessHost host)
    {
        host.RunToEnd();
        return 0;
    }

    /// <summary>
    /// An engine set up for this game: its behaviours known to the scene loader, the seed from the options,
    /// every log line copied to <paramref name="logCopy"/> if given, texts in <paramref name="texts"/> or else as
    /// <see cref="ChooseTexts"/> picks, content from <paramref name="contentRoot"/> or the folder beside the program.
    /// </summary>
    public static Runtime CreateRuntime(HostOptions options, TextWriter? logCopy, TextTable? texts = null, string? contentRoot = null)
    {
        ComponentTypes.Register(typeof(GameLauncher).Assembly);
        var runtime = new Runtime(new RuntimeOptions
        {
            Seed = options.Seed,
            Console = logCopy,
            ContentRoot = contentRoot ?? ContentLibrary.DefaultRoot(),
        });
        PlatformSetup.RegisterContentKinds(runtime);
        IronfieldApp.Register(runtime);
        runtime.SetService(texts ?? ChooseTexts(options, SystemLanguage.Preferred(), contentRoot));
        return runtime;
    }

    /// <summary>
    /// The texts in the language of --lang, else the first of <paramref name="wanted"/> (the system's) that
    /// the game has, else English. A --lang the game has no texts for is a bad flag; a damaged language
    /// file a content fault.
    /// </summary>
    public static TextTable ChooseTexts(HostOptions options, IEnumerable<string> wanted, string? contentRoot = null)
    {
        var (texts, language) = PickTexts(options, wanted, contentRoot ?? ContentLibrary.DefaultRoot());
        texts.Use(language);
        return texts;
    }

    /// <summary>The table and the language <see cref="ChooseTexts"/> would use, its file not read yet.</summary>
    private static (TextTable, string) PickTexts(HostOptions options, IEnumerable<string> wanted, string contentRoot)
    {
        var texts = new TextTable(contentRoot, SourceLanguage);
        if (options.Language is { } asked && !texts.Languages.Contains(asked))
            throw new FormatException($"--lang expects {string.Join(" or ", texts.Languages)}, not \"{asked}\"");
        return (texts, options.Language ?? texts.Pick(wanted, DefaultLanguage));
    }

    /// <summary>Reads the language file into the table; false, with the file's line on stderr, when it is damaged.</summary>
    private static bool UseTexts(TextTable texts, string language, TextWriter stderr)
    {
        try { texts.Use(language); }
        catch (SceneFormatException e)
        {
            stderr.WriteLine($"ironfield: {e.Message}");
            return false;
        }
        return true;
    }
}
