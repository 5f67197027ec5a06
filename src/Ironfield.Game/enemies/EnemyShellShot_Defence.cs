namespace Ironfield.Game.Enemies;

/// <summary>The defence stage's gun: it fires on every firing frame without looking.</summary>
public sealed class EnemyShellShot_Defence : EnemyGun
{
    protected override void Step()
    {
        if (CountFrame()) Shoot();
    }
}
