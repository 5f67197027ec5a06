using System.Runtime.InteropServices;
using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;

namespace Ironfield.Game;

/// <summary>
/// Where a run's log goes: every line, stamped with its time and level, to the log file
/// ($XDG_STATE_HOME/ironfield/ironfield.log, the last session's kept beside it as ironfield.previous.log, or the
/// file of --log PATH); the terminal gets one start line, the warnings and the errors, or every line with
/// --log -, bare. Under the autopilot stdout is its own, so warnings and errors go to stderr. A log file that
/// cannot be written is told once on the terminal and on screen, and the game goes on without it until it can.
/// </summary>
public static class GameLog
{
    public const string FileName = "ironfield.log";

    /// <summary>Lines the log keeps in memory in a run of the game, for diagnostics.</summary>
    public const int KeptLines = 1000;

    /// <summary>The log file of a run without --log PATH, or null when the system names no folder for it.</summary>
    public static string? DefaultPath() => AppIdentity.Current.Folders.State is { } state ? Path.Combine(state, FileName) : null;

    public static void Attach(Runtime runtime, HostOptions options, TextWriter stdout, TextWriter stderr, bool autopilot)
    {
        var log = runtime.Log;
        // The copies have every line; kept in memory, the game's tens of lines a second would grow the heap
        // by megabytes over the first minutes of play.
        log.MaxKeptLines = KeptLines;
        bool everyLine = options.LogFile == "-";
        if (autopilot) log.CopyTo(stderr, LogLevel.Warning);
        else log.CopyTo(stdout, everyLine ? LogLevel.Debug : LogLevel.Notice);

        bool named = options.LogFile is not null && !everyLine;
        string? path = named ? options.LogFile : DefaultPath();
        string where;
        if (path is null) where = "no log file (the system names no home folder)";
        else
        {
            try
            {
                // A file asked for by name is the caller's to keep; the default one keeps the last session's beside it.
                var file = new RotatingLogFile(path, keepPrevious: !named);
                Watch(runtime, file);
                log.AddFile(file);
                where = $"log: {file.Path}";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                where = $"no log file: cannot write {path} ({e.Message.ReplaceLineEndings(" ")})";
            }
        }
        log.Write($"{AppIdentity.Current.Title} {BuildVersion.Number}, {where}", LogLevel.Notice);
        log.Write($"build: {BuildVersion.Line}; system: {RuntimeInformation.OSDescription} {RuntimeInformation.OSArchitecture}, .NET {Environment.Version}");
        if (options.Headless) log.Write("graphics: none (headless); audio: none (headless)");
    }

    // The file's news arrives while the log is being written out, so it is told in the next frame.
    private static void Watch(Runtime runtime, RotatingLogFile file)
    {
        file.Failed += reason => runtime.Post(() =>
        {
            var line = $"The log file {file.Path} cannot be written ({reason}); the game goes on and the log resumes when it can.";
            runtime.Log.Write(line, LogLevel.Warning);
            PlayerNotices.Of(runtime).Show(line);
        });
        file.Resumed += lost => runtime.Post(() =>
            runtime.Log.Write($"The log file {file.Path} is written again; {lost} lines could not be written meanwhile.", LogLevel.Notice));
    }
}
