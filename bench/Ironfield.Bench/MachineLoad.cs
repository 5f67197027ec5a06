namespace Ironfield.Bench;

/// <summary>How busy the machine is, for a benchmark's figures to be read beside: the last minute's load average.</summary>
public static class MachineLoad
{
    public static string Now() =>
        File.Exists("/proc/loadavg") ? $"load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]} on {Environment.ProcessorCount} processors" : "load average unknown";
}
