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

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        if (args.Length > 0 && args[0] == "prefs") return PrefsCommand.Run(args[1..], stdout, stderr);

        HostOptions options;
        InputScript? script;
        try
        {
            options = HostOptions.Parse(args);
            script = options.InputFile is { } file ? InputScript.Load(file) : null;
        }
        catch (FormatException e)
        {
            stderr.WriteLine($"ironfield: {e.Message}");
            stderr.WriteLine(HostOptions.Usage);
            return 2;
        }

        if (options.Headless && options.Frames is null)
        {
            stderr.WriteLine("ironfield: --headless needs --frames N (how many frames to run)");
            return 2;
        }

        using var runtime = CreateRuntime(options, stdout);
        PrefStore store;
        try { store = PrefStore.Open(options.Store ?? StorePaths.DefaultPath()); }
        catch (PrefStoreException e)
        {
            stderr.WriteLine($"ironfield: {e.Message}");
            return 1;
        }
        using (store)
        {
            runtime.SetService(store);
            if (store.RecoveryNote is { } note) runtime.Log.Write(note);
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
                try { runtime.Scenes.LoadNow(options.Scene ?? FirstScene); }
                catch (Exception e) when (e is SceneFormatException or FileNotFoundException)
                {
                    stderr.WriteLine($"ironfield: {e.Message}");
                    return 1;
                }
                if (store.RecoveryNote is { } damaged) ShowNotice(runtime, damaged);
                code = window?.Run(script) ?? RunHeadless(runtime, options, script);
            }
            // Progress the game meant to keep is saved as it happens; a normal exit also keeps the rest.
            store.Save();
            if (options.Dump is { } dump) SceneDump.Write(runtime, dump);
            return code;
        }
    }

    /// <summary>A line across the bottom of the screen for a few seconds, whatever scenes come and go.</summary>
    private static void ShowNotice(Runtime runtime, string text)
    {
        const float Seconds = 10f;
        var notice = runtime.Spawn(runtime.Content.GetTemplate("Notice"), System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        notice.FindChild("Text")!.Get<Label>()!.Text = text;
        runtime.Keep(notice);
        runtime.DestroyLater(notice, Seconds);
    }

    private static int RunHeadless(Runtime runtime, HostOptions options, InputScript? script)
    {
        if (script is not null) ControlDispatcher.Attach(script, runtime);
        new HeadlessHost(runtime, options.FixedDt ?? HeadlessHost.DefaultFrameTime, script).Run(options.Frames!.Value);
        return 0;
    }

    /// <summary>An engine set up for this game: its behaviours known to the scene loader, log and seed from the options.</summary>
    public static Runtime CreateRuntime(HostOptions options, TextWriter stdout)
    {
        ComponentTypes.Register(typeof(GameLauncher).Assembly);
        var runtime = new Runtime(new RuntimeOptions { Seed = options.Seed, Console = stdout });
        if (options.LogFile is { } log) runtime.Log.OpenFile(log);
        PlatformSetup.RegisterContentKinds(runtime);
        return runtime;
    }
}
