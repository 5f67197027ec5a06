// Games under test keep their state in their own runtime and the programs the tests start keep their files in
// folders of their own, so test classes run side by side. One that changes what the whole process shares (its
// environment, console streams or working directory) runs alone, in the collection below.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]

namespace Ironfield.Game.Tests.Support;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WholeProgram
{
    public const string Name = "Whole program";
}
