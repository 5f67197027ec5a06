namespace Ironfield.Game.Enemies;

/// <summary>A stage structure: whatever enters it that is not a projectile is removed on the spot.</summary>
public sealed class DestroyObject : DestructibleTarget
{
    protected override bool RemovesIntruders => true;
}
