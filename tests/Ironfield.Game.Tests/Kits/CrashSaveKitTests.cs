using Ironfield.Bench;
using Ironfield.Game.Tests.Support;

namespace Ironfield.Game.Tests.Kits;

public class CrashSaveKitTests
{
    // A few dozen kills catch a save that stops being all-or-nothing; the full 500 are the kit's own run.
    [Fact]
    public void Killing_a_saving_process_never_corrupts_loses_or_tears_a_confirmed_save() =>
        Assert.Equal(0, new CrashSaveKit().Run(["--kills", "24"]));
}
