using Ironfield.Engine.Core;

namespace Ironfield.Engine.Tests.Core;

public class DebugLogTests
{
    /// <summary>Frames of lines, each frame's lines joined by "|", frames by "/" ("!" before a line writes it at once); what the copy wrote, lines joined by "|".</summary>
    public static TheoryData<string, string> Frames => new()
    {
        // A line every frame is written once and counted when it stops.
        { "a/a/a/a/b", "a|… repeated 3 times|b" },
        // Lines that take turns within a frame are each counted, by name once others came between.
        { "a|b/a|b/a|b/c", "a|b|… repeated 2 times: a|… repeated 2 times: b|c" },
        // A line that stops and comes back later is news again.
        { "a/a/b/a", "a|… repeated once|b|a" },
        // Twice in one frame is a repeat too; a run still going when the log closes is counted then.
        { "a|a/x|y/x|y", "a|… repeated once|x|y|… repeated once: x|… repeated once: y" },
        { "a/-/a", "a|a" },
        // A line written at once ("!") comes out before its frame's lines and breaks no run.
        { "a/a|!s/a/b", "a|s|… repeated 2 times: a|b" },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void Lines_repeated_frame_after_frame_are_written_once_and_counted(string frames, string written)
    {
        var copy = new StringWriter();
        var log = new DebugLog();
        log.CopyTo(copy, LogLevel.Debug);
        int kept = 0;
        foreach (var frame in frames.Split('/'))
        {
            foreach (var line in frame.Split('|').Where(l => l != "-"))
            {
                if (line.StartsWith('!')) log.WriteAtOnce(line[1..], LogLevel.Debug);
                else log.Write(line);
                kept++;
            }
            log.Flush();
        }
        log.Dispose();

        Assert.Equal(written, copy.ToString().TrimEnd('\n').Replace('\n', '|'));
        // The log itself keeps every line as it was written.
        Assert.Equal(kept, log.Lines.Count);
    }

    [Fact]
    public void A_copy_gets_only_the_levels_it_asked_for_and_the_log_keeps_them_all()
    {
        var terminal = new StringWriter();
        var everything = new StringWriter();
        var log = new DebugLog(everything);
        log.CopyTo(terminal, LogLevel.Warning);
        log.Write("chatter");
        log.Write("started", LogLevel.Notice);
        log.Write("picture missing", LogLevel.Warning);
        log.Write("callback threw", LogLevel.Error);
        log.Dispose();

        Assert.Equal("picture missing\ncallback threw\n", terminal.ToString());
        Assert.Equal("chatter\nstarted\npicture missing\ncallback threw\n", everything.ToString());
        Assert.Equal(["chatter", "started", "picture missing", "callback threw"], log.Lines);
    }

    [Fact]
    public void A_log_file_keeps_the_last_sessions_file_beside_it_and_moves_itself_aside_when_it_grows_too_big()
    {
        var dir = Path.Combine(Path.GetTempPath(), "engine-logfile-" + Guid.NewGuid().ToString("N"));
        var path = Path.Combine(dir, "game.log");
        try
        {
            foreach (var session in new[] { "first", "second", "third" })
            {
                using var file = new RotatingLogFile(path);
                file.Write(session + "\n");
            }
            Assert.Equal("third\n", File.ReadAllText(path));
            Assert.Equal("second\n", File.ReadAllText(Path.Combine(dir, "game.previous.log")));
            Assert.Equal(["game.log", "game.log.lock", "game.previous.log"], Directory.GetFiles(dir).Select(Path.GetFileName).Order());

            using (var small = new RotatingLogFile(path, maxBytes: 10))
            {
                small.Write("0123456789\n");
                small.Flush();
                small.Write("next\n");
            }
            Assert.Equal("next\n", File.ReadAllText(path));
            Assert.Equal("0123456789\n", File.ReadAllText(Path.Combine(dir, "game.previous.log")));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void A_running_session_holds_its_log_so_a_second_one_writes_beside_it_and_moves_nothing_away()
    {
        var dir = Directory.CreateTempSubdirectory("engine-logheld-").FullName;
        var path = Path.Combine(dir, "game.log");
        try
        {
            using (var first = new RotatingLogFile(path))
            {
                first.Write("first\n");
                first.Flush();
                using (var second = new RotatingLogFile(path))
                {
                    second.Write("second\n");
                    Assert.Equal(Path.Combine(dir, "game.2.log"), second.Path);
                }
                first.Write("still first\n");
            }
            Assert.Equal("first\nstill first\n", File.ReadAllText(path));
            Assert.Equal("second\n", File.ReadAllText(Path.Combine(dir, "game.2.log")));
            Assert.False(File.Exists(Path.Combine(dir, "game.previous.log")));

            // Once the first has ended, its name is free again and its log goes aside as usual.
            using (var third = new RotatingLogFile(path)) third.Write("third\n");
            Assert.Equal("first\nstill first\n", File.ReadAllText(Path.Combine(dir, "game.previous.log")));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void A_file_copy_stamps_each_line_with_time_and_level_and_keeps_the_text_as_logged()
    {
        var file = new StringWriter();
        var log = new DebugLog();
        log.AddFile(file);
        log.Write("向き  two  spaces ", LogLevel.Warning);
        log.Write("plain");
        log.Flush();
        log.Write("plain");
        log.Flush();
        log.Flush();
        log.Dispose();

        var lines = file.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(["向き  two  spaces ", "plain", "… repeated once"], lines.Select(LogStamp.Strip));
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} WARNING $", lines[0][..LogStamp.Width]);
        Assert.All(lines[1..], l => Assert.EndsWith(" DEBUG   ", l[..LogStamp.Width]));
        Assert.Equal(["向き  two  spaces ", "plain", "plain"], log.Lines);
    }
}
