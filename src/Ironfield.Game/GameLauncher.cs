using System.Runtime.ExceptionServices;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Input;
using Ironfield.Engine.Scenes;
using Ironfield.Engine.Storage;
using Ironfield.Engine.UI;
using Ironfield.Game.Cli;

namespace Ironfield.Game;

/// <summary>The command line: reads the options, opens the saved progress and runs the first scene in a host.</summary>
public static class GameLauncher
{
    public const string FirstScene = "Boot";

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr) => Run(args, stdout, stderr, contentRoot: null);

    /// <summary>The same on another content folder, for trying broken content.</summary>
    internal static int Run(string[] args, TextWriter stdout, TextWriter stderr, string? contentRoot)
    {
        if (args.Length > 0 && args[0] == "prefs") return PrefsCommand.Run(args[1..], stdout, stderr);

        HostOptions options;
        InputScript? script;
        try
        {
            options = HostOptions.Parse(args);
            options.CheckOutputs();
            script = options.InputFile is { } file ? InputScript.Load(file) : null;
        }
        catch (FormatException e)
        {
            foreach (var line in e.Message.Split('\n')) stderr.WriteLine($"ironfield: {line}");
            stderr.WriteLine(HostOptions.Usage);
            return 2;
        }

        if (options.Headless && options.Frames is null)
        {
            stderr.WriteLine("ironfield: --headless needs --frames N (how many frames to run)");
            return 2;
        }

        PrefStore store;
        try { store = PrefStore.Open(options.Store ?? StorePaths.DefaultPath()); }
        catch (PrefStoreException e)
        {
            stderr.WriteLine($"ironfield: {e.Message}");
            return 1;
        }
        using (store)
        using (var runtime = CreateRuntime(options, stdout, contentRoot))
        {
            runtime.SetService(store);
            // A scene that cannot be loaded leaves the game nowhere to go (on the boot screen for ever, say):
            // the run ends with the file's line, as when the first scene cannot be loaded.
            runtime.Scenes.LoadFailed += (_, e) => ExceptionDispatchInfo.Throw(e);
            var told = TellAboutTheStore(runtime, store);
            WindowHost? window = null;
            if (!options.Headless)
            {
                try { window = WindowHost.Open(options, runtime); }
                catch (HostException e)
                {
                    stderr.WriteLine($"ironfield: {e.Message} (use --headless --frames N to run without a window)");
                    return 1;
                }
            }
            int code;
            using (window)
            {
                try
                {
                    runtime.Scenes.LoadNow(options.Scene ?? FirstScene);
                    var notices = PlayerNotices.Of(runtime);
                    foreach (var line in told) notices.Show(line);
                    ShowContentFaults(runtime, notices);
                    code = window?.Run(script) ?? RunHeadless(runtime, options, script);
                }
                catch (Exception e) when (e is SceneFormatException or FileNotFoundException)
                {
                    stderr.WriteLine($"ironfield: {e.Message}");
                    code = 1;
                }
            }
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
            return code;
        }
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
        var problems = ProgressCheck.Problems(store);
        if (problems.Count > 0)
            lines.Add($"Saved progress has a table the game cannot read ({string.Join("; ", problems)}); run \"ironfield prefs check\".");
        foreach (var line in lines) runtime.Log.Write(line);

        bool toldOnScreen = store.SaveError is not null;
        store.SaveFailed += error =>
        {
            runtime.Log.Write(NotSaving(error));
            if (toldOnScreen) return;
            toldOnScreen = true;
            PlayerNotices.Of(runtime).Show(NotSaving(error));
        };
        store.SaveResumed += () => runtime.Log.Write($"Progress is being saved to {store.Path} again.");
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

    private static int RunHeadless(Runtime runtime, HostOptions options, InputScript? script)
    {
        if (script is not null) ControlDispatcher.Attach(script, runtime);
        new HeadlessHost(runtime, options.FixedDt ?? HeadlessHost.DefaultFrameTime, script).Run(options.Frames!.Value);
        return 0;
    }

    /// <summary>An engine set up for this game: its behaviours known to the scene loader, log and seed from the options.</summary>
    public static Runtime CreateRuntime(HostOptions options, TextWriter stdout, string? contentRoot = null)
    {
        ComponentTypes.Register(typeof(GameLauncher).Assembly);
        var runtime = new Runtime(new RuntimeOptions
        {
            Seed = options.Seed,
            Console = stdout,
            ContentRoot = contentRoot ?? ContentLibrary.DefaultRoot(),
        });
        if (options.LogFile is { } log) runtime.Log.OpenFile(log);
        PlatformSetup.RegisterContentKinds(runtime);
        return runtime;
    }
}
