namespace Ironfield.Game.Diag;

/// <summary>The game's memory-checker plug-in on the native bridge: the memory the process uses, in kilobytes.</summary>
public static class MemoryChecker
{
    public const string ClassName = "jp.ironfield.memorychecker.MemoryChecker";
    public const string UsedMemoryMethod = "getUsedMemorySize";

    // The resident set: what the process holds in memory now, code and native heaps included.
    public static long UsedMemorySize() => Environment.WorkingSet / 1024;
}
