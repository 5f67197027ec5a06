using Ironfield.Engine.Audio;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Replays;
using Ironfield.Engine.Scenes;
using Ironfield.Engine.Storage;
using Ironfield.Game.Autopilot;

namespace Ironfield.Game.Launch;

/// <summary>
/// A run of the game as every mode has it: started, shown, played the mode's way, then saved and dumped. The
/// mode is handed the run to drive its frames and to say what it keeps.
/// </summary>
internal sealed class GameRun
{
    private readonly LaunchPlan _plan;
    private readonly TextWriter _stderr;

    private GameRun(LaunchPlan plan, Started started, FrameHost host, WindowHost? window, TextWriter stderr)
    {
        _plan = plan;
        _stderr = stderr;
        Store = started.Store;
        Runtime = started.Runtime;
        Told = started.Told;
        Recorder = started.Recorder;
        Host = host;
        Window = window;
    }

    public PrefStore Store { get; }
    public Runtime Runtime { get; }

    /// <summary>What the player was told before the first frame.</summary>
    public IReadOnlyList<string> Told { get; }

    /// <summary>A session's recording, begun as it started.</summary>
    public ReplayRecorder? Recorder { get; }
    public FrameHost Host { get; }
    public WindowHost? Window { get; }

    public static int Play(LaunchPlan plan, TextWriter stdout, TextWriter stderr, Func<GameRun, int> mode)
    {
        var (started, failed) = StartUp.Run(plan, stdout, stderr);
        if (started is null) return failed;
        var (store, runtime, _, _, opening) = started;
        var options = plan.Options;
        using (store)
        using (runtime)
        using (var sound = options.AudioOut is { } wav ? SoundOut(runtime, wav) : null)
        using (var signals = new StopSignals(runtime))
        {
            WindowHost? window = null;
            if (opening is not null)
            {
                try { window = WindowHost.Open(opening, options, runtime, plan.Script); }
                catch (HostException e)
                {
                    started.Recorder?.Dispose();
                    return StartUp.NoWindow(e, stderr);
                }
            }
            int code;
            using (window)
            {
                FrameHost host = (FrameHost?)window ?? new HeadlessHost(runtime, options.FixedDt ?? HeadlessHost.DefaultFrameTime, plan.Script) { FrameLimit = options.Frames };
                code = mode(new GameRun(plan, started, host, window, stderr));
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

    /// <summary>Loads the first scene, tells the player what they must know, and plays; 1 when a scene cannot be loaded, said on stderr.</summary>
    public int LoadAndPlay(Func<int> play)
    {
        try
        {
            Runtime.Scenes.LoadNow(_plan.FirstScene);
            var notices = PlayerNotices.Of(Runtime);
            foreach (var line in Told) notices.Show(line);
            ShowContentFaults(Runtime, notices);
            return play();
        }
        catch (Exception e) when (e is SceneFormatException or FileNotFoundException)
        {
            _stderr.WriteLine($"ironfield: {e.Message}");
            return 1;
        }
    }

    /// <summary>Content faults that play goes on past are logged; a debug build also puts them on the screen, for whoever edits the content.</summary>
    [System.Diagnostics.Conditional("DEBUG")]
    private static void ShowContentFaults(Runtime runtime, PlayerNotices notices)
    {
        var faults = ContentFaults.Of(runtime);
        foreach (var line in faults.Told) notices.Show(line);
        faults.Reported += notices.Show;
    }

    /// <summary>A headless run's mix, written to the file as each frame ends.</summary>
    private static WavRecorder SoundOut(Runtime runtime, string path) => WavRecorder.Record(runtime, path);
}
