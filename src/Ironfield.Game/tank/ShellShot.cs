using System.Collections;
using System.Numerics;
using Ironfield.Engine.Audio;
using Ironfield.Engine.Core;
using Ironfield.Engine.Physics;
using Ironfield.Engine.Scenes;
using Ironfield.Game.Flow;

namespace Ironfield.Game.Tank;

/// <summary>
/// The main gun: the fire button (or the mouse on the field, or the gamepad's A or right trigger) shoots
/// once per cool-down while held, Space once per press with a cool-down of its own. Shells leave level
/// whatever the hull's pitch.
/// </summary>
public sealed class ShellShot : Behaviour
{
    public Template? shellPrefab;
    public float shotSpeed;
    public SoundClip? shotSound;
    public float timeBetweenShot = 1.2f;
    private float timer;
    public float Shell_Destroy_Time = 0.35f;
    private bool buttonEnabled = true;
    private bool push;
    private Vector3 Shoto_Suihei;
    private readonly FireHold hold = new();

    public void PushDown() => push = true;
    public void PushUp() => push = false;

    protected override void Step()
    {
        Shoto_Suihei = Self.Euler;
        Self.Euler = new Vector3(0f, Shoto_Suihei.Y, Shoto_Suihei.Z);

        timer += FrameTime;
        if (Runtime.Input.WentDown(Engine.Input.Key.Space) && timer > timeBetweenShot)
        {
            timer = 0f;
            Shoot();
            Runtime.ReleaseUnusedAssets();
        }
        // Not short-circuited: the hold watches every press, also while the button is down.
        if (push | hold.IsHeld(Runtime)) Fire();
    }

    public void Fire()
    {
        if (!buttonEnabled) return;
        Shoot();
        buttonEnabled = false;
        StartRoutine(EnableButton(timeBetweenShot));
        Runtime.ReleaseUnusedAssets();
    }

    private void Shoot()
    {
        GunShot.Fire(this, shellPrefab!, shotSpeed, shotSound, Shell_Destroy_Time);
        MissionTally.Of(Runtime)?.CountShot();
    }

    private IEnumerator EnableButton(float wait)
    {
        yield return Wait.Seconds(wait);
        buttonEnabled = true;
    }
}

/// <summary>The shot every gun makes: a shell at the muzzle, one push along the gun, a timed end, a bang, and the gun's kick where it has one.</summary>
public static class GunShot
{
    public static SceneObject Fire(Behaviour gun, Template shell, float force, SoundClip? sound, float lifetime)
    {
        var runtime = gun.Runtime;
        var muzzle = gun.Owner;
        var copy = runtime.Spawn(shell, muzzle.Position, Quaternion.Identity);
        copy.Get<RigidBody>()!.AddForce(muzzle.Forward * force);
        runtime.DestroyLater(copy, lifetime);
        if (sound is not null) runtime.Service<IAudio>().PlayAt(sound, muzzle.Position);
        muzzle.Get<GunKick>()?.Kick();
        return copy;
    }
}
