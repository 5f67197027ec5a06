// Games under test keep their state in their own runtime, so test classes run side by side; those that run the whole
// program (the launcher, child processes, windows, the console) share the process's folders and streams, and run
// one at a time in the collection below.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]

namespace Ironfield.Game.Tests.Support;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WholeProgram
{
    public const string Name = "Whole program";
}
