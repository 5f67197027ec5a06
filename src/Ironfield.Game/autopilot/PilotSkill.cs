namespace Ironfield.Game.Autopilot;

/// <summary>How well the pilot plays: a beginner, a player who has the hang of it, or a practised hand.</summary>
public enum PilotSkill { Novice, Average, Expert }

/// <summary>
/// A player's limits, in seconds, degrees and units. <paramref name="Reaction"/> is how long after something
/// shows it is acted on, give or take <paramref name="ReactionSpread"/> (one standard deviation);
/// <paramref name="AimError"/> is the standard deviation of where the turret stops around the aim point;
/// <paramref name="Refind"/> is how long a target that was lost from view takes to be found again once it
/// shows; <paramref name="Engage"/> is the distance fire is opened from.
/// </summary>
public readonly record struct SkillLimits(double Reaction, double ReactionSpread, float AimError, double Refind, float Engage);

public static class PilotSkills
{
    public static SkillLimits Limits(this PilotSkill skill) => skill switch
    {
        PilotSkill.Novice => new(0.65, 0.20, 32f, 1.6, 19f),
        PilotSkill.Average => new(0.45, 0.12, 13f, 0.9, 22f),
        _ => new(0.30, 0.05, 4.5f, 0.4, 25f),
    };

    public static PilotSkill Parse(string text) => text switch
    {
        "novice" => PilotSkill.Novice,
        "average" => PilotSkill.Average,
        "" or "expert" => PilotSkill.Expert,
        _ => throw new FormatException($"--skill expects novice, average or expert, not \"{text}\""),
    };

    public static string Name(this PilotSkill skill) => skill.ToString().ToLowerInvariant();
}
