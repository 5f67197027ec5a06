namespace Ironfield.Engine.Core;

/// <summary>How much a log line matters to whoever watches the terminal; the line's text never says it.</summary>
public enum LogLevel
{
    /// <summary>What the game says as it runs: kept and written to the log file, not shown on the terminal.</summary>
    Debug,

    /// <summary>A line for the person at the terminal: where the log is, a result they asked for.</summary>
    Notice,

    /// <summary>Something is missing or damaged and the game goes on without it.</summary>
    Warning,

    /// <summary>Something failed: a callback threw, a scene could not be loaded, a file could not be written.</summary>
    Error,
}
