using Ironfield.Engine.Audio;
using Ironfield.Engine.Core;
using Ironfield.Engine.Scenes;

namespace Ironfield.Game.Tank;

/// <summary>A bare gun for trying shells out: no cool-down, a longer shell life and a debug line.</summary>
public sealed class Test : Behaviour
{
    private const float ShellLifetime = 3f;

    public Template? shellPrefab;
    public float shotSpeed;
    public SoundClip? shotSound;

    public void Fire()
    {
        Log("FIREEEEEEEEE");
        GunShot.Fire(this, shellPrefab!, shotSpeed, shotSound, ShellLifetime);
    }
}
