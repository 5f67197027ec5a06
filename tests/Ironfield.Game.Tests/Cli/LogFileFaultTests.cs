/*
 * Runs the game as a separate process with its log on a small disk that has been filled, and
 * checks what the player is told and what ends up in the log. One test lets a short run finish and
 * looks for the notice on stdout and in the dumped scene. The other keeps the game running, waits
 * for the failure message, frees the disk, waits for the recovery message and then stops the game
 * with SIGTERM. Only after the process has exited is the log file read.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Ironfield.Engine.Core;
using Ironfield.Game.Tests.Support;

namespace Ironfield.Game.Tests.Cli;

/// <summary>A log file on a disk that fills up: the game goes on, says so once, and the file picks up again.</summary>
public sealed class LogFileFaultTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ironfield-logfault-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Both the failure and the recovery message begin this way, so a check must also look at the
    /// rest of the line to tell them apart.
    /// </summary>
    private const string Unwritable = "The log file ";

    [FullDiskFact]
    public void A_full_disk_at_start_is_told_once_on_the_terminal_and_on_screen_and_the_game_plays_on()
    {
        using var disk = FullDisk.Mount();
        disk.Fill();
        var log = Path.Combine(disk.Folder, "run.log");
        var dump = Path.Combine(_dir, "dump.json");
        // A home of its own: no other test's notice stands in front of this one.
        var (code, stdout, _) = ChildGame.Run(["--headless", "--frames", "120", "--scene", "Main", "--log", log, "--dump", dump,
            "--store", Path.Combine(_dir, "p.db")], Path.Combine(_dir, "home"));

        Assert.Equal(0, code);
        var told = Assert.Single(stdout.Split('\n'), l => l.StartsWith(Unwritable));
        Assert.Contains("cannot be written (No space left on device", told);
        var objects = JsonNode.Parse(File.ReadAllText(dump))!["scenes"]!.AsArray().SelectMany(s => s!["objects"]!.AsArray());
        // The board may break a long line to fit the screen.
        Assert.Contains(objects, o => (string?)o!["path"] == "Notice(Clone)/Text" && ((string?)o["text"])?.ReplaceLineEndings(" ") == told);
    }

    [FullDiskFact]
    public void A_log_file_that_could_not_be_written_picks_up_again_once_there_is_room_saying_how_much_was_lost()
    {
        using var disk = FullDisk.Mount();
        disk.Fill();
        var log = Path.Combine(disk.Folder, "run.log");
        // The frame count is far more than the test can wait for, so the game runs until the
        // signal below ends it.
        using var game = WindowedGame.Start(Path.Combine(_dir, "state"), ["--headless", "--frames", "100000000", "--scene", "Main", "--log", log,
            "--store", Path.Combine(_dir, "p.db")], windowed: false);
        var said = new List<string>();
        var failed = new TaskCompletionSource();
        var resumed = new TaskCompletionSource();
        game.OutputDataReceived += (_, e) =>
        {
            // A null line marks the end of the stream.
            if (e.Data is null) return;
            // Output arrives on other threads than the test's, so the list is filled under a lock.
            lock (said) said.Add(e.Data);
            // TrySetResult tolerates a repeated message; SetResult would throw inside the handler.
            // The repeat is caught later by counting the lines.
            if (e.Data.StartsWith(Unwritable) && e.Data.Contains("cannot be written")) failed.TrySetResult();
            if (e.Data.StartsWith(Unwritable) && e.Data.Contains("is written again")) resumed.TrySetResult();
        };
        game.BeginOutputReadLine();
        try
        {
            Assert.True(failed.Task.Wait(TimeSpan.FromSeconds(20)), "the full disk was never told: " + string.Join("\n", said));
            // Room is made only after the failure was reported, otherwise the log might never have
            // met the full disk.
            disk.Free();
            Assert.True(resumed.Task.Wait(TimeSpan.FromMinutes(1)), "the log never picked up again");
            Thread.Sleep(300);
        }
        finally
        {
            // Process.Kill would end the game at once, with no chance to write its last log line.
            // SIGTERM lets it shut down by itself, and Kill remains for a game that does not stop
            // within a minute.
            using (var kill = Process.Start("kill", ["-s", "TERM", game.Id.ToString()])) kill.WaitForExit();
            if (!game.WaitForExit(TimeSpan.FromMinutes(1))) game.Kill();
            // The overload without a timeout also waits until the redirected output has been
            // handled, so the list is complete when it is checked below.
            game.WaitForExit();
        }

        // 143 is 128 plus 15, the number of SIGTERM.
        Assert.Equal(143, game.ExitCode);
        lock (said) Assert.Single(said, l => l.StartsWith(Unwritable) && l.Contains("cannot be written"));
        var lines = File.ReadAllLines(log);
        // Level names are padded to seven characters. Checking every line also shows that no
        // half-written line was left from the time the disk was full.
        Assert.All(lines, l => Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} (DEBUG  |NOTICE |WARNING|ERROR  ) ", l));
        // The count of lost lines must be at least 1 and must come first in the file, ahead of the
        // lines written after the disk had room.
        Assert.Matches(@"^… [1-9]\d* log lines could not be written \(No space left on device.*\)$", LogStamp.Strip(lines[0]));
        Assert.Equal("stopping: SIGTERM received", LogStamp.Strip(lines[^1]));
    }
}
