using Ironfield.Engine.Core;
using Ironfield.Engine.Hosting;

namespace Ironfield.Game.Flow;

/// <summary>Whether this run shows the card before each mission. A runtime told nothing (tests, tools) shows none.</summary>
public sealed class BriefingRule(bool shown)
{
    /// <summary>How a recording says the session showed the card, so its replay does too.</summary>
    public const string RecordedFlag = "--briefing";

    public bool Shown { get; } = shown;

    public static BriefingRule Of(Runtime runtime) => runtime.GetService<BriefingRule>() ?? new BriefingRule(false);

    /// <summary>
    /// A player's window shows it; scripted, headless and autopiloted runs skip it unless asked, so their
    /// timings stay as they were; a replay shows it when the session it plays did.
    /// </summary>
    public static BriefingRule For(HostOptions options, IReadOnlyList<string>? recordedFlags) => new(
        recordedFlags is not null ? recordedFlags.Contains(RecordedFlag)
        : options.Briefing || (!options.Headless && options.InputFile is null && options.Autopilot is null));
}
