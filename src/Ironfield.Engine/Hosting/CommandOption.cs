namespace Ironfield.Engine.Hosting;

/// <summary>
/// One option of the command line: its flag (and a short alias), the value it takes (null for a switch;
/// written in brackets when it may be left out), the line --help gives it, and how it changes the options.
/// </summary>
public sealed record CommandOption(string Flag, string? Value, string Help, Func<HostOptions, OptionValue, HostOptions> Apply)
{
    public string? Alias { get; init; }
}
