namespace Ironfield.Game.Enemies;

/// <summary>Keeps an enemy turret on the defended facility while it is within range.</summary>
public sealed class Radar_Defence : TurretRadar
{
    protected override string QuarryTag => "Defence_obj";
    protected override string QuarryName => "Def_Tower";
}
