using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;
using Ironfield.Engine.Replays;
using Ironfield.Engine.Storage;

namespace Ironfield.Game.Launch;

/// <summary>
/// The saved progress and the engine, set up and told what the player must know before the first frame; a
/// session's recording begun; the window opened for them, hidden.
/// </summary>
internal sealed record Started(PrefStore Store, Runtime Runtime, IReadOnlyList<string> Told, ReplayRecorder? Recorder, OpeningWindow? Window)
{
    public void Dispose()
    {
        Recorder?.Dispose();
        Runtime.Dispose();
        Store.Dispose();
    }
}

/// <summary>
/// What a run sets up before its first frame, and what waits for what. Opening a window takes the platform
/// most of a tenth of a second, on this thread, and it waits only for the display's answer. Meanwhile workers
/// read the texts and load the libraries the start uses first; once both are done, one sets up the store, the
/// engine, the settings and a session's recording. The window stays hidden until they are ready, so a start
/// that fails on them shows no window.
/// </summary>
internal static class StartUp
{
    /// <summary>What the run needs, or null and the exit code, the reason said on stderr.</summary>
    public static (Started? Started, int Code) Run(LaunchPlan plan, TextWriter stdout, TextWriter stderr)
    {
        var display = plan.Windowed ? OpeningWindow.CheckDisplay() : null;
        if (plan.Windowed) PreparePlatform(stderr);
        var texts = Task.Run(() => Languages.Read(plan.Options.Language, plan.ContentRoot, stderr));
        var libraries = Task.Run(() => GameStart.LoadLibraries(plan));
#pragma warning disable RS0030 // a continuation runs once its task is done
        var engine = texts.ContinueWith(read => read.Result is { } table ? GameStart.Run(plan, table, libraries, stdout, stderr) : null,
#pragma warning restore RS0030
            CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);
        OpeningWindow? window = null;
        HostException? noWindow = null;
        if (display is not null)
        {
            try { window = OpeningWindow.Open(plan.Options.WindowWidth, plan.Options.WindowHeight, plan.ContentRoot, display); }
            catch (HostException e) { noWindow = e; }
        }

        // Told in this order whatever finishes first: a bad language, then what the engine's set-up met, then the window.
        try { texts.GetAwaiter().GetResult(); }
        catch (FormatException e)
        {
            window?.Close();
            return (null, LaunchModes.Run(LaunchPlan.Refuse(e, plan.ContentRoot), stdout, stderr));
        }
        catch
        {
            window?.Close();
            throw;
        }
        Started? started;
        try { started = engine.GetAwaiter().GetResult(); }
        catch
        {
            window?.Close();
            throw;
        }
        if (started is null)
        {
            window?.Close();
            return (null, 1);
        }
        if (noWindow is not null)
        {
            started.Dispose();
            return (null, NoWindow(noWindow, stderr));
        }
        return (started with { Window = window }, 0);
    }

    public static int NoWindow(HostException e, TextWriter stderr)
    {
        stderr.WriteLine($"ironfield: {e.Message} (use --headless --frames N to run without a window)");
        return 1;
    }

    /// <summary>What the platform must be told before a window exists.</summary>
    private static void PreparePlatform(TextWriter stderr)
    {
        ComposeTable.SkipUnlessChosen();
        if (AppIdentity.Current.Folders.Cache is not { } cache) return;
        if (CacheFolder.Problem(cache) is { } unwritable)
        {
            stderr.WriteLine($"ironfield: cannot write the cache folder {cache} ({unwritable}); the graphics driver keeps no shader cache this time, so the first frames may be slow");
            DriverShaderCache.TurnOff();
        }
        else DriverShaderCache.KeepIn(Path.Combine(cache, "shaders"));
    }
}
