namespace Ironfield.Game.Enemies;

/// <summary>Keeps an enemy turret on the player's tank while the tank is within range.</summary>
public sealed class Radar : TurretRadar
{
    protected override string QuarryTag => "Player";
    protected override string QuarryName => "Tank";
}
