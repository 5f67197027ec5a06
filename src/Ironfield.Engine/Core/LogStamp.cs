namespace Ironfield.Engine.Core;

/// <summary>
/// What a log file puts in front of each line: the local time to the millisecond and the level, in a
/// fixed width ("2027-01-04 13:25:31.123 WARNING "), so that the line's own text starts at the same column.
/// </summary>
public static class LogStamp
{
    public const int Width = 32;

#pragma warning disable RS0030 // the log's own time of writing, for the reader; nothing in the world sees it
    public static string Now(LogLevel level) => Of(DateTime.Now, level);
#pragma warning restore RS0030

    public static string Of(DateTime time, LogLevel level) =>
        $"{time:yyyy-MM-dd HH:mm:ss.fff} {Name(level),-7} ";

    /// <summary>A stamped line's own text: what the game logged, byte for byte.</summary>
    public static string Strip(string fileLine) => fileLine.Length >= Width ? fileLine[Width..] : fileLine;

    private static string Name(LogLevel level) => level switch
    {
        LogLevel.Debug => "DEBUG",
        LogLevel.Notice => "NOTICE",
        LogLevel.Warning => "WARNING",
        _ => "ERROR",
    };
}
