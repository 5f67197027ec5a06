using Ironfield.Bench;
using Ironfield.Game.Tests.Support;

namespace Ironfield.Game.Tests.Kits;

public class EachFsyncTests
{
    // The last target and the clear, killed at each of their fsyncs: a clear written in more than one
    // save leaves a kill point between them. The whole session from a new game is the kit's own run.
    [StraceFact]
    public void A_kill_at_any_fsync_of_a_clear_leaves_it_short_or_whole_and_play_completes_it() =>
        Assert.Equal(0, new CrashSaveKit().Run(["--each-fsync", "--marks", "12"]));
}

/// <summary>Skipped, with a message, where strace cannot be run (.ci/run installs it).</summary>
public sealed class StraceFactAttribute : FactAttribute
{
    public StraceFactAttribute()
    {
        if (!EachFsync.StraceRuns()) Skip = "strace is not installed";
    }
}
