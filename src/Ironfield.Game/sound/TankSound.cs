using System.Numerics;
using Ironfield.Engine.Audio;
using Ironfield.Engine.Core;
using Ironfield.Game.Tank;

namespace Ironfield.Game.Sound;

/// <summary>
/// A tank as it sounds: an engine that idles and climbs with speed and with how hard it is driven, tracks
/// that clatter faster the faster they run, the turret's whine while it traverses and, for the player's
/// tank, the warning when its health runs low. It only listens: what it hears is how the tank moved.
/// </summary>
public sealed class TankSound : Behaviour
{
    /// <summary>Health at or below which the warning sounds.</summary>
    public const int WarningHealth = 10;
    private const float WarningEvery = 1.2f;

    public SoundClip? engineIdle;
    public SoundClip? engineLoad;
    public SoundClip? tracks;
    public SoundClip? turret;
    public SoundClip? lowHealth;

    /// <summary>The speed and the turn, in units and degrees a second, at which the engine is flat out.</summary>
    public float topSpeed = 7f;
    public float topTurn = 70f;
    public float turretTopTurn = 90f;
    public float loudness = 1f;

    /// <summary>Whether the player drives it, so the drive keys count as load even against a wall.</summary>
    public bool driven;

    private SoundLoop? _idle, _load, _tracks, _turret;
    private SceneObject? _turretObject;
    private Vector3 _lastPosition;
    private Quaternion _lastHeading, _lastTurret;
    private bool _placed;
    private float _rpm, _strain, _run, _traverse, _warningIn;

    protected override void Started() => _turretObject = Self.FindChild("Turret");

    protected override void Deactivated() => Silence();

    protected override void Destroyed() => Silence();

    protected override void Step()
    {
        float dt = FrameTime;
        if (dt <= 0f) return;
        var audio = Runtime.Service<IAudio>();
        var position = Self.Position;
        var heading = Self.Rotation;
        var turretTurn = _turretObject?.LocalRotation ?? Quaternion.Identity;
        if (!_placed)
        {
            (_lastPosition, _lastHeading, _lastTurret, _placed) = (position, heading, turretTurn, true);
            _idle = Start(audio, engineIdle);
            _load = Start(audio, engineLoad);
            _tracks = Start(audio, tracks);
            _turret = Start(audio, turret);
        }
        var moved = position - _lastPosition;
        moved.Y = 0f;
        float speed = Math.Clamp(moved.Length() / dt / topSpeed, 0f, 1f);
        float turn = Math.Clamp(Angles.Between(_lastHeading, heading) / dt / topTurn, 0f, 1f);
        float traverse = Math.Clamp(Angles.Between(_lastTurret, turretTurn) / dt / turretTopTurn, 0f, 1f);
        (_lastPosition, _lastHeading, _lastTurret) = (position, heading, turretTurn);

        float throttle = driven
            ? MathF.Max(MathF.Abs(Runtime.Input.Axis("Vertical")), 0.7f * MathF.Abs(Runtime.Input.Axis("Horizontal")))
            : MathF.Max(speed, 0.6f * turn);
        // The engine has weight: it spools up and down over a third of a second; effort comes and goes quicker.
        _rpm = Toward(_rpm, MathF.Max(MathF.Max(speed, 0.6f * turn), 0.8f * throttle), dt, 0.35f);
        _strain = Toward(_strain, MathF.Max(throttle * (1f - 0.4f * speed), 0.5f * speed), dt, 0.15f);
        _run = Toward(_run, MathF.Min(1f, speed + 0.5f * turn), dt, 0.1f);
        _traverse = Toward(_traverse, traverse, dt, 0.06f);

        Set(_idle, loudness * (0.09f + 0.06f * _rpm) * (1f - 0.45f * _strain), 1f + 1.1f * _rpm, position);
        Set(_load, loudness * 0.3f * _strain * (0.5f + 0.5f * _rpm), 1f + 1.1f * _rpm, position);
        Set(_tracks, loudness * 0.3f * MathF.Sqrt(_run), 0.45f + 1.05f * _run, position);
        Set(_turret, 0.25f * MathF.Min(1f, _traverse * 3f), 0.85f + 0.3f * _traverse, _turretObject?.Position ?? position);
        Warn(audio, dt);
    }

    private void Warn(IAudio audio, float dt)
    {
        if (lowHealth is null || Self.Get<TankHealth>() is not { } health) return;
        _warningIn -= dt;
        if (health.tankHP <= 0 || health.tankHP > WarningHealth)
        {
            _warningIn = 0f;
            return;
        }
        if (_warningIn > 0f) return;
        _warningIn = WarningEvery;
        audio.Play(lowHealth, 0.7f);
    }

    private static SoundLoop? Start(IAudio audio, SoundClip? clip) => clip is null ? null : audio.Loop(clip);

    private static void Set(SoundLoop? loop, float volume, float pitch, Vector3 at)
    {
        if (loop is null) return;
        loop.Volume = volume;
        loop.Pitch = pitch;
        loop.At = at;
    }

    private static float Toward(float value, float target, float dt, float seconds) =>
        value + (target - value) * (1f - MathF.Exp(-dt / seconds));

    private void Silence()
    {
        _idle?.Stop();
        _load?.Stop();
        _tracks?.Stop();
        _turret?.Stop();
        _idle = _load = _tracks = _turret = null;
        _placed = false;
    }
}
