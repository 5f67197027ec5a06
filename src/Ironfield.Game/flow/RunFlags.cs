using Ironfield.Engine.Hosting;

namespace Ironfield.Game.Flow;

/// <summary>The run's own flags that steer play beyond the settings, written into a recording so its replay plays under them.</summary>
public static class RunFlags
{
    public static string[]? Of(HostOptions options)
    {
        var flags = new List<string>();
        if (BriefingRule.For(options, null).Shown) flags.Add(BriefingRule.RecordedFlag);
        if (options.Difficulty is { } level) flags.Add(Difficulty.RecordedFlag + level);
        return flags.Count > 0 ? [.. flags] : null;
    }
}
