using Ironfield.Engine.Audio;
using Ironfield.Engine.Core;
using Ironfield.Engine.Scenes;
using Ironfield.Game.Tank;

namespace Ironfield.Game.Enemies;

/// <summary>
/// An enemy gun paced by frames, not by the clock: it may fire on frames whose count is a whole
/// multiple of <see cref="shotInterval"/> (60 is about once a second at 60 frames a second).
/// </summary>
public abstract class EnemyGun : Behaviour
{
    public Template? enemyShellPrefab;
    public float shotSpeed;
    public float shotInterval;
    public SoundClip? shotSound;
    private int shotIntarval;
    public float EnemyShell_Destroy_Time = 0.7f;

    /// <summary>Counts this frame and tells whether it is a firing frame. An interval of 0 gives no firing frame at all.</summary>
    protected bool CountFrame()
    {
        shotIntarval++;
        // The remainder of anything by 0 is not a number, which is never 0.
        return (float)shotIntarval % shotInterval == 0f;
    }

    /// <summary>Fires, unless the stage is won: its attackers stand down through the clear and its list.</summary>
    protected void Shoot()
    {
        if (!Flow.GameManager.ClearSaved(Runtime)) GunShot.Fire(this, enemyShellPrefab!, shotSpeed, shotSound, EnemyShell_Destroy_Time);
    }
}
