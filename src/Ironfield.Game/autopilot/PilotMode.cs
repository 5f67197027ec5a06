namespace Ironfield.Game.Autopilot;

/// <summary>What the autopilot may use: the gun alone, or the gun and air support.</summary>
public enum PilotMode { Gun, Any }

public static class PilotModes
{
    public static PilotMode Parse(string text) => text switch
    {
        "" or "gun" => PilotMode.Gun,
        "any" => PilotMode.Any,
        _ => throw new FormatException($"--autopilot expects gun or any, not \"{text}\""),
    };
}
