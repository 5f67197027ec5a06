namespace Ironfield.Game.Enemies;

/// <summary>An enemy unit as a target: it leaves alone whatever enters it that is not a projectile, its own side's shells included.</summary>
public sealed class DestroyObject_Enemy : DestructibleTarget
{
    protected override bool RemovesIntruders => false;
}
