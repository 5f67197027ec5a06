namespace Ironfield.Game.Enemies;

/// <summary>A stage structure: whatever enters it that is not a projectile (nor the player's tank) is removed on the spot.</summary>
public sealed class DestroyObject : DestructibleTarget
{
    protected override bool RemovesIntruders => true;
}
